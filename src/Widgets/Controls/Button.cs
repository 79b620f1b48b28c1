using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// A clickable control: tints its target widget (and swaps its sprite when sprite names are given) for the
/// normal, hover, pressed and disabled looks, and raises <see cref="Clicked"/> when pressed and released over it.
/// Needs a box collider on its object to receive the pointer.
/// </summary>
public class Button : Behaviour, IPointerEvents
{
    [ThreadStatic] private static Button? mCurrent;
    private bool mIsEnabled = true;
    private bool mHover;
    private bool mPressed;
    private bool mStarted;
    private Color32? mNormalColor;
    private string? mNormalSprite;
    private Vector3? mNormalScale;

    /// <summary>The button whose click is being raised, during the click only.</summary>
    public static Button? Current => mCurrent;

    /// <summary>The widget that shows the state; the widget on the button's object when not set.</summary>
    public Widget? Target { get; set; }

    public Color32 HoverColor { get; set; } = new(255, 245, 210);
    public Color32 PressedColor { get; set; } = new(200, 190, 170);
    public Color32 DisabledColor { get; set; } = new(128, 128, 128);
    public string? HoverSprite { get; set; }
    public string? PressedSprite { get; set; }
    public string? DisabledSprite { get; set; }

    /// <summary>Scale factor of the button's object while pressed; 1 leaves it alone.</summary>
    public float PressedScale { get; set; } = 1f;

    public event Action<Button>? Clicked;

    public ButtonState State => !mIsEnabled ? ButtonState.Disabled : mPressed ? ButtonState.Pressed : mHover ? ButtonState.Hover : ButtonState.Normal;

    /// <summary>A disabled button shows its disabled look and ignores the pointer (its collider is switched off).</summary>
    public bool IsEnabled
    {
        get => mIsEnabled;
        set
        {
            if (mIsEnabled == value) return;
            mIsEnabled = value;
            if (SceneObject.GetComponent<BoxCollider>() is { } c) c.Enabled = value;
            if (!value) { mPressed = false; mHover = false; }
            ApplyState();
        }
    }

    /// <summary>Sprite of the normal look; the target's sprite when the button started.</summary>
    public string? NormalSprite
    {
        get => mNormalSprite;
        set { mNormalSprite = value; ApplyState(); }
    }

    /// <summary>Raises the click as if the pointer had clicked.</summary>
    public void Click()
    {
        if (!mIsEnabled) return;
        var previous = mCurrent;
        mCurrent = this;
        try { Clicked?.Invoke(this); }
        finally { mCurrent = previous; }
    }

    protected override void OnStart()
    {
        mStarted = true;
        var target = ResolveTarget();
        mNormalColor ??= target?.Color;
        if (mNormalSprite is null && target is Sprite s) mNormalSprite = s.SpriteName;
        ApplyState();
    }

    private Widget? ResolveTarget() => Target ??= SceneObject.GetComponent<Widget>();

    private void ApplyState()
    {
        if (!mStarted || SceneObject.IsDestroyed) return;
        var target = ResolveTarget();
        var state = State;
        if (target is not null && mNormalColor is { } normal)
        {
            target.Color = state switch
            {
                ButtonState.Hover => Multiply(normal, HoverColor),
                ButtonState.Pressed => Multiply(normal, PressedColor),
                ButtonState.Disabled => Multiply(normal, DisabledColor),
                _ => normal,
            };
        }
        if (target is Sprite sprite)
        {
            var name = state switch
            {
                ButtonState.Hover => HoverSprite,
                ButtonState.Pressed => PressedSprite,
                ButtonState.Disabled => DisabledSprite,
                _ => null,
            };
            sprite.SpriteName = name ?? mNormalSprite ?? sprite.SpriteName;
        }
        if (PressedScale != 1f)
        {
            mNormalScale ??= Transform.LocalScale;
            Transform.LocalScale = state == ButtonState.Pressed ? mNormalScale.Value * PressedScale : mNormalScale.Value;
        }
    }

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), a.A);

    void IPointerEvents.OnHover(bool isOver)
    {
        mHover = isOver;
        ApplyState();
    }

    void IPointerEvents.OnPress(bool isPressed)
    {
        mPressed = isPressed && mIsEnabled;
        if (!isPressed) mHover = UiSystem.For(SceneObject.World).InputCamera?.Touch.Current == SceneObject;
        ApplyState();
    }

    void IPointerEvents.OnClick() => Click();
}
