using Engine.Scene;
using Shell.Core;

namespace Shell.Ui;

/// <summary>At start activates each object after its own delay (none given: at the next delayed-call pass).</summary>
public sealed class UIDelayActiveObjects : Behaviour
{
    public float[] delayTimes = [];
    public SceneObject?[] objects = [];

    protected override void OnStart()
    {
        for (var i = 0; i < objects.Length; i++)
        {
            var delay = i < delayTimes.Length ? delayTimes[i] : 0f;
            UpdateManager.GetInstance().DelayCall(Activate, delay, objects[i]);
        }
    }

    private static void Activate(object? target)
    {
        if (target is SceneObject obj && SceneObject.IsAlive(obj)) obj.SetActive(true);
    }
}
