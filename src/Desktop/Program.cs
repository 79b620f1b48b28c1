using Desktop;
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

Directory.CreateDirectory(options.DataFolder);
Config.IsLog |= options.Log;

using IWindowBackend backend = options.Headless
    ? new HeadlessBackend(options.Width, options.Height)
    : new RaylibWindowBackend(options.Width, options.Height, Config.AppName, 60);

var facts = AppFacts.ForDesktop(options.DataFolder, AppContext.BaseDirectory);
using var world = new World(facts, backend.Device);
world.ErrorLog = line => Console.Error.WriteLine(line);
world.Screen.SetSize(backend.Width, backend.Height);
world.AddRenderer(new ClearScreen());
UiSystem.For(world); // the UI draws between the backdrop and the debug log
world.AddRenderer(new DebugLogOverlay());

StartScene.Register(world);
GalleryScene.Register(world);
AlertDemoScene.Register(world);
world.Scenes.LoadNow(options.Gallery ? GalleryScene.Name : options.DemoAlert ? AlertDemoScene.Name : SceneName.MAIN);

var host = new GameHost(world, backend, new HostOptions
{
    FrameLimit = options.Frames,
    ScreenshotPath = options.Screenshot,
    RealTime = true,
});
host.Run();
world.Preferences.Save();
return 0;
