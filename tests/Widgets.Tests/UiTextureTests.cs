/*
 * Covers how texture pixels and device textures are held and let go. The first class works on
 * textures directly: a picture gives up its pixels after upload, an editable texture keeps them.
 * The second puts pictures on widgets and counts the device's textures, which fall only after the
 * last widget lets go, a garbage collection has run and another frame has passed. Its helpers
 * therefore have to be used in that order and must not leave stray references behind.
 */
using System.Runtime.CompilerServices;
using Engine.Scene;
using Engine.Rendering;

namespace Widgets.Tests;

public class UiTextureTests
{
    [Fact]
    public void A_picture_lets_its_pixels_go_once_uploaded_and_refuses_edits_and_a_second_device()
    {
        // 4 × 2 pixels of four bytes make the 32 bytes.
        var picture = UiTexture.Picture("bg", 4, 2, Enumerable.Range(0, 32).Select(i => (byte)i).ToArray());
        Assert.Equal(32, picture.Pixels.Length);
        Assert.False(picture.PixelsReleased);

        var device = new HeadlessRenderDevice();
        var handle = picture.GetHandle(device);
        Assert.True(handle.IsValid);
        Assert.Equal((4, 2), (handle.Width, handle.Height));
        Assert.Empty(picture.Pixels);
        Assert.True(picture.PixelsReleased);
        // Asking again on the same device returns the handle already made, which needs no pixels.
        Assert.Equal(handle, picture.GetHandle(device));

        Assert.Throws<InvalidOperationException>(() => picture.MarkDirty(0, 0, 1, 1));
        // Another device would need an upload, but the pixels are gone; the error names the
        // picture so that it can be found.
        var error = Assert.Throws<InvalidOperationException>(() => picture.GetHandle(new HeadlessRenderDevice()));
        Assert.Contains("bg", error.Message);
    }

    [Fact]
    public void An_editable_texture_keeps_its_pixels_and_uploads_its_edits()
    {
        var texture = new UiTexture("glyphs", 4, 4);
        var device = new HeadlessRenderDevice();
        texture.GetHandle(device);
        texture.Pixels[0] = 9;
        // The edit is made in the pixel array first and then marked, so the next GetHandle can
        // upload it; the pixels must survive that second upload as well.
        texture.MarkDirty(0, 0, 1, 1);
        texture.GetHandle(device);
        Assert.Equal(64, texture.Pixels.Length);
        Assert.Equal(9, texture.Pixels[0]);
        Assert.False(texture.PixelsReleased);
    }
}

public class UiTextureLifetimeTests
{
    /// <summary>
    /// 2 × 2 pixels of four bytes; the width of 2 is also how a test picks these pictures out of
    /// the drawn geometry.
    /// </summary>
    private static UiTexture Picture(string name) => UiTexture.Picture(name, 2, 2, new byte[16]);

    /// <summary>
    /// Kept out of line so that the reference to the new picture ends with this call. Inlined, it
    /// could linger in the test method's frame and keep the picture alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TextureWidget Show(TestUi ui, string name)
    {
        var widget = UiFactory.AddWidget<TextureWidget>(ui.Root.Transform, name, 10, 10, 1);
        widget.Texture = Picture(name);
        return widget;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TextureWidget ShowSame(TestUi ui, TextureWidget other)
    {
        var widget = UiFactory.AddWidget<TextureWidget>(ui.Root.Transform, "same", 10, 10, 1);
        widget.Texture = other.Texture;
        return widget;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Replace(TextureWidget widget, string name) => widget.Texture = Picture(name);

    // the frame that destroys an object has drawn it already; the next one drops it from the panel's batches
    private static void CollectAndDraw(TestUi ui)
    {
        ui.Frames();
        // Waiting for the finalizers makes the outcome repeatable, and the frame after them runs
        // before a test reads the texture count.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        ui.Frames();
    }

    /// <summary>
    /// Draws without a valid texture are skipped; the others must not use one the device has
    /// already freed.
    /// </summary>
    private static void AssertDrawnTexturesLive(TestUi ui) =>
        Assert.All(ui.Device.LastFrameGeometry.Where(d => d.Texture.IsValid), d => Assert.True(ui.Device.IsLive(d.Texture)));

    [Fact]
    public void A_device_texture_lives_while_a_widget_shows_it_and_goes_once_its_picture_is_replaced_or_its_widget_destroyed()
    {
        using var ui = new TestUi();
        ui.Frames();
        // The UI may hold textures of its own, so counts are compared with this baseline.
        var before = ui.Device.TextureCount;
        var kept = Show(ui, "kept");
        var replaced = Show(ui, "replaced");
        var removed = Show(ui, "removed");
        ui.Frames();
        Assert.Equal(before + 3, ui.Device.TextureCount);

        // the widgets still show their pictures: no collection takes them
        CollectAndDraw(ui);
        CollectAndDraw(ui);
        Assert.Equal(before + 3, ui.Device.TextureCount);

        Replace(replaced, "replacement");
        SceneObject.Destroy(removed.SceneObject);
        ui.Frames();
        // Three pictures and the replacement: replacing or destroying does not free a device
        // texture at once.
        Assert.Equal(before + 4, ui.Device.TextureCount);
        CollectAndDraw(ui);
        // What remains is the picture of "kept" and the replacement.
        Assert.Equal(before + 2, ui.Device.TextureCount);
        AssertDrawnTexturesLive(ui);
        Assert.Equal(2, ui.Device.LastFrameGeometry.Count(d => d.Texture.Width == 2));

        SceneObject.Destroy(kept.SceneObject);
        SceneObject.Destroy(replaced.SceneObject);
        ui.Frames();
        CollectAndDraw(ui);
        Assert.Equal(before, ui.Device.TextureCount);
    }

    [Fact]
    public void A_texture_shared_by_widgets_stays_until_the_last_one_goes()
    {
        using var ui = new TestUi();
        ui.Frames();
        var before = ui.Device.TextureCount;
        var first = Show(ui, "first");
        var second = ShowSame(ui, first);
        ui.Frames();
        // The second widget still refers to the same picture, so its one device texture must
        // outlive this widget and the collection.
        SceneObject.Destroy(first.SceneObject);
        ui.Frames();
        CollectAndDraw(ui);
        Assert.Equal(before + 1, ui.Device.TextureCount);
        AssertDrawnTexturesLive(ui);

        SceneObject.Destroy(second.SceneObject);
        ui.Frames();
        CollectAndDraw(ui);
        Assert.Equal(before, ui.Device.TextureCount);
    }
}
