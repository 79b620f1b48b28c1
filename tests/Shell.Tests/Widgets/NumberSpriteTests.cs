/*
 * Checks how NumberSprite turns a string into a row of child sprites, one for each character,
 * named by prefix plus character. Most tests build a number with the Number helper on a small
 * atlas of known widths, assign its text and read the children back through Digits and ActiveX.
 * The layout depends on pivot, offset and digit widths, and child objects are kept and hidden when
 * the text gets shorter. The later tests cover Create, an atlas supplied by a skin on a parent,
 * and access from Lua. The ScreenWorld holds the scene and is disposed after each test.
 */
using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Shell.Tests.Screens;
using Shell.Tests.Tables;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.WidgetsTests;

/// <summary>Numbers drawn with digit sprites: the row's layout by pivot and gap, reuse of the digit objects, the content's digits and the script surface.</summary>
public sealed class NumberSpriteTests : IDisposable
{
    // digits of known widths: 1, 2 and 3 are 20 wide, 4 is 30 and 5 is 10
    private static readonly Atlas mDigits = new AtlasBuilder()
        .Add("n1", 20, 8, new byte[20 * 8 * 4]).Add("n2", 20, 8, new byte[20 * 8 * 4]).Add("n3", 20, 8, new byte[20 * 8 * 4])
        .Add("n4", 30, 8, new byte[30 * 8 * 4]).Add("n5", 10, 8, new byte[10 * 8 * 4])
        .Build("Digits");

    private readonly ScreenWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// The fields are set before any text is assigned, because assigning Number is what lays out
    /// the row with the values of that moment.
    /// </summary>
    private NumberSprite Number(Pivot pivot = Pivot.Center, int offset = 0)
    {
        var number = UiFactory.AddChild(mWorld.Root!.Transform, "Score").AddComponent<NumberSprite>();
        number.atlas = mDigits;
        number.prefix = "n";
        number.pivot = pivot;
        number.offset = offset;
        return number;
    }

    /// <summary>
    /// Hidden digits are included, in child order; a child without a Sprite would put a null into
    /// the list.
    /// </summary>
    private static List<Sprite> Digits(NumberSprite number) =>
        number.Transform.Children.Select(c => c.SceneObject.GetComponent<Sprite>()!).ToList();

    /// <summary>
    /// Positions of the visible digits only, so surplus hidden ones do not disturb the comparison.
    /// </summary>
    private static float[] ActiveX(NumberSprite number) =>
        Digits(number).Where(s => s.SceneObject.ActiveSelf).Select(s => s.Transform.LocalPosition.X).ToArray();

    /// <summary>
    /// Right counts gaps only between digits: 454 with gap 5 is 30+10+30+10 = 80 wide and starts at
    /// -80. Center counts a gap after the last digit too: 123 with gap 2 is 3 x 22 = 66, so it
    /// starts at -33, and a lone 5 with gap 3 starts at -6.5. A negative gap makes digits overlap:
    /// 414 with -4 puts the second at 30 - 4 = 26.
    /// </summary>
    [Theory]
    [InlineData(Pivot.Center, 2, "123", new[] { -33f, -11f, 11f })]
    [InlineData(Pivot.Left, 2, "123", new[] { 0f, 22f, 44f })]
    [InlineData(Pivot.Right, 2, "123", new[] { -64f, -42f, -20f })]
    [InlineData(Pivot.Center, 0, "45", new[] { -20f, 10f })]
    [InlineData(Pivot.Right, 5, "454", new[] { -80f, -45f, -30f })]
    [InlineData(Pivot.Right, 5, "5", new[] { -10f })]
    [InlineData(Pivot.Center, 3, "5", new[] { -6.5f })]
    [InlineData(Pivot.Left, -4, "414", new[] { 0f, 26f, 42f })]
    public void Digits_line_up_from_the_pivot_with_the_gap_between_them(Pivot pivot, int offset, string digits, float[] xs)
    {
        var number = Number(pivot, offset);
        number.Number = digits;
        Assert.Equal(xs, ActiveX(number));
        Assert.All(Digits(number), s =>
        {
            // With a left pivot on each digit, its x is its left edge, which is what the expected
            // positions mean.
            Assert.Equal(Pivot.Left, s.Pivot);
            Assert.Equal(NumberSprite.ObjectName, s.SceneObject.Name);
            Assert.Equal(0f, s.Transform.LocalPosition.Y);
        });
        Assert.Equal(digits.Select(c => "n" + c), Digits(number).Select(s => s.SpriteName));
        Assert.Equal(digits.Select(c => c == '4' ? 30 : c == '5' ? 10 : 20), Digits(number).Select(s => s.Width));
    }

    [Fact]
    public void A_shorter_number_hides_the_surplus_digits_and_a_longer_one_reuses_them()
    {
        var number = Number(Pivot.Left);
        number.Number = "123";
        var first = Digits(number);
        number.Number = "4";
        Assert.Equal(3, number.Transform.ChildCount);
        Assert.Equal([true, false, false], Digits(number).Select(s => s.SceneObject.ActiveSelf));
        Assert.All(first, s => Assert.False(s.IsDestroyed));

        // Four digits need one object more than the three that exist; the hidden ones come back
        // first, in the same order, with new sprites and widths. The widths 10, 30 and 20 put the
        // following digits at 10, 40 and 60.
        number.Number = "5432";
        var again = Digits(number);
        Assert.Equal(4, again.Count);
        Assert.Equal(first, again.Take(3));
        Assert.Equal(["n5", "n4", "n3", "n2"], again.Select(s => s.SpriteName));
        Assert.Equal([0f, 10f, 40f, 60f], ActiveX(number));
    }

    /// <summary>
    /// Null is stored as an empty string, and the digits of the earlier 12 are hidden.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_number_shows_no_digit(string? digits)
    {
        var number = Number();
        number.Number = "12";
        number.Number = digits;
        Assert.Equal("", number.num);
        Assert.All(Digits(number), s => Assert.False(s.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// TopLeft sets no start of its own, so the first digit keeps its x of -33 from the centred 123
    /// and the second follows at -33 + 20 + 2 = -11. Centred anew, 21 would start at -22.
    /// </summary>
    [Fact]
    public void Another_pivot_leaves_the_first_digit_where_it_is()
    {
        var number = Number(Pivot.Center, 2);
        number.Number = "123";
        number.pivot = Pivot.TopLeft;
        number.Number = "21";
        Assert.Equal([-33f, -11f], ActiveX(number));
    }

    [Fact]
    public void Without_pixel_perfect_digits_keep_their_sizes_and_the_row_follows_them()
    {
        var number = Number(Pivot.Left, 1);
        number.autoMakePixelPerfect = false;
        number.Number = "12";
        // The width is changed by hand and Execute repeats the layout for the same text. The
        // second digit moves to 50 + 1 = 51, which shows that the row uses the sprite's current
        // width and not the atlas width of 20.
        Digits(number)[0].Width = 50;
        number.Execute();
        Assert.Equal([0f, 51f], ActiveX(number));
    }

    [Fact]
    public void Without_an_atlas_the_digits_are_empty_and_a_missing_digit_is_logged()
    {
        using var log = new TableLog();
        var bare = UiFactory.AddChild(mWorld.Root!.Transform, "Bare").AddComponent<NumberSprite>();
        bare.Number = "12";
        // Without an atlas the digit objects are still created and active; they just have no
        // sprite data to draw.
        Assert.All(Digits(bare), s => Assert.Null(s.SpriteData));
        Assert.Equal(2, Digits(bare).Count(s => s.SceneObject.ActiveSelf));

        var number = Number(Pivot.Left);
        number.Number = "1-2";
        Assert.Contains("Atlas 'Digits' has no digit 'n-'", log.Lines);
        // The missing character keeps its object and its name in the row, and the digit after it
        // still gets its sprite.
        Assert.Equal(["n1", "n-", "n2"], Digits(number).Select(s => s.SpriteName));
        Assert.NotNull(Digits(number)[2].SpriteData);
    }

    /// <summary>
    /// The number shares its object with another Sprite. Digits must be looked for among the
    /// children only, or this face would be renamed or hidden as if it were a digit.
    /// </summary>
    [Fact]
    public void Its_own_sprite_is_not_a_digit()
    {
        var obj = UiFactory.AddChild(mWorld.Root!.Transform, "Badge");
        var face = obj.AddComponent<Sprite>();
        var number = obj.AddComponent<NumberSprite>();
        number.atlas = mDigits;
        number.prefix = "n";
        number.Number = "1";
        Assert.True(obj.ActiveSelf);
        Assert.Null(face.SpriteName);
        Assert.Single(Digits(number));
    }

    [Fact]
    public void Create_makes_a_panelled_number_with_the_contents_digits_and_draws_them()
    {
        var atlas = UiAtlases.Load("Atlases/City/NumberAtlas.atlas");
        Assert.NotNull(atlas);
        // Loading the same path twice returns the same atlas object, which the skin test below
        // relies on for its comparison.
        Assert.Same(atlas, UiAtlases.Load("Atlases/City/NumberAtlas.atlas"));
        var obj = NumberSprite.Create(mWorld.Root!.Transform, atlas, "num_", new Vector3(5, 6, 0), 40, "1024");

        Assert.Equal(NumberSprite.ObjectName, obj.Name);
        Assert.Same(mWorld.Root.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 0), obj.Transform.LocalPosition);
        // The depth passed to Create ends up on the panel of the new object.
        Assert.Equal(40, obj.GetComponent<Panel>()!.Depth);
        var number = obj.GetComponent<NumberSprite>()!;
        Assert.Equal(("num_", "1024"), (number.prefix, number.num));
        // 1 is 20 wide, the other digits 28: a row of 104 about the centre
        Assert.Equal([20, 28, 28, 28], Digits(number).Select(s => s.Width));
        Assert.Equal([-52f, -32f, -4f, 24f], ActiveX(number));

        // Geometry is checked only after a frame has run; each digit then contributes one quad.
        mWorld.Frames(1);
        Assert.All(Digits(number), s => Assert.Equal(1, s.Geometry.QuadCount));
    }

    [Fact]
    public void An_atlas_skin_above_gives_a_template_number_its_digits_at_their_depth()
    {
        var card = UiFactory.AddChild(mWorld.Root!.Transform, "Card");
        // The card stays inactive until both numbers and the skin's path are in place, and the
        // atlases are checked only once it is active again.
        card.SetActive(false);
        var number = UiFactory.AddChild(card.Transform, "Level").AddComponent<NumberSprite>();
        number.prefix = "num_";
        number.depth = 9;
        var own = UiFactory.AddChild(mWorld.Root.Transform, "Own").AddComponent<NumberSprite>();
        own.atlas = mDigits;
        own.Transform.SetParent(card.Transform, false);
        card.AddComponent<UIAtlasSkin>().AtlasPath = "Atlases/City/NumberAtlas.atlas";
        card.SetActive(true);

        Assert.Same(UiAtlases.Load("Atlases/City/NumberAtlas.atlas"), number.atlas);
        // The skin fills in an atlas only where none is set, so a number that brings its own keeps
        // it.
        Assert.Same(mDigits, own.atlas);
        number.Number = "27";
        // The number's depth of 9 is passed on to its digits, and 28 is the width of both 2 and 7
        // in the loaded atlas.
        Assert.All(Digits(number), s => Assert.Equal((9, 28), (s.Depth, s.Width)));
        Assert.All(Digits(number), s => Assert.NotNull(s.SpriteData));
    }

    [Fact]
    public void Scripts_create_numbers_set_their_fields_and_may_only_write_the_number()
    {
        using var lua = new LuaState();
        Shell.ScriptExports.RegisterAll(lua);
        lua.SetGlobal("root", mWorld.Root!.Transform);
        lua.SetGlobal("atlas", mDigits);
        // Lua values are converted on the way in: pivot 3 becomes Pivot.Left and the number 345
        // becomes text. The prefix is back to n before Execute runs, so the final row is drawn
        // from num 1 with a valid sprite name.
        lua.DoString("""
            obj = NumberSprite.Create(root, atlas, 'n', ScriptValues.Vector3(0, 10, 0), 30, '12')
            ns = SceneHelper.GetComponent(obj, '', 'NumberSprite')
            ns.offset = 4
            ns.pivot = 3
            ns.Number = 345
            ns.prefix = 'x'
            ns.num = '1'
            ns.prefix = 'n'
            ns:Execute()
            """);
        var number = (NumberSprite)lua.DoString("return ns")[0]!;
        Assert.Equal(("n", "1", 4, Pivot.Left), (number.prefix, number.num, number.offset, number.pivot));
        Assert.Equal([0f], ActiveX(number));
        // The three objects made for 345 remain, with two of them hidden once the text is a single
        // digit.
        Assert.Equal([true, false, false], Digits(number).Select(s => s.SceneObject.ActiveSelf));
        Assert.Equal(new object?[] { "NumberSprite", true, 4.0 }, lua.DoString("return obj.Name, ns.autoMakePixelPerfect, ns.offset"));

        // Number can be written but not read by scripts; the current text is available to them as
        // num. The error has to name the member so that a script author can find the mistake.
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("return ns.Number"));
        Assert.Contains("Number", e.Message);
    }
}
