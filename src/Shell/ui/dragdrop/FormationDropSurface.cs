using Engine.Scene;

namespace Shell.Ui;

/// <summary>
/// A formation slot that designer cards can be dropped on; the screen gives its slot number and the card in it.
/// Main thread only.
/// </summary>
public abstract class FormationDropSurface : Behaviour
{
    /// <summary>The card object currently in the slot, or none.</summary>
    public SceneObject? itemRenderer;

    /// <summary>The slot number.</summary>
    public int position;
}
