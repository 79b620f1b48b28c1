using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Shell.Ui;
using SkiaSharp;
using Widgets;
using Widgets.Skeletal;
using Texture2D = Engine.Assets.Texture2D;

namespace Desktop;

/// <summary>
/// Two corners of the gallery's lower edge. Bottom right: a hero seen through a round sprite mask, its head and
/// chest kept inside the disc. Bottom left: the same banner picture put into a hero's torso slot twice, on the
/// upright quad the bridge uses and on the coordinates u 0→1, v 1→0 turned 90°, to compare the two.
/// </summary>
internal static class GallerySkeletonDemos
{
    private static readonly Color32 Cream = new(250, 240, 220);

    public static void Build(Transform parent, Atlas atlas, SkeletonDataAsset hero)
    {
        BuildMaskedPortrait(parent, atlas, hero);
        BuildSlotTextures(parent, hero);
    }

    private static void BuildMaskedPortrait(Transform parent, Atlas atlas, SkeletonDataAsset hero)
    {
        var corner = Corner(parent, "MaskDemo", UIAnchor.Side.BottomRight, new Vector2(-60, 46), 61);
        // the gold disc behind, then the hero, which shows only over the mask's opaque disc
        UiFactory.AddSprite(corner, "Ring", atlas, DefaultSkin.Thumb, 92, 92, 0);
        var portrait = AddHero(corner, "Portrait", hero, new Vector2(4, -150), 80);
        portrait.MaskInteraction = MaskInteraction.VisibleInsideMask;
        portrait.Loop = true;
        portrait.AnimationName = "idle";
        var mask = UiFactory.AddWidget<SpriteMask>(corner, "Mask", 86, 86, 2);
        mask.Atlas = atlas;
        mask.SpriteName = DefaultSkin.Thumb;
        UiFactory.AddLabel(corner, "Caption", "遮罩\nMask", 18, 3, new Vector2(-84, 0), Cream);
    }

    private static void BuildSlotTextures(Transform parent, SkeletonDataAsset hero)
    {
        var corner = Corner(parent, "SlotDemo", UIAnchor.Side.BottomLeft, new Vector2(100, 18), 62);
        var banner = Banner();
        var upright = AddHero(corner, "Upright", hero, new Vector2(-45, 0), 29);
        LuaSpine.Get(upright.SceneObject).SetSkinByRegion("torso", banner);
        var turned = AddHero(corner, "Turned", hero, new Vector2(45, 0), 29);
        LuaSpine.Get(turned.SceneObject).SetSkinByRegion("torso", banner);
        // the other reading of the slot's coordinates, for comparison only
        if (turned.Skeleton!.FindSlot("torso")!.Attachment is RegionAttachment region) region.SetUvs(0f, 1f, 1f, 0f, rotate: true);
        UiFactory.AddLabel(corner, "UprightCaption", "正 upright", 14, 3, new Vector2(-45, -7), Cream);
        UiFactory.AddLabel(corner, "TurnedCaption", "v1→0 转90°", 14, 3, new Vector2(45, -7), Cream);
    }

    private static Transform Corner(Transform parent, string name, UIAnchor.Side side, Vector2 offset, int depth)
    {
        var corner = UiFactory.AddChild(parent, name);
        corner.AddComponent<Panel>().Depth = depth;
        var anchor = corner.AddComponent<UIAnchorCenter>();
        anchor.side = side;
        anchor.offset = offset;
        return corner.Transform;
    }

    private static SkeletonAnimation AddHero(Transform parent, string name, SkeletonDataAsset data, Vector2 at, float scale)
    {
        var hero = UiFactory.AddWidget<SkeletonAnimation>(parent, name, 100, 250, 1, at);
        hero.Transform.LocalScale = new Vector3(scale, scale, 1);
        hero.SkeletonDataAsset = data;
        hero.Initialize(false);
        return hero;
    }

    /// <summary>A picture with an obvious top: a red band and an arrow pointing up over "上" on cream.</summary>
    private static Texture2D Banner()
    {
        using var bitmap = new SKBitmap(72, 96);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(new SKColor(0xf6, 0xea, 0xc8));
            using var red = new SKPaint { IsAntialias = true, Color = new SKColor(0xc8, 0x20, 0x20) };
            c.DrawRect(0, 0, 72, 16, red);
            using var arrow = SKPath.ParseSvgPathData("M36 20 L60 46 L44 46 L44 60 L28 60 L28 46 L12 46 Z");
            c.DrawPath(arrow, red);
            using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x20, 0x20, 0x60), StrokeWidth = 6, Style = SKPaintStyle.Stroke };
            // "上": the upright stroke, its short arm and the base
            c.DrawLine(36, 64, 36, 90, ink);
            c.DrawLine(36, 76, 52, 76, ink);
            c.DrawLine(14, 90, 58, 90, ink);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return Texture2D.FromPng("gallery_banner", png.ToArray());
    }
}
