using System.Numerics;
using Engine.Scene;
using Shell.Ui;
using Widgets;

namespace Shell.Core;

/// <summary>
/// Keeps a modal popup's touch box the size of the measured screen (centred on the screen when the popup hangs from
/// the screen's top), also after the window changed shape. Main thread only.
/// </summary>
public sealed class ModalBlocker : Behaviour, IScreenRefit
{
    private BoxCollider? mBox;

    public ScreenRefitStage Stage => ScreenRefitStage.Size;

    /// <summary>The box to keep fitted; fitted at once.</summary>
    public BoxCollider? Box
    {
        get => mBox;
        set
        {
            mBox = value;
            Refit();
        }
    }

    public void Refit()
    {
        if (mBox is null || mBox.IsDestroyed) return;
        mBox.Size = new Vector3(Config.RealWidth, Config.RealHeight, 0f);
        if (Transform.Position.Y != 0f) mBox.Center = new Vector3(0f, -Config.RealHeight / 2f, 0f);
    }
}
