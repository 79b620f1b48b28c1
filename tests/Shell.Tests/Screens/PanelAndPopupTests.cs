/*
 * Covers the show calls that PanelManager offers to scripts and the rules by which PopupManager
 * places, blocks and removes popups. LuaShow and LuaShowPopup deliver the object through a
 * callback only when the frame has run, so tests step the world with Frames before reading the
 * handed list. ListenerAttacher fills mListened, which shows the objects that got listeners. The
 * popup tests mostly call PopupManager directly and inspect the transform and the BoxCollider that
 * blocks input.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Widgets;

namespace Shell.Tests.Screens;

/// <summary>The scripts' frame-deferred shows and the popup manager's parenting and blocking rules.</summary>
public sealed class PanelAndPopupTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();
    private readonly List<SceneObject> mListened = new();
    private readonly PanelManager mPanels;

    public PanelAndPopupTests()
    {
        mWorld.AddModules(("Login", ScreenWorld.Module("Login")), ("Bag", ScreenWorld.Module("Bag")));
        // Login counts as script-owned and the open delegate does nothing, so an object reaches a
        // test only through the panel manager's callback.
        ModuleManager.LuaModule = new() { ["Login"] = "Login" };
        ModuleManager.LuaModuleOpen = _ => { };
        PanelManager.ListenerAttacher = mListened.Add;
        mPanels = new SceneObject(mWorld.World, SceneName.APP_OBJECT).AddComponent<PanelManager>();
        // One frame lets the new component settle before a test uses it.
        mWorld.Frames(1);
    }

    public void Dispose() => mWorld.Dispose();

    [Fact]
    public void LuaShow_hands_the_module_to_the_script_at_the_end_of_the_frame()
    {
        var handed = new List<SceneObject>();
        mPanels.LuaShow("Login", handed.Add);
        var login = ModuleManager.LiveCurrent!;
        Assert.Equal("Login", login.Name);
        // The module is already live, yet the script has not been called; both the callback and
        // the listeners come with the next frame.
        Assert.Empty(handed);

        mWorld.Frames(1);
        Assert.Equal([login], handed);
        Assert.Equal([login], mListened);
    }

    [Fact]
    public void LuaShow_replaced_within_the_frame_calls_nothing_back()
    {
        var handed = new List<SceneObject>();
        mPanels.LuaShow("Login", handed.Add);
        // Bag takes over before the frame ends, so Login's waiting callback is dropped and no
        // listener is attached to it either.
        ModuleManager.Show("Bag", false);
        mWorld.Frames(1);
        Assert.Empty(handed);
        Assert.Empty(mListened);
    }

    [Fact]
    public void LuaShowPopup_puts_the_popup_under_the_current_module_or_else_under_the_ui_root()
    {
        var handed = new List<SceneObject>();
        mPanels.LuaShowPopup(AssetURI.GetModulePath("Bag"), handed.Add);
        mWorld.Frames(1);
        // No module is current yet, so the popup falls back to the UI root.
        Assert.Same(mWorld.Root!.Transform, handed.Single().Transform.Parent);

        ModuleManager.Show("Login", true);
        mPanels.LuaShowPopup(AssetURI.GetModulePath("Bag"), handed.Add);
        mWorld.Frames(1);
        // With Login current, the same call puts the second popup under that module.
        Assert.Same(ModuleManager.Current!.Transform, handed[1].Transform.Parent);
        Assert.Equal(handed, mListened.Where(o => o.Name == "Bag"));

        mPanels.LuaShowPopup("Modules/Nowhere/NowhereModule.prefab", handed.Add);
        mWorld.Frames(1);
        // The count is still two: a prefab that cannot be loaded never reaches the callback.
        Assert.Equal(2, handed.Count);
    }

    [Fact]
    public void A_popup_without_parent_and_without_ui_root_stays_where_it_was()
    {
        using var bare = new ScreenWorld(withUiRoot: false);
        var popup = new SceneObject(bare.World, "Popup");
        popup.SetActive(false);
        // An odd position and the inactive state serve as marks: if AddPopup touched the object,
        // one of them would change.
        popup.Transform.LocalPosition = new Vector3(5, 6, 0);

        PopupManager.AddPopup(popup, true, false, null);

        Assert.Null(popup.Transform.Parent);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(new Vector3(5, 6, 0), popup.Transform.LocalPosition);
        Assert.Null(popup.GetComponent<BoxCollider>());
    }

    /// <summary>
    /// The layout height is 750 in both rows. 2668 by 1500 pixels is scaled by 750/1500 to 1334 by
    /// 750, and 1024 by 768 by 750/768 to 1000 by 750.
    /// </summary>
    [Theory]
    [InlineData(2668, 1500, 1334f, 750f)]
    [InlineData(1024, 768, 1000f, 750f)]
    public void A_modal_popup_blocks_exactly_the_layout_size_not_the_pixel_size(int pixelsWide, int pixelsHigh, float realWidth, float realHeight)
    {
        mWorld.World.Screen.SetSize(pixelsWide, pixelsHigh);
        Config.RealWidth = realWidth;
        Config.RealHeight = realHeight;
        var popup = new SceneObject(mWorld.World, "Popup");
        popup.SetActive(false);
        // Starts at scale 3 so that the reset to one shows. The collider's size is in local units,
        // so any other scale would make it cover more or less than the layout.
        popup.Transform.LocalScale = new Vector3(3);

        PopupManager.AddPopup(popup, true, false, null);

        Assert.Same(mWorld.Root!.Transform, popup.Transform.Parent);
        Assert.True(popup.ActiveSelf);
        Assert.Equal((Vector3.One, Vector3.Zero), (popup.Transform.LocalScale, popup.Transform.LocalPosition));
        var blocker = popup.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(realWidth, realHeight, 0), blocker.Size);
        Assert.Equal(Vector3.Zero, blocker.Center);
    }

    [Fact]
    public void A_modal_popup_under_a_raised_parent_centres_its_blocker_below()
    {
        var raised = UiFactory.AddChild(mWorld.Root!.Transform, "Raised");
        raised.Transform.LocalPosition = new Vector3(0, 200, 0);
        var popup = new SceneObject(mWorld.World, "Popup");

        PopupManager.AddPopup(popup, true, false, raised.Transform);
        PopupManager.AddPopup(new SceneObject(mWorld.World, "Plain"), false, false, raised.Transform);

        // Directly under the root the blocker is centred at zero; under this raised parent it
        // moves down by half the layout height, not by the parent's 200. For a height of 750 that
        // is -375.
        Assert.Equal(new Vector3(0, -Config.RealHeight / 2, 0), popup.GetComponent<BoxCollider>()!.Center);
        // The second popup was added with the modal flag off, so it gets no blocker.
        Assert.Null(raised.Transform.Find("Plain")!.SceneObject.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Removing_a_popup_destroys_it_or_only_hides_it()
    {
        var kept = new SceneObject(mWorld.World, "Kept");
        var gone = new SceneObject(mWorld.World, "Gone");
        PopupManager.RemovePopup(kept, false);
        PopupManager.RemovePopup(gone, true);
        // Null is accepted and does nothing, so a caller need not check first.
        PopupManager.RemovePopup(null, true);
        mWorld.Frames(1);
        Assert.False(kept.ActiveSelf);
        // With false the popup is only deactivated and can be used again; the frame before this
        // check would have completed a destruction.
        Assert.False(kept.IsDestroyed);
        Assert.True(gone.IsDestroyed);
    }

    [Fact]
    public void The_panel_manager_reports_the_module_layer_and_the_ui_root()
    {
        var layer = UiFactory.AddChild(mWorld.Root!.Transform, "Modules").Transform;
        ModuleManager.Parent = layer;
        // UIModule follows ModuleManager.Parent, which is assigned here after the panel manager
        // was created.
        Assert.Same(layer, mPanels.UIModule);
        Assert.Same(mWorld.Root.Transform, mPanels.Root);
    }
}
