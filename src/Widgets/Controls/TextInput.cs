using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// A one-line text field, edited the way desktop fields are: selected by a press on its collider (which also puts
/// the caret under the pointer; dragging selects), it takes typed and input-method text at the caret, moves the
/// caret with Left/Right/Home/End (Shift selects), deletes with Backspace/Delete (held keys repeat), selects all,
/// copies, cuts and pastes with Ctrl+A/C/X/V through the system clipboard, moves to the next or previous field of
/// its screen with Tab/Shift+Tab, and on Enter raises <see cref="Submitted"/> and clicks <see cref="SubmitTarget"/>.
/// A password field shows "*" per character and never copies. The placeholder <see cref="DefaultText"/> shows while
/// the value is empty and the field is not selected. A character limit is shown on <see cref="LimitLabel"/> as
/// "count/limit", which turns red for a moment when input was cut at the limit.
/// </summary>
public class TextInput : Behaviour, IPointerEvents
{
    private const float LimitWarningSeconds = 1f;
    private static readonly Color32 mLimitWarningColor = new(255, 90, 80);
    private string mValue = "";
    private bool mSelected;
    private float mBlink;
    private int mCaret;
    private int mAnchor;
    private float mLimitWarning;
    private Color32? mLimitColor;
    private Sprite? mHighlight;
    private int mSelectedFrame = -1;
    private Label? mLimitLabel;

    public Label? Label { get; set; }
    public string DefaultText { get; set; } = "";
    public Color32 DefaultColor { get; set; } = new(150, 150, 150);
    public Color32 ActiveColor { get; set; } = Color32.White;
    public Color32 SelectionColor { get; set; } = new(80, 140, 255, 150);
    public InputType InputType { get; set; }
    public InputValidation Validation { get; set; }

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Where "count/limit" shows; none shows nothing.</summary>
    public Label? LimitLabel
    {
        get => mLimitLabel;
        set
        {
            mLimitLabel = value;
            mLimitColor = value?.Color;
            UpdateLabel();
        }
    }

    /// <summary>The screen's main action (a button), clicked as by the pointer when Enter is pressed in the field.</summary>
    public SceneObject? SubmitTarget { get; set; }

    public bool IsSelected
    {
        get => mSelected;
        set
        {
            if (mSelected == value) return;
            mSelected = value;
            mBlink = 0f;
            if (value)
            {
                mCaret = mValue.Length;
                mAnchor = mCaret;
                // the keys that brought the focus here (Tab) are not this field's to act on
                mSelectedFrame = SceneObject.World.Time.FrameCount;
            }
            // keep the camera's keyboard focus in step, so the next press selects again; one field has the keyboard
            if (UiSystem.For(SceneObject.World).InputCamera is { } camera)
            {
                if (value)
                {
                    var previous = camera.Touch.Selected;
                    camera.Touch.Selected = SceneObject;
                    if (previous is not null && previous != SceneObject && previous.GetComponent<TextInput>() is { } other) other.IsSelected = false;
                }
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
            mCaret = Math.Min(mCaret, mValue.Length);
            mAnchor = Math.Min(mAnchor, mValue.Length);
            UpdateLabel();
            Changed?.Invoke(this);
        }
    }

    /// <summary>The caret's place, in characters of <see cref="Value"/>.</summary>
    public int Caret => mCaret;

    /// <summary>The selected text; empty when nothing is selected.</summary>
    public string SelectedText => mValue[SelectionStart..SelectionEnd];

    private int SelectionStart => Math.Min(mCaret, mAnchor);
    private int SelectionEnd => Math.Max(mCaret, mAnchor);

    protected override void OnStart()
    {
        if (Label is not null) Label.SupportEncoding = false;
        UpdateLabel();
    }

    protected override void OnFrame()
    {
        if (mSelected && mSelectedFrame != SceneObject.World.Time.FrameCount) Edit();
        UpdateLimitWarning();
    }

    private void Edit()
    {
        var input = SceneObject.World.Input;
        if (input.GetKeyDown(Key.Tab))
        {
            MoveFocus(input.IsShiftHeld ? -1 : 1);
            return;
        }
        if (!input.IsAltHeld && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)))
        {
            Submitted?.Invoke(this);
            IsSelected = false;
            if (SubmitTarget is { } target && UiSystem.For(SceneObject.World).InputCamera is { } camera)
                camera.Send(target, static h => h.OnClick());
            return;
        }
        if (input.IsControlHeld) Shortcuts(input);
        else if (input.TypedText.Length > 0) Insert(input.TypedText);
        Editing(input);
        var before = mBlink < 0.5f;
        mBlink = (mBlink + SceneObject.World.Time.UnscaledDeltaTime) % 1f;
        if (before != mBlink < 0.5f) UpdateLabel();
    }

    private void Shortcuts(PointerAndKeys input)
    {
        var services = SceneObject.World.Services;
        if (input.GetKeyDown(Key.A)) Select(0, mValue.Length);
        else if (input.GetKeyDown(Key.C) && CanCopy) services.SetClipboardText(SelectedText);
        else if (input.GetKeyDown(Key.X) && CanCopy && SelectionEnd > SelectionStart)
        {
            services.SetClipboardText(SelectedText);
            Insert("");
        }
        else if (input.GetKeyDownOrRepeat(Key.V)) Insert(services.GetClipboardText());
    }

    private bool CanCopy => InputType != InputType.Password;

    private void Editing(PointerAndKeys input)
    {
        var shift = input.IsShiftHeld;
        if (input.GetKeyDownOrRepeat(Key.Backspace))
        {
            if (SelectionEnd == SelectionStart && mCaret > 0) mAnchor = Step(mCaret, -1);
            Insert("");
        }
        if (input.GetKeyDownOrRepeat(Key.Delete))
        {
            if (SelectionEnd == SelectionStart && mCaret < mValue.Length) mAnchor = Step(mCaret, 1);
            Insert("");
        }
        if (input.GetKeyDownOrRepeat(Key.Left)) MoveCaret(SelectionEnd > SelectionStart && !shift ? SelectionStart : Step(mCaret, -1), shift);
        if (input.GetKeyDownOrRepeat(Key.Right)) MoveCaret(SelectionEnd > SelectionStart && !shift ? SelectionEnd : Step(mCaret, 1), shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(mValue.Length, shift);
    }

    /// <summary>The index one character before or after <paramref name="at"/>, keeping surrogate pairs whole.</summary>
    private int Step(int at, int direction)
    {
        var next = Math.Clamp(at + direction, 0, mValue.Length);
        if (next > 0 && next < mValue.Length && char.IsLowSurrogate(mValue[next]) && char.IsHighSurrogate(mValue[next - 1]))
            next += direction;
        return next;
    }

    private void MoveCaret(int to, bool extend)
    {
        mCaret = Math.Clamp(to, 0, mValue.Length);
        if (!extend) mAnchor = mCaret;
        mBlink = 0f;
        UpdateLabel();
    }

    private void Select(int from, int to)
    {
        mAnchor = from;
        mCaret = to;
        UpdateLabel();
    }

    /// <summary>Replaces the selection with the accepted characters of <paramref name="text"/>; the caret ends after them.</summary>
    private void Insert(string text)
    {
        var start = SelectionStart;
        var rest = mValue.Length - (SelectionEnd - start);
        var accepted = new System.Text.StringBuilder();
        var cut = false;
        foreach (var c in text)
        {
            if (!Accepts(c, start + accepted.Length)) continue;
            if (CharacterLimit > 0 && rest + accepted.Length >= CharacterLimit) { cut = true; break; }
            accepted.Append(c);
        }
        // never leave half of a surrogate pair at the limit
        if (accepted.Length > 0 && char.IsHighSurrogate(accepted[^1])) accepted.Length--;
        if (cut) mLimitWarning = LimitWarningSeconds;
        var next = mValue[..start] + accepted + mValue[SelectionEnd..];
        mCaret = mAnchor = start + accepted.Length;
        if (next == mValue) UpdateLabel();
        else Value = next;
    }

    private bool Accepts(char c, int at)
    {
        if (char.IsControl(c)) return false;
        return Validation switch
        {
            InputValidation.Integer => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !mValue.StartsWith('-')),
            InputValidation.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    /// <summary>The next (or previous) active field of the same screen, in reading order, takes the keyboard.</summary>
    private void MoveFocus(int direction)
    {
        // the screen is the nearest panel above the field (a module, a popup), or else the UI root
        var screen = Transform;
        while (screen.Parent is { } parent && screen.SceneObject.GetComponent<Panel>() is null) screen = parent;
        var fields = screen.SceneObject.GetComponentsInChildren<TextInput>()
            .Where(f => f.IsActiveAndEnabled)
            .OrderByDescending(f => MathF.Round(f.Transform.Position.Y, 3))
            .ThenBy(f => f.Transform.Position.X)
            .ToList();
        var at = fields.IndexOf(this);
        if (fields.Count < 2 || at < 0) return;
        var next = fields[(at + direction + fields.Count) % fields.Count];
        IsSelected = false;
        next.IsSelected = true;
        next.Select(0, next.mValue.Length);
    }

    private void UpdateLimitWarning()
    {
        if (LimitLabel is null || CharacterLimit <= 0) return;
        if (mLimitWarning > 0f) mLimitWarning -= SceneObject.World.Time.UnscaledDeltaTime;
        var color = mLimitWarning > 0f ? mLimitWarningColor : mLimitColor ?? LimitLabel.Color;
        if (LimitLabel.Color != color) LimitLabel.Color = color;
    }

    private void UpdateLabel()
    {
        if (LimitLabel is not null && CharacterLimit > 0) LimitLabel.Text = mValue.Length + "/" + CharacterLimit;
        if (Label is null) return;
        if (mValue.Length == 0 && !mSelected)
        {
            Label.Text = DefaultText;
            Label.Color = DefaultColor;
            ShowSelection();
            return;
        }
        var shown = InputType == InputType.Password ? new string('*', mValue.Length) : mValue;
        Label.Text = mSelected && mBlink < 0.5f ? shown[..mCaret] + "|" + shown[mCaret..] : shown;
        Label.Color = ActiveColor;
        ShowSelection();
    }

    /// <summary>A band behind the selected characters, on the field's own atlas.</summary>
    private void ShowSelection()
    {
        var has = mSelected && SelectionEnd > SelectionStart && Label is not null;
        if (!has)
        {
            if (mHighlight is not null) mHighlight.Enabled = false;
            return;
        }
        var label = Label!;
        if (mHighlight is null)
        {
            if (SceneObject.GetComponent<Sprite>()?.Atlas is not { } atlas) return;
            mHighlight = UiFactory.AddSprite(label.Transform.Parent ?? Transform, "Selection", atlas, "white", 1, 1, label.Depth - 1);
            mHighlight.Pivot = Pivot.Left;
        }
        // the caret bar, when drawn inside the selection, sits before the selection's end
        var caretInside = mSelected && mBlink < 0.5f && mCaret <= SelectionStart ? 1 : 0;
        var from = label.MeasurePrefix(CodepointCount(SelectionStart) + caretInside);
        var to = label.MeasurePrefix(CodepointCount(SelectionEnd) + caretInside);
        mHighlight.Enabled = true;
        mHighlight.Color = SelectionColor;
        mHighlight.Width = Math.Max(1, (int)MathF.Round(to - from));
        mHighlight.Height = Math.Max(1, label.FontSize + 6);
        var origin = label.Transform.LocalPosition + new Vector3(LeftEdge(label), 0f, 0f);
        mHighlight.Transform.LocalPosition = origin + new Vector3(from, 0f, 0f);
    }

    /// <summary>The label's left edge relative to its position, from its pivot.</summary>
    private static float LeftEdge(Label label) => -PivotMath.Offset(label.Pivot).X * label.Width;

    private int CodepointCount(int utf16Length)
    {
        var n = 0;
        for (var i = 0; i < utf16Length; i++)
        {
            if (!(char.IsLowSurrogate(mValue[i]) && i > 0 && char.IsHighSurrogate(mValue[i - 1]))) n++;
        }
        return n;
    }

    /// <summary>The character boundary nearest to a pointer position (pixels), in characters of <see cref="Value"/>.</summary>
    private int IndexAt(Vector2 pixel)
    {
        if (Label is null || UiSystem.For(SceneObject.World).InputCamera is not { } camera) return mValue.Length;
        var local = Label.Transform.InverseTransformPoint(camera.ScreenToWorld(pixel));
        var x = local.X - LeftEdge(Label);
        var caretShown = mSelected && mBlink < 0.5f;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= mValue.Length; i = i == mValue.Length ? i + 1 : Step(i, 1))
        {
            var count = CodepointCount(i) + (caretShown && mCaret < i ? 1 : 0);
            var d = MathF.Abs(Label.MeasurePrefix(count) - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    void IPointerEvents.OnSelect(bool selected) => IsSelected = selected;

    void IPointerEvents.OnPress(bool isPressed)
    {
        if (!isPressed || !mSelected) return;
        var at = IndexAt(SceneObject.World.Input.PointerPosition);
        MoveCaret(at, SceneObject.World.Input.IsShiftHeld);
    }

    void IPointerEvents.OnDrag(Vector2 delta)
    {
        if (!mSelected) return;
        mCaret = IndexAt(SceneObject.World.Input.PointerPosition);
        UpdateLabel();
    }
}
