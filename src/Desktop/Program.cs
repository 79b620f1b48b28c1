using Desktop;
using Desktop.DevTools;
using Engine.Audio;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Ui;
using Widgets;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

Directory.CreateDirectory(options.DataFolder);
Config.IsLog |= options.Log;
if (options.Languages is { } languages)
{
    Config.IsMultiLanguage = true;
    Config.Language = languages;
}

var remembered = options.Headless ? null : WindowPlacement.Load(options.DataFolder, line => Console.Error.WriteLine(line));
using IWindowBackend backend = options.Headless ? new HeadlessBackend(options.Width, options.Height) : OpenWindow();

// without a window there is nothing to hear either; a window without a sound card says so once and runs silent
using IAudioDevice audio = options.Headless ? new TrackingAudioDevice() : RaylibAudioDevice.Open(line => Console.Error.WriteLine(line));

var facts = AppFacts.ForDesktop(options.DataFolder, options.AppFolder ?? LaunchOptions.PackagedAppFolder(AppContext.BaseDirectory));
using var world = new World(facts, backend.Device);
var dev = options.Dev ? new DevSession() : null;
if (dev is not null) Shell.Script.ScriptErrors.Shown = dev.ReportError;
world.ErrorLog = line =>
{
    Console.Error.WriteLine(line);
    dev?.ReportError(line);
};
AudioSystem.For(world).Device = audio;
world.Screen.SetSize(backend.Width, backend.Height);
world.AddRenderer(new ClearScreen());
UiSystem.For(world); // the UI draws over the backdrop

StartScene.Register(world);
// the start scene's UI root, which the engine's start scene carries on a device; rebuilt on every reload
world.Scenes.Loaded += name =>
{
    if (name != SceneName.MAIN) return;
    var root = UiFactory.CreateRoot(world, "UI Root");
    // narrower windows than the design see its full width; resizes are followed
    root.SceneObject.GetComponentInChildren<UiCamera>()?.SceneObject.AddComponent<UICameraAdjustor>();
    if (options.Overlay) DebugLogPanel.AddTo(root);
    dev?.AddTo(world, root, options.Watch);
};
GalleryScene.Register(world);
AlertDemoScene.Register(world);
world.Scenes.LoadNow(options.Gallery ? GalleryScene.Name : options.DemoAlert ? AlertDemoScene.Name : SceneName.MAIN);

using var frameLog = options.FrameLog is { } logPath ? new FrameLog(logPath) : null;
GameHost? host = null;
host = new GameHost(world, backend, new HostOptions
{
    TargetFps = options.TargetFps,
    FramePresented = frameLog is null ? null : () => frameLog.Add(world, host!),
    FrameLimit = options.Frames,
    ScreenshotPath = options.Screenshot,
    ScreenshotFolder = Path.Combine(options.DataFolder, "screenshots"),
    RealTime = true,
});
host.Run();
world.Preferences.Save();
if (backend is RaylibWindowBackend window) WindowPlacement.Save(options.DataFolder, window.WindowedBounds, line => Console.Error.WriteLine(line));
return 0;

RaylibWindowBackend OpenWindow()
{
    var (width, height) = !options.SizeGiven && remembered is { } r
        ? (Math.Max(r.Width, WindowPlacement.MinimumWidth), Math.Max(r.Height, WindowPlacement.MinimumHeight))
        : (options.Width, options.Height);
    // a smaller size asked for on the command line is kept (to try small windows); the user cannot drag below it
    var minimum = (Math.Min(WindowPlacement.MinimumWidth, width), Math.Min(WindowPlacement.MinimumHeight, height));
    var position = remembered is { } p ? (p.X, p.Y) : ((int, int)?)null;
    return new RaylibWindowBackend(width, height, Config.AppName, options.TargetFps, options.Multisample, position, minimum);
}
