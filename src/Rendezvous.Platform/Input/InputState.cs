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
    // The rest of the letters, for players who move the game's keys onto them.
    B, C, G, H, I, J, K, L, O, T, U, V, X, Z,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>A gamepad's buttons, by the places they have on the usual layout (A is the bottom face button).</summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    LeftBumper, RightBumper, Back, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}

/// <summary>Sticks from -1 to 1 (right and up are positive), triggers from 0 (at rest) to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum PadStick { Left, Right }

/// <summary>What the player touched last, so hints can name the keys or the pad's buttons.</summary>
public enum InputDevice { Keyboard, Pad }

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
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _pad = new bool[PadButtonCount];
    private readonly bool[] _padWas = new bool[PadButtonCount];
    private readonly float[] _axes = new float[6];
    private Vector2 _stickDirectionWas;

    /// <summary>Stick travel that counts as nothing: worn sticks rest a little off the middle.</summary>
    public const float DeadZone = 0.2f;
    /// <summary>How far the stick must go before it moves a menu's focus, like a d-pad press.</summary>
    public const float StickStep = 0.6f;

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

    public bool GetKey(Key key) => !Blocked && (_toggled[(int)key] ? _latched[(int)key] ^ RawKeyDown((Key)Source(key)) : _down[Source(key)]);
    public bool GetKeyDown(Key key) => !Blocked && RawKeyDown((Key)Source(key));
    public bool GetKeyUp(Key key) => !Blocked && !_down[Source(key)] && _was[Source(key)];

    // ---- the player's own keys ----

    private readonly Key[] _bound = Enum.GetValues<Key>();

    /// <summary>
    /// Whether the player's bindings stand between the keys pressed and the keys the game asks
    /// for. The level turns this on; the menus read the keys as printed, so Enter, Escape and the
    /// arrows always work there, whatever was moved where.
    /// </summary>
    public bool KeysBound { get; set; }
    /// <summary>Counts changes of the bindings, so hints rewrite themselves only when they change.</summary>
    public int BindingsVersion { get; private set; }

    /// <summary>The key pressed for a key the game asks for, while bindings apply.</summary>
    public Key PhysicalKey(Key key) => KeysBound ? _bound[(int)key] : key;
    /// <summary>The key the player bound for a key the game asks for, whether or not bindings apply just now.</summary>
    public Key BoundKey(Key key) => _bound[(int)key];

    /// <summary>
    /// Sets every binding at once: the key the game asks for at index i is pressed as
    /// <paramref name="physical"/>[i]. It must be a reordering of all the keys, so no key is read twice.
    /// </summary>
    public void SetBindings(IReadOnlyList<Key> physical)
    {
        if (physical.Count != _bound.Length || physical.Distinct().Count() != _bound.Length)
            throw new ArgumentException("bindings must use every key exactly once", nameof(physical));
        for (int i = 0; i < _bound.Length; i++) _bound[i] = physical[i];
        BindingsVersion++;
    }

    // ---- keys that latch ----

    private readonly bool[] _toggled = new bool[KeyCount];
    private readonly bool[] _latched = new bool[KeyCount];
    private Key[] _toggleGroup = [];

    /// <summary>
    /// Makes a group of keys latch instead of hold, for players who find holding a key tiring: a
    /// press switches its key on until the next press, and switches the others of the group off,
    /// so forward then back is a stop and a turn, not both at once. An empty group holds again.
    /// </summary>
    public void SetToggleGroup(params Key[] keys)
    {
        Array.Clear(_toggled);
        Array.Clear(_latched);
        _toggleGroup = keys;
        foreach (var k in keys) _toggled[(int)k] = true;
    }

    public bool TogglesKeys => _toggleGroup.Length > 0;

    /// <summary>Lets every latched key go, as when walking gives way to driving.</summary>
    public void ReleaseToggles() => Array.Clear(_latched);

    private void Latch()
    {
        if (Blocked) return;
        foreach (var k in _toggleGroup)
        {
            if (!RawKeyDown((Key)Source(k))) continue;
            bool on = !_latched[(int)k];
            foreach (var other in _toggleGroup) _latched[(int)other] = false;
            _latched[(int)k] = on;
            return;
        }
    }

    private int Source(Key key) => (int)(KeysBound ? _bound[(int)key] : key);
    public bool GetMouseButton(MouseButton b) => !Blocked && !PointerBlocked && _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => !Blocked && !PointerBlocked && RawMouseButtonDown(b);
    public bool GetMouseButtonUp(MouseButton b) => !Blocked && !PointerBlocked && RawMouseButtonUp(b);

    public bool GetPadButton(PadButton b) => !Blocked && _pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => !Blocked && _pad[(int)b] && !_padWas[(int)b];
    public bool GetPadButtonUp(PadButton b) => !Blocked && !_pad[(int)b] && _padWas[(int)b];

    /// <summary>An axis with its dead zone taken out, so a stick at rest reads 0 and full travel still reads 1.</summary>
    public float GetPadAxis(PadAxis axis)
    {
        if (Blocked) return 0;
        float v = _axes[(int)axis];
        float size = MathF.Abs(v);
        if (size <= DeadZone) return 0;
        return MathF.Sign(v) * MathF.Min(1, (size - DeadZone) / (1 - DeadZone));
    }

    /// <summary>
    /// A stick as one push, its dead zone taken round the middle rather than along each axis, so a
    /// stick pushed fully on a diagonal walks as fast as one pushed straight.
    /// </summary>
    public Vector2 GetStick(PadStick stick)
    {
        if (Blocked) return Vector2.Zero;
        var v = stick == PadStick.Left
            ? new Vector2(_axes[(int)PadAxis.LeftX], _axes[(int)PadAxis.LeftY])
            : new Vector2(_axes[(int)PadAxis.RightX], _axes[(int)PadAxis.RightY]);
        float size = v.Length();
        if (size <= DeadZone) return Vector2.Zero;
        return v / size * MathF.Min(1, (size - DeadZone) / (1 - DeadZone));
    }

    /// <summary>
    /// A step for menu focus from the d-pad or the left stick this frame: one of the four directions
    /// in screen terms (down is +Y), or zero. A held stick steps once, when it first crosses over.
    /// </summary>
    public Vector2 PadDirectionDown()
    {
        if (Blocked) return Vector2.Zero;
        if (GetPadButtonDown(PadButton.DpadUp)) return new Vector2(0, -1);
        if (GetPadButtonDown(PadButton.DpadDown)) return new Vector2(0, 1);
        if (GetPadButtonDown(PadButton.DpadLeft)) return new Vector2(-1, 0);
        if (GetPadButtonDown(PadButton.DpadRight)) return new Vector2(1, 0);
        var now = StickDirection();
        return now != _stickDirectionWas ? now : Vector2.Zero;
    }

    private Vector2 StickDirection()
    {
        float x = _axes[(int)PadAxis.LeftX], y = _axes[(int)PadAxis.LeftY];
        if (MathF.Abs(x) < StickStep && MathF.Abs(y) < StickStep) return Vector2.Zero;
        return MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, -MathF.Sign(y));
    }

    /// <summary>The keyboard and mouse, or the pad, whichever was used last.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Takes this frame's press of a pad button, so nothing after the caller sees it as pressed.</summary>
    public void Consume(PadButton b) => _padWas[(int)b] = _pad[(int)b];

    /// <summary>Takes this frame's stick step, as <see cref="Consume(PadButton)"/> does for a button.</summary>
    public void ConsumeStickStep() => _stickDirectionWas = StickDirection();

    internal void BlockForAd(bool blocked) => _blockedByAd = blocked;
    /// <summary>Keeps the rest of this frame from the game, so the key or click that closed an ad goes nowhere else.</summary>
    internal void BlockToFrameEnd() => _blockedToFrameEnd = true;

    // What the ads above the game read, whether or not the game is blocked.
    internal bool RawKeyDown(Key key) => _down[(int)key] && !_was[(int)key];
    internal bool RawPadButtonDown(PadButton b) => _pad[(int)b] && !_padWas[(int)b];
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

    public bool AnyPadButtonDown
    {
        get
        {
            if (Blocked) return false;
            for (int i = 1; i < _pad.Length; i++)
                if (_pad[i] && !_padWas[i]) return true;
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
    public void SetPadButton(PadButton b, bool down) { if (b != PadButton.None) _pad[(int)b] = down; }
    public void SetPadAxis(PadAxis axis, float value) => _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1, 1) : 0;
    public void SetStick(PadStick stick, Vector2 value)
    {
        SetPadAxis(stick == PadStick.Left ? PadAxis.LeftX : PadAxis.RightX, value.X);
        SetPadAxis(stick == PadStick.Left ? PadAxis.LeftY : PadAxis.RightY, value.Y);
    }

    public void SetMousePosition(Vector2 position)
    {
        _mouseDelta += position - MousePosition;
        MousePosition = position;
    }

    public void AddMouseWheel(float amount) => _mouseWheel += amount;
    public void AddTypedChar(char c) => _typed.Append(c);

    /// <summary>Takes this frame's press of a key, so nothing after the caller sees it as pressed.</summary>
    public void Consume(Key key) => _was[Source(key)] = _down[Source(key)];

    /// <summary>Called by the app at the end of each frame: this frame's state becomes the last frame's.</summary>
    internal void EndFrame()
    {
        Latch();
        NoteDevice();
        _stickDirectionWas = StickDirection();
        Array.Copy(_pad, _padWas, _pad.Length);
        Array.Copy(_down, _was, _down.Length);
        Array.Copy(_mouse, _mouseWas, _mouse.Length);
        _mouseDelta = Vector2.Zero;
        _mouseWheel = 0;
        _typed.Clear();
        _blockedToFrameEnd = false;
    }

    private void NoteDevice()
    {
        for (int i = 1; i < _pad.Length; i++)
            if (_pad[i] && !_padWas[i]) { LastDevice = InputDevice.Pad; return; }
        for (int i = 0; i < _axes.Length; i++)
            if (MathF.Abs(_axes[i]) > 0.5f) { LastDevice = InputDevice.Pad; return; }
        for (int i = 1; i < _down.Length; i++)
            if (_down[i] && !_was[i]) { LastDevice = InputDevice.Keyboard; return; }
        for (int i = 0; i < _mouse.Length; i++)
            if (_mouse[i] && !_mouseWas[i]) { LastDevice = InputDevice.Keyboard; return; }
        // A small tremor of the mouse on the desk should not take the pad's hints away.
        if (_mouseDelta.LengthSquared() > 16) LastDevice = InputDevice.Keyboard;
    }

    public void ReleaseAll()
    {
        Array.Clear(_latched);
        Array.Clear(_down);
        Array.Clear(_mouse);
        Array.Clear(_pad);
        Array.Clear(_axes);
    }
}
