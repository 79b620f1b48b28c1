/*
 * Drives battle items by simulated pointer and checks what a Lua callback receives. The
 * constructor starts a script host, defines a recorder in it and lays out two items and a plain
 * box. A test sets an item's callback through WithItem, drags, then reads the recorded calls back
 * through Names, Data and LastData. The recorder lives in Lua globals, so a test that needs a
 * fresh count resets them itself. Dispose closes the host before the scene it lives in.
 */
using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Net;
using Shell.Script;
using Shell.Ui;
using Shell.Util;
using Widgets;

namespace Shell.Tests.DragDrop;

/// <summary>
/// Battle set-up items dragged with the real pointer, reporting to a function of a real script host: which calls
/// the script gets for each kind of release, with which "DragPos" texts, and what the scripts may reach.
/// </summary>
public sealed class BattleItemTests : IDisposable
{
    private readonly DragDropScene mScene = new();
    private readonly LuaManager mManager;
    private readonly UINewFightDargItemRender mHero;

    public BattleItemTests()
    {
        // The factory is static, so it is set before the manager is created and put back to null
        // in Dispose; otherwise it would keep pointing at this scene's folder.
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mScene.Folder);
        mManager = new SceneObject(mScene.World, "Index").AddComponent<LuaManager>();
        // record appends to the global calls, so replacing that table restarts the recording.
        // names() drops a name only when it is a move straight after a move: start, move, move,
        // release gives "OnDragDropStart,OnDragDropMove,OnDragDropRelease", while a doubled start
        // would show twice.
        Lua.DoString("""
            calls = {}
            function record(name, data) calls[#calls + 1] = { name = name, data = data } end
            -- the event names in order, a run of moves shown once
            function names()
              local out = {}
              for _, c in ipairs(calls) do
                if c.name ~= out[#out] or c.name ~= 'OnDragDropMove' then out[#out + 1] = c.name end
              end
              return table.concat(out, ',')
            end
            """);
        var board = mScene.Node(mScene.Root, "Board");
        DragDropScene.AddPanel(board, 1);
        // The three boxes are 100 wide and 300 apart, so a drop at the centre of one touches no
        // other. Rock has a collider but no item component, which makes it the wrong kind of
        // target.
        mHero = Item(board, "Hero", new Vector2(-300, 0), "1");
        Item(board, "Other", new Vector2(0, 0), "4");
        mScene.Box(board.Transform, "Rock", new Vector2(300, 0), 100, 100);
        mScene.Frames();
    }

    public void Dispose()
    {
        mManager.Close();
        LuaManager.FileSourceFactory = null;
        mScene.Dispose();
    }

    private LuaState Lua => mManager.Lua!;

    /// <summary>
    /// A null dragPos leaves the label out altogether, which is the case of an item with no text to
    /// report.
    /// </summary>
    private UINewFightDargItemRender Item(SceneObject board, string name, Vector2 at, string? dragPos)
    {
        var obj = mScene.Box(board.Transform, name, at, 100, 100);
        if (dragPos is not null) DragDropScene.AddLabel(obj.Transform, UINewFightDargItemRender.DragPosPath, dragPos);
        return obj.AddComponent<UINewFightDargItemRender>();
    }

    /// <summary>Runs <paramref name="body"/> as a script function of <c>item</c>.</summary>
    private object?[] WithItem(UINewFightDargItemRender item, string body)
    {
        // The chunk returns a function, which is called with the item as its argument. Only this
        // wrapper is disposed at the end; a callback that the body stored on the item is a
        // separate function and must go on working during later drags.
        using var f = (LuaFunction)Lua.DoString("return function(item) " + body + " end")[0]!;
        return f.Call(item);
    }

    private string Names() => (string)Lua.DoString("return names()")[0]!;

    /// <summary>
    /// The index counts from 1, as Lua tables do: Data(1) is the start call.
    /// </summary>
    private ASObject Data(int index) => (ASObject)Lua.DoString($"return calls[{index}].data")[0]!;

    private ASObject LastData() => (ASObject)Lua.DoString("return calls[#calls].data")[0]!;

    /// <summary>Puts the hero back where it started (the items do not glide back by themselves).</summary>
    private void Back()
    {
        // Where("Hero") reads the current position, so without this the next drag would begin at
        // the last drop point, on top of the box that was hit there.
        mHero.Transform.LocalPosition = new Vector3(-300, 0, 0);
        mScene.Frames();
    }

    /// <summary>
    /// The point for "nothing" lies 300 above the row of boxes, which reach only 50 up from their
    /// centres.
    /// </summary>
    private Vector2 Where(string name) => name == "nothing" ? new Vector2(0, 300) : mScene.LayoutOf(mScene.World.Find(name)!);

    /// <summary>
    /// The last column spells out the data of the final call: "source=1 target=4" becomes two
    /// entries. Over Rock the drag ends in a cancel, while over empty space no closing call comes
    /// at all, so the final call there is a move.
    /// </summary>
    [Theory]
    [InlineData("Other", "OnDragDropStart,OnDragDropMove,OnDragDropRelease", "source=1 target=4")]
    [InlineData("Rock", "OnDragDropStart,OnDragDropMove,OnDragDropCancel", "source=1")]
    [InlineData("nothing", "OnDragDropStart,OnDragDropMove", "source=1")]
    public void The_script_hears_of_start_moves_and_the_release_with_the_dragpos_texts(string over, string names, string last)
    {
        WithItem(mHero, "item.LuaCallback = record");
        mScene.Drag(Where("Hero"), Where(over));

        Assert.Equal(names, Names());
        Assert.Equal(new ASObject { ["source"] = "1" }, Data(1));
        Assert.Equal(new ASObject { ["source"] = "1" }, Data(2));
        var expected = new ASObject();
        foreach (var pair in last.Split(' ')) expected[pair.Split('=')[0]] = pair.Split('=')[1];
        Assert.Equal(expected, LastData());
        // The static still holds the item after the release, and the script sees the same object
        // through its own class table.
        Assert.Same(mHero.SceneObject, UINewFightDargItemRender.LastDragItem);
        Assert.Equal(["Hero"], Lua.DoString("return UINewFightDargItemRender.LastDragItem.Name"));
        Assert.True(mHero.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.Empty(mScene.Errors);
    }

    /// <summary>
    /// Reads the data from inside Lua instead of casting it in C#. The count comes back as 2.0
    /// because Lua numbers arrive as doubles.
    /// </summary>
    [Fact]
    public void The_script_reads_the_entries_of_what_it_is_handed()
    {
        WithItem(mHero, "item.LuaCallback = record");
        mScene.Drag(Where("Hero"), Where("Other"));
        var entries = Lua.DoString("local d = calls[#calls].data return d:Get('source'), d:Get('target'), d.Count");
        Assert.Equal(new object?[] { LastData()["source"], LastData()["target"], 2.0 }, entries);
    }

    [Fact]
    public void An_item_without_a_dragpos_label_calls_nothing_but_still_moves_and_becomes_the_last_dragged()
    {
        var nameless = Item(mScene.World.Find("Board")!, "Nameless", new Vector2(-300, -200), null);
        mScene.Frames();
        WithItem(nameless, "item.LuaCallback = record");
        // DragTo keeps the button down, so the last dragged item is checked before the release.
        mScene.DragTo(Where("Nameless"), Where("Other"));
        Assert.Same(nameless.SceneObject, UINewFightDargItemRender.LastDragItem);
        mScene.Release();

        Assert.Equal([0.0], Lua.DoString("return #calls"));
        // The item stays where it was dropped, to within half a layout unit.
        Assert.Equal(Where("Other"), mScene.LayoutOf(nameless.SceneObject), new Vector2Comparer(0.5f));
    }

    [Fact]
    public void The_callback_can_be_set_again_replaced_and_cleared()
    {
        WithItem(mHero, "item.LuaCallback = record item.LuaCallback = record");
        mScene.Drag(Where("Hero"), Where("Other"));
        Assert.EndsWith("OnDragDropRelease", Names());

        // Both counters are reset, so the next assertions see only the calls of the replacement
        // function.
        Lua.DoString("calls = {} others = 0");
        WithItem(mHero, "item.LuaCallback = function() others = others + 1 end");
        Back();
        mScene.Drag(Where("Hero"), Where("Rock"));
        Assert.Equal([0.0], Lua.DoString("return #calls"));
        // At least three calls: the start, one or more moves and the cancel over Rock. The number
        // of moves is left open.
        Assert.True((double)Lua.DoString("return others")[0]! >= 3);

        Lua.DoString("others = 0");
        WithItem(mHero, "item.LuaCallback = nil");
        Back();
        mScene.Drag(Where("Hero"), Where("Other"));
        Assert.Equal([0.0], Lua.DoString("return others"));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_drag_still_ends_cleanly()
    {
        Config.IsLog = true;
        DebugLog.Clear();
        // Fails on the start and on the release but not on the moves, so the release entry in the
        // log proves that the first error did not stop later calls.
        WithItem(mHero, "item.LuaCallback = function(name) if name == 'OnDragDropStart' or name == 'OnDragDropRelease' then error('bad ' .. name) end end");
        mScene.Drag(Where("Hero"), Where("Other"));

        var log = DebugLog.Snapshot(10);
        Assert.Contains(log, l => l.StartsWith("UINewFightDargItemRender OnDragDropStart of 'Hero' failed:", StringComparison.Ordinal) && l.Contains("bad OnDragDropStart"));
        Assert.Contains(log, l => l.StartsWith("UINewFightDargItemRender OnDragDropRelease of 'Hero' failed:", StringComparison.Ordinal));
        Assert.True(mHero.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(Where("Other"), mScene.LayoutOf(mHero.SceneObject), new Vector2Comparer(0.5f));
        Assert.Empty(mScene.Errors);
    }

    [Fact]
    public void Scripts_reach_the_members_with_their_rights()
    {
        WithItem(mHero, "item.depth = 7 item.sortingOrder = 3 UINewFightDargItemRender.LastDragSpine = item");
        Assert.Equal((7, 3), (mHero.depth, mHero.sortingOrder));
        Assert.Same(mHero, UINewFightDargItemRender.LastDragSpine);
        Assert.Equal([7.0, 3.0, true], WithItem(mHero, "return item.depth, item.sortingOrder, UINewFightDargItemRender.LastDragSpine == item"));

        // The callback is write-only for scripts: assigning it works, but reading it raises a
        // script error that names the member.
        var error = Assert.Throws<LuaScriptException>(() => WithItem(mHero, "return item.LuaCallback"));
        Assert.Contains("LuaCallback", error.Message);
        Assert.Equal(["table"], Lua.DoString("return type(UINewFightDargItemRender)"));
    }
}
