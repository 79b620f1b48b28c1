/*
 * Checks the registry that keeps managers by name and puts those that are behaviours on the
 * application object. The tests boot a world first, because the application object comes from
 * boot, and then add, look up and remove managers through the shared ScriptManager instance. Two
 * further tests cover adding components by type name and finding the application object again
 * after a scene reload.
 */
using Engine.Scene;
using Shell.Core;

namespace Shell.Tests.Boot;

public class ManagerRegistryTests
{
    [Fact]
    public void Managers_are_added_to_the_application_object_and_found_by_name()
    {
        using var t = new ShellTestWorld();
        t.Boot();
        var registry = ScriptManager.GetInstance();
        var app = registry.AppGameManager!;
        Assert.Equal("Index", app.Name);

        // The first add returns null even though it succeeds; the new component is fetched with
        // GetManager.
        Assert.Null(registry.AddManager<FirstManager>("First"));
        var first = registry.GetManager<FirstManager>("First");
        Assert.NotNull(first);
        Assert.Same(app, first!.SceneObject);
        Assert.Same(first, registry.AddManager<FirstManager>("First")); // already there: handed back, nothing added
        Assert.Single(app.GetComponents<FirstManager>());

        // A known name with the wrong type throws, while an unknown name gives null.
        Assert.Throws<InvalidCastException>(() => registry.GetManager<SecondManager>("First"));
        Assert.Null(registry.GetManager<FirstManager>("Nobody"));
    }

    [Fact]
    public void A_taken_name_keeps_its_first_registration_and_removal_destroys_behaviours()
    {
        using var t = new ShellTestWorld();
        t.Boot();
        var registry = ScriptManager.GetInstance();
        var plain = new object();
        registry.AddManager("Plain", plain);
        // The second object is ignored without an exception, and the first stays under the name.
        registry.AddManager("Plain", new object());
        Assert.Same(plain, registry.GetManager<object>("Plain"));

        registry.AddManager<FirstManager>("First");
        var first = registry.GetManager<FirstManager>("First")!;
        registry.RemoveManager("First");
        registry.RemoveManager("Plain");
        // Removing a name that was never added must not throw.
        registry.RemoveManager("Never");
        t.Frames();
        Assert.True(first.IsDestroyed);
        Assert.False(registry.HasManager("First"));
        Assert.False(registry.HasManager("Plain"));
    }

    [Fact]
    public void Components_are_added_by_type_name_and_unknown_names_add_nothing()
    {
        using var t = new ShellTestWorld();
        t.Boot();
        var go = new SceneObject(t.World, "holder");
        Assert.IsType<NotOpen>(ScriptManager.AddComponent(go, "NotOpen"));
        // The full name of the type resolves as well as the short one.
        Assert.IsType<NotOpen>(ScriptManager.Add(go, "Shell.Core.NotOpen"));
        Assert.Null(ScriptManager.AddComponent(go, "NoSuchComponent"));
        Assert.Null(ScriptManager.AddComponent(go, "Config")); // a type, but not a component
        Assert.Null(ScriptManager.GetType(typeof(NotOpen)));
    }

    [Fact]
    public void Application_object_is_looked_up_again_after_a_scene_reload()
    {
        using var t = new ShellTestWorld();
        t.Boot();
        var registry = ScriptManager.GetInstance();
        var before = registry.AppGameManager!;
        // The load destroys the old object, so the registry must not keep handing out its earlier
        // reference.
        t.World.Scenes.Load(SceneName.MAIN);
        t.Frames();
        var after = registry.AppGameManager!;
        Assert.True(before.IsDestroyed);
        Assert.False(after.IsDestroyed);
        Assert.NotSame(before, after);
    }

    public sealed class FirstManager : Behaviour { }

    public sealed class SecondManager : Behaviour { }
}
