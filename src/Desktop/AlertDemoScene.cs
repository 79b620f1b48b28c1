using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Ui;
using Widgets;

namespace Desktop;

/// <summary>
/// The scene "AlertDemo": a stand-in module screen with the shell's alert over it, built from the alert template of
/// the resource tree in the data folder. Closing the first alert reports the detail and opens a second one, so a
/// window test can click through the real pointer path and still capture an open dialog.
/// </summary>
internal static class AlertDemoScene
{
    public const string Name = "AlertDemo";

    private static readonly Color32 Gold = new(255, 214, 110);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        var root = UiFactory.CreateRoot(world, "UI Root");
        BuildModule(root);
        var record = Path.Combine(Shell.Util.Util.DataPathAssetBundle, BundleRecord.FileName);
        if (!File.Exists(record))
        {
            Console.WriteLine("AlertDemo: no resource tree at " + Shell.Util.Util.DataPathAssetBundle);
            return;
        }
        AssetManager.Instace.Initialization(BundleRecord.Parse(File.ReadAllBytes(record)));
        root.SceneObject.AddComponent<AlertDemoController>();
    }

    /// <summary>A module-like screen underneath: backdrop, a title bar and a row of city buttons.</summary>
    private static void BuildModule(UiRoot root)
    {
        var atlas = DefaultSkin.Build();
        var module = UiFactory.AddChild(root.Transform, "City");
        module.AddComponent<Panel>().Depth = 1;
        var bg = UiFactory.AddWidget<TextureWidget>(module.Transform, "Background", root.ActiveWidth, 750, 0);
        bg.Texture = DefaultSkin.BuildBackdrop("city", 512, 288);
        UiFactory.AddSprite(module.Transform, "TopBar", atlas, DefaultSkin.Frame, root.ActiveWidth - 40, 84, 1, new Vector2(0, 318));
        var title = UiFactory.AddLabel(module.Transform, "Title", "主城 · 长安", 36, 3, new Vector2(0, 318), Gold);
        title.Effect = LabelEffect.Outline;
        title.EffectColor = new Color32(60, 20, 0, 220);
        UiFactory.AddLabel(module.Transform, "Gold", "元宝 12800   铜钱 356,000   体力 96/120", 22, 3, new Vector2(-330, 318), new Color32(250, 240, 220));
        string[] names = ["武将", "背包", "阵容", "商城", "竞技场", "邮件"];
        for (var i = 0; i < names.Length; i++)
        {
            var card = UiFactory.AddSprite(module.Transform, names[i], atlas, DefaultSkin.Card, 150, 190, 2, new Vector2(-450 + i * 180, -40));
            var label = UiFactory.AddLabel(card.Transform, "Label", names[i], 28, 3, new Vector2(0, -60), Color32.White);
            label.Effect = LabelEffect.Shadow;
            UiFactory.AddSprite(card.Transform, "Gem", atlas, DefaultSkin.Gem, 64, 64, 3, new Vector2(0, 20), SpriteType.Simple);
        }
    }
}
