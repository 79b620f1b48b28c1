using Engine.Scene;

namespace Shell.Core;

/// <summary>The start scene "Main": the application object that boots the shell.</summary>
public static class StartScene
{
    public static void Register(World world) => world.Scenes.Register(SceneName.MAIN, Build);

    private static void Build(World world)
    {
        var app = new SceneObject(world, SceneName.APP_OBJECT);
        app.AddComponent<Index>();
    }
}
