using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Resources;

/// <summary>Bundle pictures on the render device: they stay while a widget shows them and go once nothing does.</summary>
public sealed class TextureLifetimeTests : IDisposable
{
    private const string Picture = "Texture/Common/bg.png";
    private readonly ResourceWorld mWorld = new();
    private readonly AssetManager mAssets = AssetManager.Instace;
    private readonly HeadlessRenderDevice mDevice;
    private readonly UiRoot mRoot;

    public TextureLifetimeTests()
    {
        mDevice = (HeadlessRenderDevice)mWorld.World.Device;
        mDevice.KeepGeometry = true;
        mRoot = UiFactory.CreateRoot(mWorld.World);
        var writer = new BundleWriter();
        writer.Add(AssetKind.Texture, Picture, Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg=="));
        writer.WriteFile(mWorld.BundleFolder + "textures/common.vessk3d");
        mAssets.Initialization(new() { ["bg.png"] = "textures/common.vessk3d" });
    }

    public void Dispose()
    {
        mWorld.Dispose();
        UpdateManager.DisposeInstance();
    }

    /// <summary>A screen object showing the bundle picture, decoded here so no caller's frame holds the texture.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private SceneObject ShowScreen(string name)
    {
        var screen = UiFactory.AddChild(mRoot.Transform, name);
        var widget = UiFactory.AddWidget<TextureWidget>(screen.Transform, "Background", 100, 100, 1);
        widget.Texture = UiTextures.FromAsset(mAssets.LoadTexture2D(Picture));
        return screen;
    }

    // frames as the application object runs them: the update manager first, then the world
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            UpdateManager.GetInstance().Update(1f / 60f);
            mWorld.World.Frame(1f / 60f);
        }
    }

    // the late collection runs in the background: frames until the device holds the expected count, or a deadline
    private void FramesUntil(int textures)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        Frames(4);
        while (mDevice.TextureCount != textures && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            Frames(1);
        }
        Assert.Equal(textures, mDevice.TextureCount);
    }

    private void AssertDrawnTexturesLive() =>
        Assert.All(mDevice.LastFrameGeometry.Where(d => d.Texture.IsValid), d => Assert.True(mDevice.IsLive(d.Texture)));

    [Fact]
    public void A_closed_screens_picture_leaves_the_device_after_the_switch_and_an_unloaded_bundles_picture_stays_while_shown()
    {
        Frames(1);
        var before = mDevice.TextureCount;
        var closing = ShowScreen("Download");
        var staying = ShowScreen("Login");
        Frames(1);
        Assert.Equal(before + 2, mDevice.TextureCount);

        // the bundle is closed with its objects, but both widgets still show their decoded pictures
        mAssets.Unload(Picture, true);
        mAssets.UnloadUnsed();
        Frames(4);
        Assert.Equal(before + 2, mDevice.TextureCount);
        Assert.Equal(2, mDevice.LastFrameGeometry.Count(d => d.Texture.IsValid));
        AssertDrawnTexturesLive();

        // a module switch: the old screen is destroyed in the frame that asks for the unload
        SceneObject.Destroy(closing);
        mAssets.UnloadUnsed();
        FramesUntil(before + 1);
        Assert.Single(mDevice.LastFrameGeometry, d => d.Texture.IsValid);
        AssertDrawnTexturesLive();

        SceneObject.Destroy(staying);
        mAssets.UnloadUnsed();
        FramesUntil(before);
    }
}
