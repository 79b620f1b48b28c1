using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// The pointer and keyboard as seen by this frame. Positions are pixels with the origin at the bottom-left
/// corner of the screen and y growing upwards. The host feeds it before each frame.
/// </summary>
public sealed class PointerAndKeys
{
    private const int ButtonCount = 3;
    private readonly bool[] mHeld = new bool[ButtonCount];
    private readonly bool[] mDown = new bool[ButtonCount];
    private readonly bool[] mUp = new bool[ButtonCount];
    private readonly HashSet<Key> mKeysHeld = new();
    private readonly HashSet<Key> mKeysDown = new();
    private readonly StringBuilder mTyped = new();

    public Vector2 PointerPosition { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed during this frame.</summary>
    public string TypedText => mTyped.ToString();

    public bool GetButton(int button) => (uint)button < ButtonCount && mHeld[button];

    public bool GetButtonDown(int button) => (uint)button < ButtonCount && mDown[button];

    public bool GetButtonUp(int button) => (uint)button < ButtonCount && mUp[button];

    public bool GetKey(Key key) => mKeysHeld.Contains(key);

    public bool GetKeyDown(Key key) => mKeysDown.Contains(key);

    public void SetPointer(Vector2 position) => PointerPosition = position;

    public void SetButton(int button, bool held)
    {
        if ((uint)button >= ButtonCount || mHeld[button] == held) return;
        mHeld[button] = held;
        if (held) mDown[button] = true;
        else mUp[button] = true;
    }

    public void SetKey(Key key, bool held)
    {
        if (held && mKeysHeld.Add(key)) mKeysDown.Add(key);
        else if (!held) mKeysHeld.Remove(key);
    }

    public void AddScroll(float delta) => ScrollDelta += delta;

    public void AddTyped(char c) => mTyped.Append(c);

    /// <summary>Clears the edge states at the end of a frame.</summary>
    internal void EndFrame()
    {
        Array.Clear(mDown);
        Array.Clear(mUp);
        mKeysDown.Clear();
        mTyped.Clear();
        ScrollDelta = 0;
    }
}

public enum Key
{
    Escape, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End, Space, F1, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
}
