using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Shell.Ui;
using Widgets;

namespace Shell.Util;

public sealed partial class SceneHelper
{
    public static Label? GetLabel(object? start, string subnode) => Get<Label>(start, subnode);

    public static Sprite? GetSprite(object? start, string subnode) => Get<Sprite>(start, subnode);

    public static Button? GetButton(object? start, string subnode) => Get<Button>(start, subnode);

    /// <summary>The transform of the first UI root, or none when there is none.</summary>
    public static Transform? GetUIRoot() =>
        World.HasCurrent && UiSystem.For(World.Current).Roots is [var first, ..] ? first.Transform : null;

    /// <summary>The button whose event is being handled.</summary>
    public static Button? GetCurrentButton => Button.Current;

    /// <summary>The pivot offset of a bottom-left pivot.</summary>
    public static Vector2 GetPivotOffsetBottomLeft => PivotMath.Offset(Pivot.BottomLeft);

    /// <summary>Returns to login 0.1 s later through the delayed-call behaviour on <paramref name="go"/>.</summary>
    public static void ReturnLogin(SceneObject go) =>
        UIDelayCall.Begin(go, 0.1f, () => GameManager.GetInstance().RetrunLogin());
}
