/*
 * Checks where the anchor components place an object relative to the screen, a module, a popup or
 * the content of their parent. Pinned creates an object at the known position Start and gives it
 * an anchor, side and offset; AssertAt then runs one frame, in which the anchor moves it, and
 * compares the result. The constructor fixes the screen size first, because the expected numbers
 * depend on it.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;
using Side = Shell.Ui.UIAnchor.Side;

namespace Shell.Tests.Ui;

/// <summary>Objects pinned to the sides of the measured screen, of a module, of a popup and of their parent's content.</summary>
public sealed class AnchorTests : IDisposable
{
    /// <summary>
    /// Deliberately off the origin with three different values, so a coordinate that an anchor
    /// leaves alone can be told from one it sets to 0.
    /// </summary>
    private static readonly Vector3 Start = new(11f, 22f, 3f);
    private readonly ScreenWorld mWorld = new();

    public AnchorTests()
    {
        // 1625 × 750 layout units
        mWorld.World.Screen.SetSize(2340, 1080);
        // 1080 pixels map to 750 units, a factor of 1.44, so 2340 pixels become 1625. Seen from
        // the centre, the edges are at ±812.5 and ±375.
        ScreenMeasure.Apply(2340, 1080);
    }

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Without a parent argument the object hangs under the scene root. Side and offset are set
    /// before any frame runs, since the anchor places the object just once.
    /// </summary>
    private SceneObject Pinned(Type anchor, Side side, float dx, float dy, Transform? parent = null)
    {
        var obj = UiFactory.AddChild(parent ?? mWorld.Root!.Transform, "Pinned");
        obj.Transform.LocalPosition = Start;
        var a = (UIAnchor)obj.AddComponent(anchor);
        a.side = side;
        a.offset = new Vector2(dx, dy);
        return obj;
    }

    private void AssertAt(float x, float y, SceneObject obj)
    {
        mWorld.Frames(1);
        var p = obj.Transform.LocalPosition;
        Assert.Equal(x, p.X, 0.001f);
        Assert.Equal(y, p.Y, 0.001f);
        Assert.Equal(Start.Z, p.Z);
        // The anchor switches itself off after placing, so later changes of side or offset have no
        // effect while it stays disabled. Z is left as it was.
        Assert.False(obj.GetComponent<UIAnchor>()!.Enabled);
    }

    [Theory]
    [InlineData(typeof(UIAnchorCenter), Side.BottomLeft, 5f, -7f, -807.5f, -382f)]
    [InlineData(typeof(UIAnchorCenter), Side.Left, 0f, 0f, -812.5f, 0f)]
    [InlineData(typeof(UIAnchorCenter), Side.TopLeft, 0f, 0f, -812.5f, 375f)]
    [InlineData(typeof(UIAnchorCenter), Side.Top, 0f, -40f, 0f, 335f)]
    [InlineData(typeof(UIAnchorCenter), Side.TopRight, 0f, 0f, 812.5f, 375f)]
    [InlineData(typeof(UIAnchorCenter), Side.Right, -20f, 0f, 792.5f, 0f)]
    [InlineData(typeof(UIAnchorCenter), Side.BottomRight, 0f, 0f, 812.5f, -375f)]
    [InlineData(typeof(UIAnchorCenter), Side.Bottom, 0f, 0f, 0f, -375f)]
    [InlineData(typeof(UIAnchorCenter), Side.Center, 5f, -7f, 5f, -7f)]
    // the "only" sides keep the other coordinate, and the offset still adds to it
    [InlineData(typeof(UIAnchorCenter), Side.OnlyTop, 5f, -7f, 16f, 368f)]
    [InlineData(typeof(UIAnchorCenter), Side.OnlyBottom, 0f, 0f, 11f, -375f)]
    [InlineData(typeof(UIAnchorCenter), Side.OnlyLeft, 5f, -7f, -807.5f, 15f)]
    [InlineData(typeof(UIAnchorCenter), Side.OnlyRight, 0f, 0f, 812.5f, 22f)]
    [InlineData(typeof(UIAnchorCenter), (Side)77, 1f, 1f, 12f, 23f)]
    [InlineData(typeof(UIPopupAnchor), Side.TopRight, 5f, -7f, 817.5f, 368f)]
    [InlineData(typeof(UIPopupAnchor), Side.Bottom, 0f, 30f, 0f, -345f)]
    // a module's origin is the top centre of the screen
    [InlineData(typeof(UIModuleAnchor), Side.Bottom, 0f, 0f, 0f, -750f)]
    [InlineData(typeof(UIModuleAnchor), Side.Top, 0f, 0f, 0f, 0f)]
    [InlineData(typeof(UIModuleAnchor), Side.Left, 10f, 0f, -802.5f, -375f)]
    [InlineData(typeof(UIModuleAnchor), Side.OnlyBottom, 0f, 100f, 11f, -650f)]
    [InlineData(typeof(UIModuleAnchor), Side.TopRight, 0f, 0f, 812.5f, 0f)]
    public void A_screen_anchor_pins_to_the_side_it_names(Type anchor, Side side, float dx, float dy, float x, float y)
    {
        // BottomLeft gives -812.5 + 5 = -807.5 and -375 - 7 = -382. OnlyTop keeps x, so 11 + 5 =
        // 16, with y 375 - 7 = 368. The undefined side 77 keeps both coordinates and just adds the
        // offset. For a module y runs from 0 down to -750, so Left lands halfway, at -375.
        AssertAt(x, y, Pinned(anchor, side, dx, dy));
    }

    [Fact]
    public void The_default_side_is_the_top_centre()
    {
        var obj = UiFactory.AddChild(mWorld.Root!.Transform, "Pinned");
        obj.AddComponent<UIAnchorCenter>();
        mWorld.Frames(1);
        Assert.Equal(new Vector3(0f, 375f, 0f), obj.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(Side.OnlyRight, 0f, 0f, 200f, 22f)]
    [InlineData(Side.BottomLeft, 5f, -7f, -95f, -37f)]
    [InlineData(Side.Center, 0f, 0f, 50f, 20f)]
    [InlineData(Side.Top, 0f, 0f, 50f, 70f)]
    public void A_bound_anchor_pins_to_the_active_content_of_its_parent(Side side, float dx, float dy, float x, float y)
    {
        // content −100..200 × −30..70, plus a hidden widget that does not count
        var parent = UiFactory.AddChild(mWorld.Root!.Transform, "Card");
        // The parent is moved off the origin to show that the result is in the parent's local
        // space: 400 and -100 do not appear in the expected values.
        parent.Transform.LocalPosition = new Vector3(400f, -100f, 0f);
        // 300 wide around x 50 covers -100..200, and 100 high around y 20 covers -30..70.
        // BottomLeft with its offset is therefore -95, -37.
        UiFactory.AddWidget<Widget>(parent.Transform, "Face", 300, 100, 0, new Vector2(50f, 20f));
        // If this counted, the bounds would reach from -1000 to 1000 on both axes.
        var hidden = UiFactory.AddWidget<Widget>(parent.Transform, "Hidden", 2000, 2000, 0);
        hidden.SceneObject.SetActive(false);
        AssertAt(x, y, Pinned(typeof(UIBoundAnchor), side, dx, dy, parent.Transform));
    }

    [Fact]
    public void A_bound_anchor_without_a_parent_stays_where_it_is()
    {
        var obj = new SceneObject(mWorld.World, "Loose");
        obj.Transform.LocalPosition = Start;
        // With no parent there is no content to measure, so even Center leaves the object at Start
        // and raises no error.
        obj.AddComponent<UIBoundAnchor>().side = Side.Center;
        mWorld.Frames(1);
        Assert.Equal(Start, obj.Transform.LocalPosition);
        Assert.Empty(mWorld.Errors);
    }
}
