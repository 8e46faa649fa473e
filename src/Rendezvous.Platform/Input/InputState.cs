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

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText => _typed.ToString();

    public bool GetKey(Key key) => _down[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key] && !_was[(int)key];
    public bool GetKeyUp(Key key) => !_down[(int)key] && _was[(int)key];

    /// <summary>Whether any key went down this frame: most frames none did, and a search for its button can be skipped.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < _down.Length; i++)
                if (_down[i] && !_was[i]) return true;
            return false;
        }
    }
    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_mouseWas[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _mouseWas[(int)b];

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
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    public void AddMouseWheel(float amount) => MouseWheel += amount;
    public void AddTypedChar(char c) => _typed.Append(c);

    /// <summary>Called by the app at the end of each frame: this frame's state becomes the last frame's.</summary>
    internal void EndFrame()
    {
        Array.Copy(_down, _was, _down.Length);
        Array.Copy(_mouse, _mouseWas, _mouse.Length);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        _typed.Clear();
    }

    public void ReleaseAll()
    {
        Array.Clear(_down);
        Array.Clear(_mouse);
    }
}
