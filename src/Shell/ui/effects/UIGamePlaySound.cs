using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Plays <see cref="audioClip"/> when the widget on its object is clicked, hovered, pressed, enabled or disabled, as
/// <see cref="trigger"/> says. Pointer events play only while a button on the same object (if any) is enabled; only a
/// click asks the audio manager's sound switch. The clip plays as a one-shot at the object, leaving the audio
/// manager's channels alone. Main thread only.
/// </summary>
public sealed class UIGamePlaySound : Behaviour, IPointerEvents
{
    public enum Trigger
    {
        OnClick = 0,
        OnMouseOver = 1,
        OnMouseOut = 2,
        OnPress = 3,
        OnRelease = 4,
        Custom = 5,
        OnEnable = 6,
        OnDisable = 7,
    }

    public AudioClip? audioClip;
    public Trigger trigger = Trigger.OnClick;
    public float volume = 1f;
    public float pitch = 1f;
    private bool mIsOver;

    /// <summary>Plays the clip whatever the trigger and switches.</summary>
    public void Play()
    {
        if (audioClip is null) return;
        AudioSource.PlayClipAtPoint(SceneObject.World, audioClip, Transform.Position, volume, pitch);
    }

    private bool CanPlay
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var button = SceneObject.GetComponent<Button>();
            return button is null || (button.IsActiveAndEnabled && button.IsEnabled);
        }
    }

    protected override void OnEnable()
    {
        if (trigger == Trigger.OnEnable) Play();
    }

    protected override void OnDisable()
    {
        if (trigger == Trigger.OnDisable) Play();
    }

    void IPointerEvents.OnClick()
    {
        if (AudioManager.GetInstance().IsSound && CanPlay && trigger == Trigger.OnClick) Play();
    }

    void IPointerEvents.OnHover(bool isOver) => Hover(isOver);

    void IPointerEvents.OnPress(bool isPressed)
    {
        if (trigger == Trigger.OnPress)
        {
            if (mIsOver == isPressed) return;
            mIsOver = isPressed;
        }
        if (CanPlay && ((isPressed && trigger == Trigger.OnPress) || (!isPressed && trigger == Trigger.OnRelease))) Play();
    }

    /// <summary>A pointer has no controller scheme, so only losing the selection counts, as leaving the widget.</summary>
    void IPointerEvents.OnSelect(bool selected)
    {
        if (CanPlay && !selected) Hover(false);
    }

    private void Hover(bool isOver)
    {
        if (trigger == Trigger.OnMouseOver)
        {
            if (mIsOver == isOver) return;
            mIsOver = isOver;
        }
        if (CanPlay && ((isOver && trigger == Trigger.OnMouseOver) || (!isOver && trigger == Trigger.OnMouseOut))) Play();
    }
}
