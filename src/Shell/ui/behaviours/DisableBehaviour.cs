using Engine.Scene;

namespace Shell.Ui;

/// <summary>A behaviour that switches itself off at start: derived classes work in their own start or on demand.</summary>
public class DisableBehaviour : Behaviour
{
    protected override void OnStart() => Enabled = false;
}
