using Engine.Rendering;

namespace Widgets.Tests;

public class UiTextureTests
{
    [Fact]
    public void A_picture_lets_its_pixels_go_once_uploaded_and_refuses_edits_and_a_second_device()
    {
        var picture = UiTexture.Picture("bg", 4, 2, Enumerable.Range(0, 32).Select(i => (byte)i).ToArray());
        Assert.Equal(32, picture.Pixels.Length);
        Assert.False(picture.PixelsReleased);

        var device = new HeadlessRenderDevice();
        var handle = picture.GetHandle(device);
        Assert.True(handle.IsValid);
        Assert.Equal((4, 2), (handle.Width, handle.Height));
        Assert.Empty(picture.Pixels);
        Assert.True(picture.PixelsReleased);
        Assert.Equal(handle, picture.GetHandle(device));

        Assert.Throws<InvalidOperationException>(() => picture.MarkDirty(0, 0, 1, 1));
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
        texture.MarkDirty(0, 0, 1, 1);
        texture.GetHandle(device);
        Assert.Equal(64, texture.Pixels.Length);
        Assert.Equal(9, texture.Pixels[0]);
        Assert.False(texture.PixelsReleased);
    }
}
