using Engine.Scene;

namespace Shell.Ui;

/// <summary>Activates a set of objects when whatever the template wires to <see cref="ActiveObject"/> calls it.</summary>
public sealed class UIActiveObjects : Behaviour
{
    public SceneObject?[] objects = [];

    public void ActiveObject()
    {
        foreach (var obj in objects)
        {
            if (SceneObject.IsAlive(obj)) obj!.SetActive(true);
        }
    }
}
