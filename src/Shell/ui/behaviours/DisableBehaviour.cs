using Engine.Scene;
using ScriptBinding;

namespace Shell.Ui;

/// <summary>A behaviour that switches itself off at start: derived classes work in their own start or on demand.</summary>
[ScriptExport]
public class DisableBehaviour : Behaviour
{
    protected override void OnStart() => Enabled = false;
}
