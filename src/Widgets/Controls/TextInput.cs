using Engine.Input;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// A one-line text field: selected by a press on its collider, it takes typed characters, Backspace and Enter
/// (which raises <see cref="Submitted"/>), shows a blinking caret, and in password mode shows "*" for each character.
/// The placeholder <see cref="DefaultText"/> shows while the value is empty and the field is not selected.
/// </summary>
public class TextInput : Behaviour, IPointerEvents
{
    private string mValue = "";
    private bool mSelected;
    private float mBlink;

    public Label? Label { get; set; }
    public string DefaultText { get; set; } = "";
    public Color32 DefaultColor { get; set; } = new(150, 150, 150);
    public Color32 ActiveColor { get; set; } = Color32.White;
    public InputType InputType { get; set; }
    public InputValidation Validation { get; set; }

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsSelected
    {
        get => mSelected;
        set
        {
            if (mSelected == value) return;
            mSelected = value;
            mBlink = 0f;
            // keep the camera's keyboard focus in step, so the next press selects again
            if (UiSystem.For(SceneObject.World).InputCamera is { } camera)
            {
                if (value) camera.Touch.Selected = SceneObject;
                else if (camera.Touch.Selected == SceneObject) camera.Touch.Selected = null;
            }
            UpdateLabel();
        }
    }

    public event Action<TextInput>? Changed;
    public event Action<TextInput>? Submitted;

    public string Value
    {
        get => mValue;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (mValue == value) return;
            mValue = value;
            UpdateLabel();
            Changed?.Invoke(this);
        }
    }

    protected override void OnStart()
    {
        if (Label is not null) Label.SupportEncoding = false;
        UpdateLabel();
    }

    protected override void OnFrame()
    {
        if (!mSelected) return;
        var input = SceneObject.World.Input;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var text = mValue;
            foreach (var c in typed)
            {
                if (Accepts(c, text)) text += c;
            }
            Value = text;
        }
        if (input.GetKeyDown(Key.Backspace) && mValue.Length > 0) Value = mValue[..^1];
        if (input.GetKeyDown(Key.Enter))
        {
            Submitted?.Invoke(this);
            IsSelected = false;
            return;
        }
        var before = mBlink < 0.5f;
        mBlink = (mBlink + SceneObject.World.Time.UnscaledDeltaTime) % 1f;
        if (before != mBlink < 0.5f) UpdateLabel();
    }

    private bool Accepts(char c, string text)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return false;
        return Validation switch
        {
            InputValidation.Integer => char.IsAsciiDigit(c) || (c == '-' && text.Length == 0),
            InputValidation.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    private void UpdateLabel()
    {
        if (Label is null) return;
        if (mValue.Length == 0 && !mSelected)
        {
            Label.Text = DefaultText;
            Label.Color = DefaultColor;
            return;
        }
        var shown = InputType == InputType.Password ? new string('*', mValue.Length) : mValue;
        Label.Text = mSelected && mBlink < 0.5f ? shown + "|" : shown;
        Label.Color = ActiveColor;
    }

    void IPointerEvents.OnSelect(bool selected) => IsSelected = selected;
}
