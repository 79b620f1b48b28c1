using Engine.Scene;

namespace Shell.Core;

/// <summary>Controller of the "not open yet" module: a single button and no behaviour of its own.</summary>
public sealed class NotOpen : Controller
{
    public SceneObject? button;
}
