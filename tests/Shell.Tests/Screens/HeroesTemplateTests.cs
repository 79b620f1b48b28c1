using Engine.Assets;
using Engine.Scene;
using Shell.Resources;
using Shell.Ui;
using Widgets;
using Widgets.Skeletal;

namespace Shell.Tests.Screens;

/// <summary>
/// The heroes screen as the content builds it: a card is measured as its frame (what the list lays its cells out by),
/// draws its level in digit sprites over the card and has a skeletal portrait; the list on a long roster builds only
/// the cards that fill its view.
/// </summary>
public sealed class HeroesTemplateTests : IDisposable
{
    private const string CardPath = "Modules/Heroes/HeroCard.prefab";
    private readonly ScreenWorld mScreens = new();

    public void Dispose() => mScreens.Dispose();

    [Fact]
    public void A_card_is_measured_as_its_frame_and_draws_its_level_in_digits_over_a_skeletal_portrait()
    {
        var card = AssetManager.Instace.LoadAsset(CardPath)!.Instantiate(AssetManager.ComponentTypes, mScreens.Root!.Transform);
        var level = card.Transform.Find("Level")!.SceneObject.GetComponent<NumberSprite>()!;
        level.Number = "27";
        mScreens.Frames(2);

        var bounds = WidgetMath.CalculateRelativeBounds(card.Transform, card.Transform);
        Assert.Equal((150f, 160f), (MathF.Round(bounds.Size.X), MathF.Round(bounds.Size.Y)));
        var digits = level.Transform.Children.Select(c => c.SceneObject.GetComponent<Widgets.Sprite>()!).ToList();
        Assert.Equal(["num_2", "num_7"], digits.Select(d => d.SpriteName));
        Assert.All(digits, d => Assert.NotNull(d.SpriteData));
        var over = new[] { "Band", "Figure" }.Max(p => card.Transform.Find(p)!.SceneObject.GetComponent<Widget>()!.Depth);
        Assert.All(digits, d => Assert.True(d.Depth > over, $"a digit at depth {d.Depth} lies under the card's band or portrait"));
        var portrait = card.Transform.Find("Figure")!.SceneObject.GetComponent<SkeletonAnimation>()!;
        Assert.True(portrait.IsValid, "the portrait has no skeleton");
        Assert.Equal("idle", portrait.AnimationName);
    }

    [Fact]
    public void The_list_of_a_long_roster_builds_only_the_cards_of_its_view()
    {
        var heroes = AssetManager.Instace.LoadModule("Heroes")!;
        heroes.Transform.SetParent(mScreens.Root!.Transform, false);
        var list = heroes.Transform.Find("Window/Cards/Content")!.SceneObject.GetComponent<UIListLayoutHorizontalTiled>()!;
        var roster = new ListCollection();
        for (var i = 0; i < 200; i++) roster.Add(i);
        list.ItemRenderer = AssetManager.Instace.LoadAsset(CardPath);
        list.DataProvider = roster;
        mScreens.Frames(2);

        // two rows of the columns the view shows, plus a spare column on either side
        var view = heroes.Transform.Find("Window/Cards")!.SceneObject.GetComponent<Panel>()!.ViewSize;
        var columns = (int)MathF.Ceiling(view.X / list.cellWidth);
        Assert.Equal(2 * (columns + 2), list.Children.Count);
        Assert.InRange(list.Children.Count, 12, 20);
    }
}
