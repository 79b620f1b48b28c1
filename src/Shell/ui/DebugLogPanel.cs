using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// The newest debug log lines over every screen, bottom-left, in the game's own glyph atlas (so Chinese lines read
/// as they stand), on a dark translucent band so they read over any screen. A panel above all others under the UI
/// root; it takes no touches. Main thread only.
/// </summary>
public sealed class DebugLogPanel : Behaviour
{
    public const int LineCount = 12;
    public const int Depth = 30000;
    private const int FontSize = 16;
    private const float LineHeight = 20f;
    private const float Margin = 8f;

    private const float Padding = 4f;
    private readonly List<Label> mLabels = new();
    private Sprite? mBackground;
    private int mSeenVersion = -1;

    /// <summary>Puts the overlay under <paramref name="root"/>.</summary>
    public static DebugLogPanel AddTo(UiRoot root) => UiFactory.AddChild(root.Transform, "Debug Log").AddComponent<DebugLogPanel>();

    public IReadOnlyList<Label> Lines => mLabels;

    protected override void OnCreate()
    {
        SceneObject.AddComponent<Panel>().Depth = Depth;
        mBackground = UiFactory.AddSprite(Transform, "Background", PopupSkin.Atlas, PopupSkin.White, 1, 1, 0, type: SpriteType.Simple);
        mBackground.Pivot = Pivot.BottomLeft;
        mBackground.Color = new Color32(0, 0, 0, 150);
        for (var i = 0; i < LineCount; i++)
        {
            var label = UiFactory.AddLabel(Transform, "Line" + i, "", FontSize, 1, color: new Color32(230, 230, 210));
            label.Pivot = Pivot.BottomLeft;
            label.Effect = LabelEffect.Shadow;
            label.EffectColor = new Color32(0, 0, 0, 160);
            mLabels.Add(label);
        }
    }

    protected override void OnLateFrame()
    {
        var root = Transform.Parent?.SceneObject.GetComponent<UiRoot>();
        var left = -(root?.ActiveWidth ?? 1334) / 2f + Margin;
        var bottom = -UiRoot.ManualHeight / 2f + Margin;
        var version = DebugLog.Version;
        var lines = version == mSeenVersion ? null : DebugLog.Snapshot(LineCount);
        mSeenVersion = version;
        for (var i = 0; i < mLabels.Count; i++)
        {
            // the newest line sits at the bottom
            var label = mLabels[i];
            var position = new Vector3(left, bottom + (LineCount - 1 - i) * LineHeight, 0f);
            if (label.Transform.LocalPosition != position) label.Transform.LocalPosition = position;
            if (lines is null) continue;
            var index = lines.Length - LineCount + i;
            label.Text = index >= 0 ? lines[index] : "";
        }
        if (lines is not null) FitBackground(left, bottom);
    }

    /// <summary>The band behind the shown lines: as wide as the longest, as high as the lines from the first shown one down.</summary>
    private void FitBackground(float left, float bottom)
    {
        if (mBackground is null) return;
        var width = 0f;
        var first = -1;
        for (var i = 0; i < mLabels.Count; i++)
        {
            if (mLabels[i].Text.Length == 0) continue;
            if (first < 0) first = i;
            width = MathF.Max(width, mLabels[i].PrintedSize.X);
        }
        mBackground.Enabled = first >= 0;
        if (first < 0) return;
        mBackground.Transform.LocalPosition = new Vector3(left - Padding, bottom - Padding, 0f);
        mBackground.Width = (int)MathF.Ceiling(width + 2 * Padding);
        mBackground.Height = (int)MathF.Ceiling((LineCount - first - 1) * LineHeight + FontSize + 2 * Padding + 4f);
    }
}
