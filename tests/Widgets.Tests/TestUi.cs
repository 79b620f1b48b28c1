/*
 * Builds a complete UI world without a window, for tests to fill with widgets and drive by hand.
 * Time moves only when Frames is called, and the pointer helpers set the input state and then run
 * a frame so that the UI can react to it. Each instance has its own world, device and temporary
 * folder, which Dispose removes, while the skin atlas is shared between instances.
 */
using Engine.Platform;
using Engine.Rendering;

namespace Widgets.Tests;

/// <summary>A headless world with a UI root and camera over a temporary data folder; drives the pointer in layout units.</summary>
internal sealed class TestUi : IDisposable
{
    private static readonly Lazy<Atlas> mSkin = new(DefaultSkin.Build);

    public TestUi(int width = 1334, int height = 750)
    {
        Folder = Directory.CreateTempSubdirectory("widgets-test-").FullName;
        // KeepGeometry has to be on for tests that read the vertices and indices of the last
        // frame.
        Device = new HeadlessRenderDevice { KeepGeometry = true };
        World = new World(AppFacts.ForDesktop(Folder, Folder), Device);
        // Errors the world logs gather in the Errors list, where a test can look at them.
        World.ErrorLog = Errors.Add;
        World.Screen.SetSize(width, height);
        Root = UiFactory.CreateRoot(World);
        // Takes the camera on the root itself if there is one, otherwise the one on its child
        // named "Camera".
        Camera = Root.GetComponent<UiCamera>() ?? Root.Transform.Find("Camera")!.SceneObject.GetComponent<UiCamera>()!;
        System = UiSystem.For(World);
    }

    public static Atlas Skin => mSkin.Value;

    public string Folder { get; }
    public World World { get; }
    public HeadlessRenderDevice Device { get; }
    public UiRoot Root { get; }
    public UiCamera Camera { get; }
    public UiSystem System { get; }
    public List<string> Errors { get; } = new();

    public void Frames(int count = 1, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++) World.Frame(delta);
    }

    /// <summary>The pointer position (pixels, origin bottom-left) of a layout point of the root.</summary>
    public Vector2 Pixel(Vector2 layout)
    {
        // Pixels per layout unit, for a layout height of 750. At 1334 × 750 it is 1 and the layout
        // origin lands on (667, 375); at a height of 1500 it would be 2.
        var k = World.Screen.Height / 750f;
        return new Vector2(layout.X * k + World.Screen.Width * 0.5f, layout.Y * k + World.Screen.Height * 0.5f);
    }

    public void MoveTo(Vector2 layout)
    {
        World.Input.SetPointer(Pixel(layout));
        Frames();
    }

    /// <summary>
    /// Leaves the button held after the frame, so it needs a Release to complete the gesture.
    /// </summary>
    public void Press(Vector2 layout)
    {
        World.Input.SetPointer(Pixel(layout));
        World.Input.SetButton(0, true);
        Frames();
    }

    public void Release()
    {
        World.Input.SetButton(0, false);
        Frames();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        // Counts from 1 because Press already stands at the start; the last step has a fraction of
        // 1 and lands exactly on the target.
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    public void Click(Vector2 layout)
    {
        Press(layout);
        Release();
    }

    public Sprite Sprite(Transform parent, string name, int w, int h, int depth, Vector2 at = default) =>
        UiFactory.AddSprite(parent, name, Skin, DefaultSkin.White, w, h, depth, at, SpriteType.Simple);

    public SceneObject Panel(string name, int depth, Transform? parent = null)
    {
        var obj = UiFactory.AddChild(parent ?? Root.Transform, name);
        obj.AddComponent<Panel>().Depth = depth;
        return obj;
    }

    public void Dispose()
    {
        // The world goes before the folder it was given as its data folder.
        World.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
