/*
 * Checks finding, adding and destroying scene objects through Util and SceneHelper, and the
 * reading and writing of colour text. The constructor builds one small tree for each test: Root
 * holds Card and Sibling, Card holds Info, and Info holds Arrow, which carries a Marker. A failed
 * SceneHelper node lookup returns null and writes a warning, so the log is cleared and switched on
 * once the tree stands. Destruction is checked after a frame, which the tests run by hand.
 */
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Shell.Core;
using Shell.Util;
using ShellUtil = Shell.Util.Util;

namespace Shell.Tests.Util;

/// <summary>
/// Derives from Behaviour so that a test can switch it off through Enabled.
/// </summary>
public sealed class Marker : Behaviour;

/// <summary>
/// The tree has it on Sibling only, which lets a lookup on Arrow fail for the component while the
/// path is right.
/// </summary>
public sealed class Plain : Component;

public sealed class SceneLookupTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("shell-scene-").FullName;
    private readonly World mWorld;
    private readonly SceneObject mRoot;

    public SceneLookupTests()
    {
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        mRoot = new SceneObject(mWorld, "Root");
        var card = new SceneObject(mWorld, "Card", mRoot.Transform);
        var info = new SceneObject(mWorld, "Info", card.Transform);
        new SceneObject(mWorld, "Arrow", info.Transform).AddComponent<Marker>();
        new SceneObject(mWorld, "Sibling", mRoot.Transform) { Tag = "Hot" }.AddComponent<Plain>();
        DebugLog.Clear();
        Config.IsLog = true;
    }

    public void Dispose()
    {
        Config.IsLog = false;
        DebugLog.Clear();
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    [Fact]
    public void Child_and_peer_follow_paths_from_objects_and_transforms()
    {
        var info = ShellUtil.Child(mRoot, "Card/Info")!;
        Assert.Equal("Info", info.Name);
        Assert.Same(info, ShellUtil.Child(mRoot.Transform, "Card/Info"));
        Assert.Null(ShellUtil.Child(mRoot, "Card/Missing"));
        // The cast picks the SceneObject overload, since a bare null would fit the Transform one
        // as well.
        Assert.Null(ShellUtil.Child((SceneObject?)null, "Card"));
        var card = ShellUtil.Child(mRoot, "Card")!;
        Assert.Equal("Sibling", ShellUtil.Peer(card, "Sibling")!.Name);
        // Peer starts from the parent, and the root has none, so even the name of an existing
        // child gives null.
        Assert.Null(ShellUtil.Peer(mRoot, "Card"));
        Assert.NotNull(ShellUtil.Get<Marker>(mRoot, "Card/Info/Arrow"));
        Assert.NotNull(ShellUtil.Get<Marker>(card.Transform, "Info/Arrow"));
        Assert.Null(ShellUtil.Get<Plain>(mRoot, "Card/Info/Arrow"));
    }

    [Fact]
    public void Clear_child_destroys_every_child_at_the_end_of_the_frame()
    {
        // Taken before the clearing, because no path leads to the object once it is gone.
        var card = ShellUtil.Child(mRoot, "Card")!;
        ShellUtil.ClearChild(mRoot.Transform);
        ShellUtil.ClearChild(null);
        mWorld.Frame(0.016f);
        Assert.Equal(0, mRoot.Transform.ChildCount);
        Assert.True(card.IsDestroyed);
    }

    [Fact]
    public void Add_replaces_components_of_the_kind_and_add_component_resolves_by_module_and_class()
    {
        var arrow = ShellUtil.Child(mRoot, "Card/Info/Arrow")!;
        var old = arrow.GetComponent<Marker>()!;
        var fresh = ShellUtil.Add<Marker>(arrow)!;
        mWorld.Frame(0.016f);
        Assert.True(old.IsDestroyed);
        Assert.Same(fresh, arrow.GetComponent<Marker>());
        Assert.Null(ShellUtil.Add<Marker>(null));

        // Module and class together name the type, and an unknown module or class gives null
        // instead of an exception.
        var added = ShellUtil.AddComponent(arrow, "Shell", "Core.NotOpen");
        Assert.IsType<NotOpen>(added);
        Assert.Null(ShellUtil.AddComponent(arrow, "Shell", "Core.NoSuchThing"));
        Assert.Null(ShellUtil.AddComponent(arrow, "NoSuchModule", "Core.NotOpen"));
    }

    [Fact]
    public void Missing_node_is_logged_and_dependent_lookups_answer_none()
    {
        Assert.Null(SceneHelper.GetNode(mRoot, "Card/Nope"));
        Assert.Equal(new[] { "Warning:Card/Nope node not found in 'Root'!!" }, DebugLog.Snapshot());
        Assert.Null(SceneHelper.GetObject(mRoot.Transform, "Nope"));
        Assert.Null(SceneHelper.GetComponent(mRoot, "Nope", "Marker"));
        // One line from each of the three failed lookups, so GetObject and GetComponent report a
        // missing node as well.
        Assert.Equal(3, DebugLog.Snapshot().Length);
    }

    [Fact]
    public void Lookups_accept_objects_transforms_and_components_as_the_start()
    {
        var marker = SceneHelper.Get<Marker>(mRoot, "Card/Info/Arrow")!;
        Assert.Same(marker, SceneHelper.GetComponent(mRoot.Transform, "Card/Info/Arrow", "Marker"));
        Assert.Same(marker, SceneHelper.GetComponent(mRoot, "Card/Info/Arrow", typeof(Marker).FullName!));
        Assert.Null(SceneHelper.GetComponent(mRoot, "Card/Info/Arrow", "Plain"));
        // An empty path means the start itself, here the object that carries the component.
        Assert.Same(marker.SceneObject, SceneHelper.GetObject(marker, ""));
        Assert.Equal(new[] { "Card", "Sibling" }, SceneHelper.GetChildrenByTrans(mRoot.Transform).Select(t => t.SceneObject.Name));
    }

    [Fact]
    public void Scene_objects_are_found_by_component_class_and_by_tag_among_active_ones()
    {
        var arrow = ShellUtil.Child(mRoot, "Card/Info/Arrow")!;
        // The search reaches below the children of Card, since Arrow lies two levels down. A known
        // class with no enabled component gives an empty result, while an unknown class name gives
        // null.
        Assert.Equal(new[] { arrow.Transform }, SceneHelper.GetAllSceneObject(mRoot, "Card", "Marker"));
        arrow.GetComponent<Marker>()!.Enabled = false;
        Assert.Empty(SceneHelper.GetAllSceneObject(mRoot, "Card", "Marker")!);
        Assert.Null(SceneHelper.GetAllSceneObject(mRoot, "Card", "NoSuchClass"));

        Assert.Equal(new[] { "Sibling" }, SceneHelper.FindSceneObjectsWithTag("Hot").Select(o => o.Name));
        ShellUtil.Child(mRoot, "Sibling")!.SetActive(false);
        Assert.Empty(SceneHelper.FindSceneObjectsWithTag("Hot"));
    }

    /// <summary>
    /// A leading # needs six or eight hexadecimal digits, and six give the full alpha of 255. Names
    /// need not be in lower case. Text that does not parse gives zero alpha too, which sets it
    /// apart from opaque black.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Cyan", 0, 255, 255, 255)]
    [InlineData("#FF80", 0, 0, 0, 0)]
    [InlineData("#GG8000", 0, 0, 0, 0)]
    [InlineData("FF8000", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    public void Html_colours_parse_or_give_all_zero(string text, int r, int g, int b, int a) =>
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), SceneHelper.TryParseHtmlString(text));

    /// <summary>
    /// 10 is 0A and 16 is 10 in hexadecimal, and the alpha of 7 does not appear.
    /// </summary>
    [Fact]
    public void Colour_text_is_six_upper_case_digits_without_alpha() =>
        Assert.Equal("0AFF10", SceneHelper.ToHtmlStringRGB(new Color32(10, 255, 16, 7)));
}
