using System.Numerics;

namespace Rendezvous.Platform;

public enum Key
{
    None,
    W, A, S, D, Q, E, R, F, P, M, N, Y,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab, LeftShift, LeftControl,
    F1, F11, F12,
    Digit1, Digit2, Digit3,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>
/// What the keyboard and mouse do this frame. The host writes the raw state before a frame; the
/// game reads held, pressed-this-frame and released-this-frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _was = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseWas = new bool[3];
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _mouseDelta;
    private float _mouseWheel;
    private bool _blockedByAd, _blockedToFrameEnd;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta => Blocked || PointerBlocked ? Vector2.Zero : _mouseDelta;
    public float MouseWheel => Blocked || PointerBlocked ? 0 : _mouseWheel;
    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText => Blocked ? "" : _typed.ToString();

    /// <summary>
    /// Set while a full-screen ad covers the game: the game then reads no keys, buttons, wheel or
    /// typing. The raw state still moves on underneath, so nothing seems pressed when the ad goes.
    /// </summary>
    public bool Blocked => _blockedByAd || _blockedToFrameEnd;
    /// <summary>Set while a press that began on a banner ad is held: the pointer is the ad's, the keys stay the game's.</summary>
    public bool PointerBlocked { get; internal set; }

    public bool GetKey(Key key) => !Blocked && _down[(int)key];
    public bool GetKeyDown(Key key) => !Blocked && RawKeyDown(key);
    public bool GetKeyUp(Key key) => !Blocked && !_down[(int)key] && _was[(int)key];
    public bool GetMouseButton(MouseButton b) => !Blocked && !PointerBlocked && _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => !Blocked && !PointerBlocked && RawMouseButtonDown(b);
    public bool GetMouseButtonUp(MouseButton b) => !Blocked && !PointerBlocked && RawMouseButtonUp(b);

    internal void BlockForAd(bool blocked) => _blockedByAd = blocked;
    /// <summary>Keeps the rest of this frame from the game, so the key or click that closed an ad goes nowhere else.</summary>
    internal void BlockToFrameEnd() => _blockedToFrameEnd = true;

    // What the ads above the game read, whether or not the game is blocked.
    internal bool RawKeyDown(Key key) => _down[(int)key] && !_was[(int)key];
    internal bool RawMouseButton(MouseButton b) => _mouse[(int)b];
    internal bool RawMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_mouseWas[(int)b];
    internal bool RawMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _mouseWas[(int)b];
    /// <summary>Whether any key went down this frame; lets the shortcut pass skip its walk on quiet frames.</summary>
    public bool AnyKeyDown
    {
        get
        {
            if (Blocked) return false;
            for (int i = 1; i < _down.Length; i++)
                if (_down[i] && !_was[i]) return true;
            return false;
        }
    }

    /// <summary>-1, 0 or 1 from a pair of keys, for movement axes.</summary>
    public float Axis(Key negative, Key positive, Key altNegative = Key.None, Key altPositive = Key.None)
    {
        float v = 0;
        if (GetKey(negative) || (altNegative != Key.None && GetKey(altNegative))) v -= 1;
        if (GetKey(positive) || (altPositive != Key.None && GetKey(altPositive))) v += 1;
        return v;
    }

    // ---- written by the host ----

    public void SetKey(Key key, bool down) => _down[(int)key] = down;
    public void SetMouseButton(MouseButton b, bool down) => _mouse[(int)b] = down;

    public void SetMousePosition(Vector2 position)
    {
        _mouseDelta += position - MousePosition;
        MousePosition = position;
    }

    public void AddMouseWheel(float amount) => _mouseWheel += amount;
    public void AddTypedChar(char c) => _typed.Append(c);

    /// <summary>Takes this frame's press of a key, so nothing after the caller sees it as pressed.</summary>
    public void Consume(Key key) => _was[(int)key] = _down[(int)key];

    /// <summary>Called by the app at the end of each frame: this frame's state becomes the last frame's.</summary>
    internal void EndFrame()
    {
        Array.Copy(_down, _was, _down.Length);
        Array.Copy(_mouse, _mouseWas, _mouse.Length);
        _mouseDelta = Vector2.Zero;
        _mouseWheel = 0;
        _typed.Clear();
        _blockedToFrameEnd = false;
    }

    public void ReleaseAll()
    {
        Array.Clear(_down);
        Array.Clear(_mouse);
    }
}
