using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// The pointer and keyboard as seen by this frame. Positions are pixels with the origin at the bottom-left
/// corner of the screen and y growing upwards. The host feeds it before each frame.
/// Button and key changes are latched in arrival order: a press and release that both came between two frames show
/// as a press in one frame and a release in the next, so no tap is lost. Each frame takes queued changes until one
/// would change a button or key a second time, or would release one after a press; the rest wait for the following
/// frame. So a chord typed between two frames keeps its modifier held in the frame its key goes down.
/// </summary>
public sealed class PointerAndKeys
{
    private const int ButtonCount = 3;
    private readonly bool[] mHeld = new bool[ButtonCount];
    private readonly bool[] mDown = new bool[ButtonCount];
    private readonly bool[] mUp = new bool[ButtonCount];
    private readonly HashSet<Key> mKeysHeld = new();
    private readonly HashSet<Key> mKeysDown = new();
    private readonly HashSet<Key> mKeysUp = new();
    private readonly HashSet<Key> mKeysRepeated = new();
    private readonly StringBuilder mTyped = new();
    private readonly StringBuilder mPendingTyped = new();
    private readonly Queue<Change> mPending = new();
    private readonly HashSet<int> mChangedThisFrame = new();
    private bool mFrameBegun;

    public Vector2 PointerPosition { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed during this frame (committed input-method text included).</summary>
    public string TypedText => mTyped.ToString();

    public bool GetButton(int button) => (uint)button < ButtonCount && mHeld[button];

    public bool GetButtonDown(int button) => (uint)button < ButtonCount && mDown[button];

    public bool GetButtonUp(int button) => (uint)button < ButtonCount && mUp[button];

    public bool GetKey(Key key) => mKeysHeld.Contains(key);

    /// <summary>Whether the key went down this frame (its first press, not the keyboard's repeat).</summary>
    public bool GetKeyDown(Key key) => mKeysDown.Contains(key);

    public bool GetKeyUp(Key key) => mKeysUp.Contains(key);

    /// <summary>Whether the key went down or repeated while held this frame: what editing keys act on.</summary>
    public bool GetKeyDownOrRepeat(Key key) => mKeysDown.Contains(key) || mKeysRepeated.Contains(key);

    public bool IsShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public bool IsControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public bool IsAltHeld => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    public void SetPointer(Vector2 position) => PointerPosition = position;

    /// <summary>Queues a button change; it shows from the next frame on.</summary>
    public void SetButton(int button, bool held)
    {
        if ((uint)button < ButtonCount) mPending.Enqueue(new Change(button, null, held, false));
    }

    /// <summary>Queues a key change; it shows from the next frame on.</summary>
    public void SetKey(Key key, bool held) => mPending.Enqueue(new Change(-1, key, held, false));

    /// <summary>Queues the keyboard's repeat of a held key.</summary>
    public void RepeatKey(Key key) => mPending.Enqueue(new Change(-1, key, true, true));

    public void AddScroll(float delta) => ScrollDelta += delta;

    public void AddTyped(char c) => mPendingTyped.Append(c);

    /// <summary>Takes this frame's share of the queued changes; once per frame, whoever asks first.</summary>
    internal void BeginFrame()
    {
        if (mFrameBegun) return;
        mFrameBegun = true;
        mTyped.Append(mPendingTyped);
        mPendingTyped.Clear();
        mChangedThisFrame.Clear();
        var pressed = false;
        while (mPending.TryPeek(out var change))
        {
            var id = change.Key is { } k ? ButtonCount + (int)k : change.Button;
            // a release after a press waits: Ctrl+A typed between two frames shows Ctrl held while A goes down
            if (!change.Repeat && !change.Held && pressed) break;
            if (!change.Repeat && !mChangedThisFrame.Add(id)) break;
            pressed |= change.Held && !change.Repeat;
            mPending.Dequeue();
            if (change.Key is { } key) ApplyKey(key, change.Held, change.Repeat);
            else ApplyButton(change.Button, change.Held);
        }
    }

    private void ApplyButton(int button, bool held)
    {
        if (mHeld[button] == held) return;
        mHeld[button] = held;
        if (held) mDown[button] = true;
        else mUp[button] = true;
    }

    private void ApplyKey(Key key, bool held, bool repeat)
    {
        if (repeat)
        {
            if (mKeysHeld.Contains(key)) mKeysRepeated.Add(key);
            return;
        }
        if (held && mKeysHeld.Add(key)) mKeysDown.Add(key);
        else if (!held && mKeysHeld.Remove(key)) mKeysUp.Add(key);
    }

    /// <summary>Clears the edge states at the end of a frame.</summary>
    internal void EndFrame()
    {
        Array.Clear(mDown);
        Array.Clear(mUp);
        mKeysDown.Clear();
        mKeysUp.Clear();
        mKeysRepeated.Clear();
        mTyped.Clear();
        ScrollDelta = 0;
        mFrameBegun = false;
    }

    private readonly record struct Change(int Button, Key? Key, bool Held, bool Repeat);
}
