using Engine.Rendering;

namespace Desktop;

/// <summary>First thing drawn each frame: the backdrop behind every screen.</summary>
internal sealed class ClearScreen : IFrameRenderer
{
    private static readonly Color32 Backdrop = new(18, 22, 34);

    public void Render(IRenderDevice device) => device.Clear(Backdrop);
}
