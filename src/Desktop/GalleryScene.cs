/*
 * Builds the whole gallery in code when the registered scene is loaded. One pass creates the UI
 * root, puts a GalleryController on it, and lets each builder fill its own window or strip from
 * the shared skin atlas. After that the scene runs by itself through tween components, event
 * handlers and callbacks, whose counters live in captured local variables. The heroes and the coin
 * depend on bundles found on disk, and a text hint takes their place when these can't be loaded.
 */
using System.Numerics;
using SceneTemplate = Engine.Assets.SceneTemplate;
using AssetBundle = Engine.Assets.AssetBundle;
using SkeletonData = Engine.Assets.SkeletonData;
using SpriteAtlas = Engine.Assets.SpriteAtlas;
using Engine.Rendering;
using Engine.Scene;
using Shell.Core;
using Shell.Ui;
using Widgets;
using Widgets.Skeletal;

namespace Desktop;

/// <summary>The scene "Gallery": one of every widget kind on one screen, for looking at them with a real pointer.</summary>
internal static class GalleryScene
{
    public const string Name = "Gallery";

    private static readonly Color32 Gold = new(255, 214, 110);
    private static readonly Color32 Cream = new(250, 240, 220);

    /// <summary>
    /// Build runs when the scene is loaded by this name, not at registration.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        var atlas = DefaultSkin.Build();
        var backdrop = DefaultSkin.BuildBackdrop("backdrop", 512, 288);
        var root = UiFactory.CreateRoot(world, "Gallery UI");
        var rt = root.Transform;
        // The controller sits on the root object because its check on quit searches the labels
        // among its own children, and all the gallery's widgets hang below this root. It is
        // created before the builders run, since three of them connect widgets to it.
        var controller = root.SceneObject.AddComponent<GalleryController>();

        var bg = UiFactory.AddWidget<TextureWidget>(rt, "Background", root.ActiveWidth, 750, 0);
        bg.Texture = backdrop;
        var title = UiFactory.AddLabel(rt, "Title", "控件展示 · Widget Gallery", 40, 5, new Vector2(0, 335), Gold);
        title.Effect = LabelEffect.Shadow;
        title.EffectDistance = new Vector2(2, 2);

        BuildButtons(rt, atlas, controller);
        BuildProgressAndInput(rt, atlas, backdrop, controller);
        BuildList(rt, atlas, controller);
        BuildTweens(rt, atlas);
        // Goes before BuildAnimations, because it applies the screen measure and both then add
        // corner anchors.
        BuildCounters(world, rt, atlas);
        BuildAnimations(rt, atlas);
    }

    /// <summary>
    /// Makes a framed window with its own panel and returns its transform, so callers place content
    /// relative to the window's centre. The frame uses depth 0 and the caption 2; the builders give
    /// their content depths from 2 upwards to stay in front of the frame.
    /// </summary>
    private static Transform Window(Transform parent, string name, string caption, Atlas atlas, Vector2 at, int depth)
    {
        var obj = UiFactory.AddChild(parent, name);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var panel = obj.AddComponent<Panel>();
        panel.Depth = depth;
        UiFactory.AddSprite(obj.Transform, "Frame", atlas, DefaultSkin.Window, 410, 560, 0);
        var head = UiFactory.AddLabel(obj.Transform, "Caption", caption, 28, 2, new Vector2(0, 248), Gold);
        head.Effect = LabelEffect.Outline;
        head.EffectColor = new Color32(40, 20, 0, 200);
        return obj.Transform;
    }

    /// <summary>
    /// The sprite object carries the picture, collider and Button together, while the caption is a
    /// child, so it moves along when the button scales to 0.95 on a press. Callers hook the
    /// returned button themselves.
    /// </summary>
    private static Button AddButton(Transform parent, string name, Atlas atlas, string sprite, string caption, Vector2 at)
    {
        var s = UiFactory.AddSprite(parent, name, atlas, sprite, 220, 66, 3, at);
        UiFactory.AddCollider(s.SceneObject);
        var label = UiFactory.AddLabel(s.Transform, "Label", caption, 28, 4, new Vector2(0, 3), Color32.White);
        label.Effect = LabelEffect.Shadow;
        label.EffectColor = new Color32(0, 0, 0, 150);
        var button = s.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        return button;
    }

    private static void BuildButtons(Transform parent, Atlas atlas, GalleryController controller)
    {
        var w = Window(parent, "Buttons", "按钮与开关", atlas, new Vector2(-450, -10), 10);
        var ok = AddButton(w, "Confirm", atlas, DefaultSkin.ButtonGold, "确定 OK", new Vector2(0, 170));
        var cancel = AddButton(w, "Cancel", atlas, DefaultSkin.ButtonBlue, "取消 Cancel", new Vector2(0, 90));
        var off = AddButton(w, "Disabled", atlas, DefaultSkin.ButtonGrey, "禁用 Disabled", new Vector2(0, 10));
        off.IsEnabled = false;
        var count = UiFactory.AddLabel(w, "Clicks", "点击次数: 0", 24, 4, new Vector2(0, -45), Cream);
        // The disabled button is left out here, so it has no click handler and can't raise the
        // count.
        controller.Watch(ok, cancel, count);

        AddCheck(w, atlas, "Music", "音乐 Music", new Vector2(-150, -100), 0, true, controller);
        AddCheck(w, atlas, "Sound", "音效 Sound", new Vector2(40, -100), 0, false, controller);
        var names = new[] { "简单", "普通", "困难" };
        // The three boxes share group 1, which makes them one radio set, with the middle one
        // starting on. They stand 120 apart, at x = -150, -30 and 90.
        for (var i = 0; i < names.Length; i++)
            AddCheck(w, atlas, "Level" + i, names[i], new Vector2(-150 + i * 120, -165), 1, i == 1, controller);
        UiFactory.AddLabel(w, "Hint", "[a0a0ff]同组单选[-] · radio group", 20, 4, new Vector2(0, -222), Cream);
    }

    /// <summary>
    /// Builds a box with a tick and a caption to its right, all operated through one collider.
    /// Group 0 is passed for the boxes that switch independently, another number for those that
    /// exclude each other.
    /// </summary>
    private static void AddCheck(Transform parent, Atlas atlas, string name, string caption, Vector2 at, int group, bool on, GalleryController controller)
    {
        var box = UiFactory.AddSprite(parent, name, atlas, DefaultSkin.CheckBox, 40, 40, 3, at, SpriteType.Simple);
        var mark = UiFactory.AddSprite(box.Transform, "Mark", atlas, DefaultSkin.CheckMark, 40, 40, 4, default, SpriteType.Simple);
        var label = UiFactory.AddLabel(box.Transform, "Label", caption, 22, 4, new Vector2(28, 0), Cream);
        label.Pivot = Pivot.Left;
        var collider = UiFactory.AddCollider(box.SceneObject);
        // The clickable area covers box and caption, so it needs the caption's printed width,
        // known once the label has its text. A 60 wide caption gives 40 + 12 + 60 = 112.
        collider.Size = new Vector3(40 + 12 + label.PrintedSize.X, 44, 0);
        // Shifts the area so that its left edge stays on the box's left edge at -20: a width of
        // 112 is centred at 36 and ends at 92, just past a caption running from 28 to 88.
        collider.Center = new Vector3(collider.Size.X * 0.5f - 20, 0, 0);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Group = group;
        toggle.Checkmark = mark;
        toggle.StartsActive = on;
        toggle.Changed += controller.OnToggle;
    }

    private static void BuildProgressAndInput(Transform parent, Atlas atlas, UiTexture backdrop, GalleryController controller)
    {
        var w = Window(parent, "Inputs", "进度与输入", atlas, new Vector2(0, -10), 10);
        var barBg = UiFactory.AddSprite(w, "ProgressBar", atlas, DefaultSkin.BarBackground, 340, 26, 3, new Vector2(0, 185));
        // Half the track's width to the left, together with the left pivot below, keeps the fill's
        // left edge on the track's edge whatever its width. The slider repeats this with -150 for
        // its 300 wide track.
        var barFg = UiFactory.AddSprite(barBg.Transform, "Foreground", atlas, DefaultSkin.BarForeground, 340, 26, 4, new Vector2(-170, 0));
        barFg.Pivot = Pivot.Left;
        var bar = barBg.SceneObject.AddComponent<ProgressBar>();
        bar.Foreground = barFg;
        bar.Background = barBg;
        var barText = UiFactory.AddLabel(barBg.Transform, "Text", "加载中 0%", 20, 6, new Vector2(0, 1), Color32.White);
        barText.Effect = LabelEffect.Outline;
        barText.EffectColor = new Color32(0, 40, 0, 220);

        var sliderBg = UiFactory.AddSprite(w, "Slider", atlas, DefaultSkin.BarBackground, 300, 20, 3, new Vector2(20, 115));
        var sliderFg = UiFactory.AddSprite(sliderBg.Transform, "Foreground", atlas, DefaultSkin.BarForeground, 300, 20, 4, new Vector2(-150, 0));
        sliderFg.Pivot = Pivot.Left;
        sliderFg.Color = new Color32(255, 200, 120);
        var thumb = UiFactory.AddSprite(sliderBg.Transform, "Thumb", atlas, DefaultSkin.Thumb, 40, 40, 5, default, SpriteType.Simple);
        var sliderCollider = UiFactory.AddCollider(sliderBg.SceneObject);
        // Larger than the 300 by 20 track, adding 10 at each end and 12 above and below, so the
        // thin bar is easier to grab.
        sliderCollider.Size = new Vector3(320, 44, 0);
        var slider = sliderBg.SceneObject.AddComponent<Slider>();
        slider.Foreground = sliderFg;
        slider.Background = sliderBg;
        slider.Thumb = thumb.Transform;
        var volume = UiFactory.AddLabel(w, "Volume", "音量", 22, 4, new Vector2(-172, 115), Cream);
        // Hooked before the value is set on the next line, so a change raised by that assignment
        // is shown too: 0.5 becomes "50". The number replaces the caption text.
        slider.Changed += s => volume.Text = $"{(int)MathF.Round(s.Value * 100)}";
        slider.Value = 0.5f;

        var account = AddInput(w, atlas, "Account", "请输入账号 account", new Vector2(0, 40), InputType.Standard, InputValidation.Alphanumeric);
        var password = AddInput(w, atlas, "Password", "请输入密码 password", new Vector2(0, -30), InputType.Password, InputValidation.None);
        password.Value = "secret12";
        // From here on the controller sets the bar's value and text each frame, so the 0% above is
        // only the starting text.
        controller.Watch(bar, barText, account);

        UiFactory.AddLabel(w, "Markup", "[ffd040]金币[-] ×1200  [60ff60]经验[-] +35  [ff7070]Lv.12[-]", 24, 4, new Vector2(0, -95), Color32.White);
        var frame = UiFactory.AddSprite(w, "Sliced", atlas, DefaultSkin.Frame, 150, 90, 3, new Vector2(-110, -185));
        UiFactory.AddLabel(frame.Transform, "Text", "九宫格\nsliced", 20, 4, default, Cream);
        var gem = UiFactory.AddSprite(w, "Simple", atlas, DefaultSkin.Gem, 10, 10, 4, new Vector2(10, -185), SpriteType.Simple);
        gem.MakePixelPerfect();
        var window = UiFactory.AddWidget<TextureWidget>(w, "UvRect", 110, 90, 4, new Vector2(125, -185));
        window.Texture = backdrop;
        window.UvRect = new Vector4(0.3f, 0.5f, 0.4f, 0.5f);
    }

    /// <summary>
    /// Sprite, collider and TextInput share one object, and the child label displays the text. Its
    /// left pivot at -155 starts the text 15 units inside the 340 wide box. The 16 character limit
    /// applies to both fields built here.
    /// </summary>
    private static TextInput AddInput(Transform parent, Atlas atlas, string name, string placeholder, Vector2 at, InputType type, InputValidation validation)
    {
        var bg = UiFactory.AddSprite(parent, name, atlas, DefaultSkin.Input, 340, 52, 3, at);
        UiFactory.AddCollider(bg.SceneObject);
        var label = UiFactory.AddLabel(bg.Transform, "Label", "", 24, 4, new Vector2(-155, 0), Color32.White);
        label.Pivot = Pivot.Left;
        var input = bg.SceneObject.AddComponent<TextInput>();
        input.Label = label;
        input.DefaultText = placeholder;
        input.InputType = type;
        input.Validation = validation;
        input.CharacterLimit = 16;
        return input;
    }

    /// <summary>
    /// Sets up two separate things in one window: a clipped scroll view whose list reuses its
    /// cards, and below it a card that can be dragged onto two slots. The list works through two
    /// callbacks, one run when a card is made and one when a card is given an item.
    /// </summary>
    private static void BuildList(Transform parent, Atlas atlas, GalleryController controller)
    {
        var w = Window(parent, "List", "滚动列表与拖放", atlas, new Vector2(450, -10), 10);
        var view = UiFactory.AddChild(w, "ScrollView");
        view.Transform.LocalPosition = new Vector3(0, 70, 0);
        var panel = view.AddComponent<Panel>();
        panel.Depth = 20;
        panel.Clipping = PanelClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 360, 300);
        panel.ClipSoftness = new Vector2(0, 24);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Movement = ScrollMovement.Vertical;
        var content = UiFactory.AddChild(view.Transform, "Items");
        // Centre of the first card. At 166 by 100 its left edge lies at -170 and its top at 145,
        // just inside the 360 by 300 clip region.
        content.Transform.LocalPosition = new Vector3(-87, 95, 0);
        // ten thousand items on a dozen or so recycled cards, filled the way script-written screens fill them
        var items = content.AddComponent<UIListLayoutTiled>();
        // The cells are 10 units larger than the card in both directions, which leaves the gaps
        // between cards.
        items.cellWidth = 176;
        items.cellHeight = 110;
        items.columnLimit = 2;
        // One-time setup of a card. The click handler belongs here and not in onUpdate, where a
        // reused card would gain another handler with each refill and report one click several
        // times.
        items.onCreate = new Callback(args =>
        {
            var card = (SceneObject)args[0]!;
            // The template names its sprites but no atlas, so every sprite of the card gets it
            // here; passing true includes inactive children.
            foreach (var sprite in card.GetComponentsInChildren<Sprite>(true)) sprite.Atlas = atlas;
            card.GetComponent<Button>()!.Clicked += controller.OnItemClicked;
        });
        // Runs again whenever a card is given another item, so it must overwrite everything that
        // differs between items. The index has to arrive as a boxed int, or the cast throws.
        items.onUpdate = new Callback(args =>
        {
            var card = (SceneObject)args[0]!;
            var index = (int)args[1]!;
            // The controller prints this name when the card is clicked, so it must follow the item
            // now shown. Item 7 becomes "Item07", and larger numbers keep all their digits.
            card.Name = $"Item{index:00}";
            // The remainder is taken after the multiplication and keeps red within 120 to 254 and
            // green within 121 to 255, so the byte casts can't wrap. Item 13 gives red 120 + 143 %
            // 135 = 128 and green 255 - 156 % 135 = 234.
            card.Transform.Find("Icon")!.SceneObject.GetComponent<Sprite>()!.Color = new Color32((byte)(120 + index * 11 % 135), (byte)(255 - index * 12 % 135), 255);
            // Stars run from 1 to 5 and start over, counting items from 1: item 5 has 5 stars,
            // item 6 has 1.
            card.Transform.Find("Name")!.SceneObject.GetComponent<Label>()!.Text = $"物品 {index}\n[ffd040]★{(index - 1) % 5 + 1}[-]";
        });
        items.ItemRenderer = SceneTemplate.Parse("Item", CardTemplate, "GalleryItem.prefab");
        // Set after the callbacks, cell sizes and template, so that cards made because of the
        // count find all of them in place.
        items.DataCount = 10_000;
        controller.Watch(scroll);

        var dropHint = UiFactory.AddLabel(w, "DropHint", "拖放: 无", 22, 4, new Vector2(0, -120), Cream);
        // The names matter: GalleryCard settles only on objects whose name starts with "Slot".
        // Both slots are siblings of the card, as it needs for using their local positions.
        var slotA = UiFactory.AddSprite(w, "SlotA", atlas, DefaultSkin.Slot, 96, 110, 2, new Vector2(-40, -195));
        var slotB = UiFactory.AddSprite(w, "SlotB", atlas, DefaultSkin.Slot, 96, 110, 2, new Vector2(100, -195));
        UiFactory.AddCollider(slotA.SceneObject);
        UiFactory.AddCollider(slotB.SceneObject);
        var cardObj = UiFactory.AddChild(w, "DragCard");
        cardObj.Transform.LocalPosition = new Vector3(-150, -195, 0);
        var cardPanel = cardObj.AddComponent<Panel>();
        // Above the list's panel at 20 and the windows at 10, so the card stays in front while it
        // is dragged across them.
        cardPanel.Depth = 30;
        var cardSprite = cardObj.AddComponent<Sprite>();
        cardSprite.Atlas = atlas;
        cardSprite.SpriteName = DefaultSkin.Card;
        cardSprite.Type = SpriteType.Sliced;
        cardSprite.Width = 88;
        cardSprite.Height = 104;
        UiFactory.AddLabel(cardObj.Transform, "Label", "拖我\nDrag", 22, 2, default, Color32.White);
        UiFactory.AddCollider(cardObj);
        var item = cardObj.AddComponent<GalleryCard>();
        // Read only after the position was set above; otherwise the card would glide back to the
        // window's centre.
        item.Home = cardObj.Transform.LocalPosition;
        // Names whatever surface was hit, even one that is no slot and from which the card glides
        // home.
        item.Released += surface => dropHint.Text = surface is null ? "拖放: 无" : $"拖放: [60ff60]{surface.Name}[-]";
    }

    /// <summary>
    /// The object names "Icon" and "Name" are looked up by onUpdate, so renaming them here breaks
    /// the filling of cards. The collider has the size of the root sprite, making the whole card
    /// clickable, and DragScrollView lets a drag that begins on a card move the list.
    /// </summary>
    private const string CardTemplate = """
        object Item
          component Sprite
            SpriteName = frame
            Type = Sliced
            Width = 166
            Height = 100
            Depth = 1
          end
          component BoxCollider
            Size = 166 100 0
          end
          component DragScrollView
          end
          component Button
          end
          object Icon
            position -45 0 0
            component Sprite
              SpriteName = gem
              Type = Simple
              Width = 48
              Height = 48
              Depth = 2
            end
          end
          object Name
            position 25 0 0
            component Label
              FontSize = 22
              Depth = 3
              Overflow = ResizeFreely
              Color = #FAF0DC
            end
          end
        end
        """;

    /// <summary>A C# stand-in for the script functions a list calls in script mode.</summary>
    private sealed class Callback(Action<object?[]> body) : IScriptFunction
    {
        public void Call(params object?[] args) => body(args);
    }

    private static void BuildTweens(Transform parent, Atlas atlas)
    {
        var strip = UiFactory.AddChild(parent, "Tweens");
        strip.Transform.LocalPosition = new Vector3(0, -330, 0);
        var p = strip.AddComponent<Panel>();
        p.Depth = 40;
        var spin = UiFactory.AddSprite(strip.Transform, "Spin", atlas, DefaultSkin.Gem, 44, 44, 1, new Vector2(-420, 0), SpriteType.Simple);
        var rot = spin.SceneObject.AddComponent<TweenRotation>();
        rot.From = 0;
        // A full turn ends at the angle where it began, so the loop restarts without a visible
        // jump. At 3 seconds a turn it spins 120 degrees a second.
        rot.To = -360;
        rot.Duration = 3f;
        rot.Style = TweenStyle.Loop;
        var pulse = UiFactory.AddLabel(strip.Transform, "Pulse", "缩放 Scale", 26, 1, new Vector2(-220, 0), Gold);
        var scale = pulse.SceneObject.AddComponent<TweenScale>();
        scale.From = Vector3.One;
        scale.To = new Vector3(1.25f, 1.25f, 1f);
        scale.Duration = 0.8f;
        scale.Curve = TweenCurve.EaseInOut;
        scale.Style = TweenStyle.PingPong;
        var fade = UiFactory.AddLabel(strip.Transform, "Fade", "淡入淡出 Fade", 26, 1, new Vector2(0, 0), Cream);
        var alpha = fade.SceneObject.AddComponent<TweenAlpha>();
        alpha.From = 1f;
        alpha.To = 0.15f;
        alpha.Duration = 1.2f;
        alpha.Style = TweenStyle.PingPong;
        var hop = UiFactory.AddSprite(strip.Transform, "Bounce", atlas, DefaultSkin.Gem, 40, 40, 1, new Vector2(230, 0), SpriteType.Simple);
        var move = hop.SceneObject.AddComponent<TweenPosition>();
        // The tween's own range replaces the position given at creation: the gem moves between x =
        // 200 and 330 at a height of 20.
        move.From = new Vector3(200, 20, 0);
        move.To = new Vector3(330, 20, 0);
        move.Duration = 1.4f;
        move.Curve = TweenCurve.BounceOut;
        move.Style = TweenStyle.PingPong;
        UiFactory.AddLabel(strip.Transform, "BounceLabel", "弹跳 Bounce", 22, 1, new Vector2(420, 0), Cream);
    }

    /// <summary>A chip pinned to the top-left corner of the measured screen: a gold count and a level bar that fills twice per lap.</summary>
    private static void BuildCounters(World world, Transform parent, Atlas atlas)
    {
        ScreenMeasure.Apply(world.Screen.Width, world.Screen.Height);
        var chip = UiFactory.AddChild(parent, "Counters");
        chip.AddComponent<Panel>().Depth = 50;
        var anchor = chip.AddComponent<UIAnchorCenter>();
        anchor.side = UIAnchor.Side.TopLeft;
        anchor.offset = new Vector2(24, -22);
        var box = chip.AddComponent<UILayoutBox>();
        box.gap = 8;
        var gold = UiFactory.AddLabel(chip.Transform, "Gold", "0", 26, 2, default, Gold);
        gold.Pivot = Pivot.TopLeft;
        var barBg = UiFactory.AddSprite(chip.Transform, "Level", atlas, DefaultSkin.BarBackground, 200, 18, 1);
        barBg.Pivot = Pivot.TopLeft;
        // The track's pivot is its top-left corner, so half its height of 18 down, at -9, is where
        // the left-pivoted fill lines up with it.
        var barFg = UiFactory.AddSprite(barBg.Transform, "Foreground", atlas, DefaultSkin.BarForeground, 200, 18, 2, new Vector2(0, -9));
        barFg.Pivot = Pivot.Left;
        var bar = barBg.SceneObject.AddComponent<ProgressBar>();
        bar.Foreground = barFg;
        bar.Background = barBg;
        bar.Value = 0.2f;
        // Requested once both children exist, so that the layout includes the label and the bar.
        box.layoutNow = true;

        var targets = new[] { 12_800, 350, 99_999 };
        var lap = 0;
        // Starts one lap and passes itself on as the number tween's completion callback, so laps
        // follow each other without a timer. The bar tween gets no callback, or each lap would
        // start the next one twice.
        void Next()
        {
            lap++;
            // The counter is raised first, so lap 1 shows 350, lap 2 shows 99,999 and lap 3 shows
            // 12,800. The bar alternates between 0.7 on odd laps and 0.2 on even ones.
            UITweenNumber.Begin(gold, targets[lap % targets.Length], "N0", 1.5f, " 金币", false, Next);
            UITweenBar.Begin(bar, lap % 2 == 0 ? 0.2f : 0.7f, 1.5f, 2, null);
        }
        Next();
    }

    /// <summary>
    /// The top-right corner: two heroes of the skeleton bundle (one walking, one idling and striking, its strikes
    /// counted from the skeleton's event) and a coin spinning over the frames of the animation atlas. Both come from
    /// the resource tree (the data folder's, or the content build's "out/content/tree"); without one a hint says so.
    /// </summary>
    private static void BuildAnimations(Transform parent, Atlas atlas)
    {
        var corner = UiFactory.AddChild(parent, "Animations");
        corner.AddComponent<Panel>().Depth = 60;
        var anchor = corner.AddComponent<UIAnchorCenter>();
        anchor.side = UIAnchor.Side.TopRight;
        anchor.offset = new Vector2(-200, -95);
        var tree = ContentTree();
        // Without a content tree both bundles stay null, and the single test further down covers
        // every missing piece.
        var heroBundle = tree is null ? null : AssetBundle.LoadFromFile(Path.Combine(tree, "spine", "hero.vessk3d"));
        var effectBundle = tree is null ? null : AssetBundle.LoadFromFile(Path.Combine(tree, "ui", "animation.vessk3d"));
        var hero = heroBundle is null ? null
            : SpineAssets.Read(heroBundle.LoadAsset<SkeletonData>("10001_SkeletonData"), "10001_SkeletonData", heroBundle.LoadAsset<SpriteAtlas>);
        var coins = UiAtlases.FromAsset(effectBundle?.LoadAsset<SpriteAtlas>("CoinAtlas"));
        // Either asset missing drops the whole corner, including the skeleton demos built at the
        // end of this method.
        if (hero is null || coins is null)
        {
            UiFactory.AddLabel(corner.Transform, "Hint", "动画: 先运行内容构建 (dotnet run --project src/ContentBuild)", 18, 1, new Vector2(-20, 40), Cream);
            return;
        }

        var walker = AddHero(corner.Transform, "Walker", hero, new Vector2(160, -10));
        // Must follow AddHero, which sets a positive scale of its own.
        walker.Transform.LocalScale = new Vector3(-38, 38, 1); // mirrored: facing the fighter
        walker.Loop = true;
        walker.AnimationName = "move";
        var fighter = AddHero(corner.Transform, "Fighter", hero, new Vector2(40, -10));
        fighter.Skeleton!.SetSkin("gold");
        // A new skin shows its attachments only after the slots are reset to the setup pose.
        fighter.Skeleton.SetSlotsToSetupPose();
        var state = fighter.State!;
        state.SetAnimation(0, "idle", true);
        var strikes = UiFactory.AddLabel(corner.Transform, "Strikes", "斩击 ×0", 18, 3, new Vector2(-75, 20), Gold);
        var count = 0;
        var idlePasses = 0;
        // Raised before it is shown, so the first "Effects" event reads 1.
        state.Event += (_, e) => { if (e.Name == "Effects") strikes.Text = $"斩击 ×{++count}"; };
        state.Complete += entry =>
        {
            // A looping animation completes once per pass, and each second idle pass starts a
            // strike. The end of "atk" fails the name test first and so isn't counted: idle, idle,
            // strike, idle, idle, strike.
            if (entry.AnimationName != "idle" || ++idlePasses % 2 != 0) return;
            state.SetAnimation(0, "atk", false);
            // Queued behind the strike; a delay of 0 lets idle begin when the strike ends. Without
            // it the fighter would not return to idle, and no further strike would follow.
            state.AddAnimation(0, "idle", true, 0f);
        };

        var coin = UiFactory.AddSprite(corner.Transform, "Coin", coins, "coin_01", 48, 48, 2, new Vector2(-150, 22), SpriteType.Simple);
        var spin = coin.SceneObject.AddComponent<UIAnimation>();
        // Has to match the frame names in the coin atlas, whose "coin_01" is the sprite's first
        // picture.
        spin.prefix = "coin_";
        spin.framerate = 12;
        spin.Play();
        GallerySkeletonDemos.Build(parent, atlas, hero);
    }

    private static SkeletonAnimation AddHero(Transform parent, string name, SkeletonDataAsset data, Vector2 at)
    {
        var hero = UiFactory.AddWidget<SkeletonAnimation>(parent, name, 100, 250, 1, at);
        // the data is in hundredths of a layout unit, as heroes shown at scale 1 expect: 38 gives a 0.38 hero
        hero.Transform.LocalScale = new Vector3(38, 38, 1);
        hero.SkeletonDataAsset = data;
        // Needs the data asset assigned first. Callers use Skeleton and State directly after this
        // method returns, so initialising can't be left until later.
        hero.Initialize(false);
        return hero;
    }

    /// <summary>
    /// The bundle folder of the resource tree in the data folder, or else of the content build in the repository this
    /// program runs from; none when neither has the heroes.
    /// </summary>
    private static string? ContentTree()
    {
        // The data folder wins, but only if it really holds the hero bundle.
        if (File.Exists(Path.Combine(Shell.Util.Util.DataPathAssetBundle, "spine", "hero.vessk3d"))) return Shell.Util.Util.DataPathAssetBundle;
        // The working directory is tried first, then the program's own folder, each followed
        // upwards to the drive's root.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) continue;
                var tree = Path.Combine(dir.FullName, "out", "content", "tree", "assetbundle");
                // The nearest folder holding Game.slnx settles the search: if it has no built
                // tree, the result is null and the second starting point isn't tried.
                return Directory.Exists(tree) ? tree : null;
            }
        }
        return null;
    }
}
