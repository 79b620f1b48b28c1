using Engine.Assets;
using Engine.Scene;
using ScriptBinding;
using Shell.Resources;
using Widgets;

namespace Shell.Util;

public sealed partial class Util
{
    /// <summary>Adds to <paramref name="go"/>'s click listener a handler calling <paramref name="luafunc"/> without arguments; earlier handlers stay.</summary>
    public static void AddClick(SceneObject? go, LuaFunction? luafunc)
    {
        if (go is null || luafunc is null) return;
        EventListener.Get(go).OnClick += _ => luafunc.Invoke();
    }

    /// <summary>The scene-object template <paramref name="name"/> from the application's built-in resources, not instantiated; none when missing.</summary>
    public static SceneTemplate? LoadTemplate(string name) => AssetManager.Instace.Packaged().Load<SceneTemplate>(name);
}
