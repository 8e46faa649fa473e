using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// The laid-out half of the GUI: windows, scroll views, rows, and labels, buttons and text fields
/// that take their place from what came before them. One pass a frame both lays out and handles
/// the frame's input; what needs the whole pass (a scroll view's content height, which window is on
/// top) is remembered from the pass before, the way a player never notices.
/// </summary>
public sealed partial class ImmediateGui
{
    public partial record struct Command
    {
        /// <summary>Null for the plain boxes, labels and buttons placed by rectangle alone.</summary>
        public GuiStyle? Style { get; init; }
        /// <summary>What the command may draw into (a window, a scroll view), or null for the whole screen.</summary>
        public UiRect? Clip { get; init; }
        public GuiState State { get; init; }
        /// <summary>For a text field taking the keyboard: the caret's index in the text.</summary>
        public int Caret { get; init; }
        /// <summary>For a text field: how far its text is shifted left so the caret stays in sight.</summary>
        public float TextOffset { get; init; }
    }

    private enum GroupKind { Screen, Window, Scroll, Row }

    private struct Group
    {
        public GroupKind Kind;
        public float X, Y, Width, Bottom;
        public float CursorX, CursorY, RowHeight;
        public bool HasItem;
        public UiRect? OuterClip;
        // Scroll views only.
        public int ScrollId;
        public UiRect View;
        public float ContentTop, ScrollY;
        public bool Bar;
    }

    private const float WheelStep = 40f;
    private const float MinFieldWidth = 60f;
    private const float MinThumb = 24f;
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private UiSystem? _ui;
    private GameTime? _time;
    private Log? _log;
    private Group[] _groups = new Group[16];
    private int _depth;
    private UiRect? _clip;

    // This frame's input, captured before the input moves on and used up by the first pass.
    private bool _click;
    private bool _pressRaw;
    private bool _held;
    private float _wheel;
    private readonly char[] _typed = new char[64];
    private int _typedCount;
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly float[] _repeatHeld = new float[3];
    private readonly int[] _repeats = new int[3];
    private static readonly Key[] RepeatKeys = { Key.Backspace, Key.Left, Key.Right };

    private readonly List<UiRect> _windows = new();
    private readonly List<UiRect> _lastWindows = new();
    private int _windowIndex = -1;
    private int _pointerWindow = -1;

    private readonly List<float> _scrollContent = new();
    private int _scrollOrdinal;
    private int _dragScroll = -1;
    private float _dragGrab;

    private int _fieldOrdinal;
    private int _focus = -1;
    private int _caret;
    private bool _focusSeen;

    internal void Attach(UiSystem ui, GameTime time, Log log)
    {
        _ui = ui;
        _time = time;
        _log = log;
    }

    /// <summary>The look of every control that is given no style of its own.</summary>
    public GuiSkin Skin { get; } = GuiSkin.CreateDefault();

    /// <summary>Set by the host to its font's measure; headless, a fixed share of the font size a letter stands in.</summary>
    public GuiTextMeasure? TextMeasure { get; set; }

    /// <summary>The screen in GUI units: the canvas units the rest of the interface uses.</summary>
    public float ScreenWidth => _ui?.CanvasRect.Width ?? UiSystem.ReferenceWidth;
    public float ScreenHeight => _ui?.CanvasRect.Height ?? UiSystem.ReferenceHeight;

    /// <summary>Whether the key went down in the frame this pass belongs to.</summary>
    public bool KeyPressed(Key key) => _keyDown[(int)key];
    public bool SpacePressed => KeyPressed(Key.Space);

    /// <summary>Whether a text field has the keyboard, so typed keys are not also commands.</summary>
    public bool HasKeyboardFocus => _focus >= 0;

    /// <summary>The size a control of this style needs for the text, padding included.</summary>
    public Vector2 CalcSize(string text, GuiStyle style) =>
        new(Measure(text, style.FontSize) + style.Padding.Horizontal, Height(style));

    /// <summary>The player's text size, a share of each style's own; the window draws at the same share.</summary>
    public float TextScale { get => _textScale; set => _textScale = float.IsFinite(value) && value > 0 ? value : 1f; }
    private float _textScale = 1f;

    private float Measure(ReadOnlySpan<char> text, float size) =>
        TextMeasure is { } measure ? measure(text, size * _textScale) : text.Length * size * _textScale * 0.55f;

    /// <summary>A control's height at the player's text size.</summary>
    private float Height(GuiStyle style) =>
        style.FixedHeight > 0 ? style.FixedHeight : style.FontSize * _textScale * GuiStyle.LineHeightFactor + style.Padding.Vertical;

    // ---- the frame ----

    private void CaptureEvents()
    {
        _pressRaw = _click = _input.GetMouseButtonDown(MouseButton.Left);
        _held = _input.GetMouseButton(MouseButton.Left);
        if (!_held) _dragScroll = -1;
        _wheel = _input.MouseWheel;
        for (int k = 0; k < KeyCount; k++) _keyDown[k] = _input.GetKeyDown((Key)k);
        float dt = _time?.UnscaledDeltaTime ?? 0f;
        for (int i = 0; i < RepeatKeys.Length; i++)
        {
            // Held keys repeat as in any text box: once at the press, then steadily after a pause.
            var key = RepeatKeys[i];
            if (_input.GetKeyDown(key)) { _repeats[i] = 1; _repeatHeld[i] = 0; continue; }
            _repeats[i] = 0;
            if (!_input.GetKey(key)) { _repeatHeld[i] = 0; continue; }
            float before = _repeatHeld[i];
            _repeatHeld[i] += dt;
            _repeats[i] = RepeatsBy(_repeatHeld[i]) - RepeatsBy(before);
        }
        string typed = _input.TypedText;
        _typedCount = Math.Min(typed.Length, _typed.Length);
        // A frame's typing past the buffer is dropped whole: never the first half of a pair.
        if (_typedCount < typed.Length && _typedCount > 0 && char.IsHighSurrogate(typed[_typedCount - 1])) _typedCount--;
        typed.AsSpan(0, _typedCount).CopyTo(_typed);
        CaptureKeys();
    }

    private static int RepeatsBy(float held) => held < RepeatDelay ? 0 : 1 + (int)((held - RepeatDelay) / RepeatInterval);

    private void BeginPass()
    {
        _lastWindows.Clear();
        _lastWindows.AddRange(_windows);
        _windows.Clear();
        _pointerWindow = -1;
        for (int i = _lastWindows.Count - 1; i >= 0; i--)
            if (_lastWindows[i].Contains(_pointer)) { _pointerWindow = i; break; }
        _windowIndex = -1;
        _scrollOrdinal = 0;
        _fieldOrdinal = 0;
        _focusSeen = false;
        _clip = null;
        _depth = 1;
        _groups[0] = new Group { Kind = GroupKind.Screen, Width = ScreenWidth, Bottom = ScreenHeight };
        BeginKeys();
    }

    /// <summary>After every component has drawn: the frame's input is spent, so a second pass in the same frame repeats no click.</summary>
    internal void EndPass()
    {
        if (!_focusSeen) _focus = -1;
        EndKeys();
        _click = _pressRaw = false;
        _wheel = 0;
        _typedCount = 0;
        Array.Clear(_keyDown);
        Array.Clear(_repeats);
        if (_scrollContent.Count > _scrollOrdinal) _scrollContent.RemoveRange(_scrollOrdinal, _scrollContent.Count - _scrollOrdinal);
    }

    // ---- groups ----

    private ref Group Top => ref _groups[_depth - 1];

    private void Push(in Group group)
    {
        if (_depth == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
        _groups[_depth++] = group;
    }

    /// <summary>Where the next item starts in the current group.</summary>
    private Vector2 NextOrigin()
    {
        ref var g = ref Top;
        float gap = g.HasItem ? Skin.Spacing : 0f;
        return g.Kind == GroupKind.Row ? new Vector2(g.CursorX + gap, g.Y) : new Vector2(g.X, g.CursorY + gap);
    }

    private void Advance(UiRect rect)
    {
        ref var g = ref Top;
        if (g.Kind == GroupKind.Row)
        {
            g.CursorX = rect.Right;
            g.RowHeight = MathF.Max(g.RowHeight, rect.Height);
        }
        else g.CursorY = rect.Bottom;
        g.HasItem = true;
    }

    /// <summary>Takes the next place: fixed width when given, else the text's own width in a row and the full width in a column.</summary>
    private UiRect Place(float naturalWidth, float height, float width, bool fillRow = false)
    {
        var at = NextOrigin();
        ref var g = ref Top;
        float w;
        if (width >= 0) w = width;
        else if (g.Kind != GroupKind.Row) w = g.Width;
        else if (fillRow) w = MathF.Max(MinFieldWidth, g.X + g.Width - at.X);
        else w = naturalWidth;
        var rect = new UiRect(at.X, at.Y, w, height);
        Advance(rect);
        return rect;
    }

    /// <summary>Empty room: across in a row, down in a column.</summary>
    public void Space(float units)
    {
        ref var g = ref Top;
        if (g.Kind == GroupKind.Row) g.CursorX += units;
        else g.CursorY += units;
    }

    /// <summary>Lays what follows side by side until <see cref="EndRow"/>.</summary>
    public void BeginRow()
    {
        var at = NextOrigin();
        ref var parent = ref Top;
        var row = new Group
        {
            Kind = GroupKind.Row, X = at.X, Y = at.Y, Width = parent.X + parent.Width - at.X, Bottom = parent.Bottom,
            CursorX = at.X, OuterClip = _clip,
        };
        Push(row);
    }

    public void EndRow()
    {
        if (Top.Kind != GroupKind.Row) { Warn("EndRow without BeginRow"); return; }
        var row = _groups[--_depth];
        Advance(new UiRect(row.X, row.Y, row.CursorX - row.X, row.RowHeight));
    }

    /// <summary>A view onto a column taller than the room left for it; returns the scroll position after this frame's wheel and drags.</summary>
    public Vector2 BeginScrollView(Vector2 position)
    {
        var at = NextOrigin();
        ref var parent = ref Top;
        var view = new UiRect(at.X, at.Y, parent.X + parent.Width - at.X, MathF.Max(0, parent.Bottom - at.Y));
        int id = _scrollOrdinal++;
        float content = id < _scrollContent.Count ? _scrollContent[id] : 0f;
        float max = MathF.Max(0, content - view.Height);
        bool bar = max > 0;
        position.Y += TakeReveal(id);
        if (bar)
        {
            if (_wheel != 0 && PointerIn(view)) { position.Y -= _wheel * WheelStep; _wheel = 0; }
            var (track, thumb) = Scrollbar(view, content, Math.Clamp(position.Y, 0, max));
            if (_click && PointerIn(thumb))
            {
                _dragScroll = id;
                _dragGrab = _pointer.Y - thumb.Y;
                _click = false;
            }
            else if (_click && PointerIn(track))
            {
                // A click beside the thumb turns a page, as scroll bars do.
                position.Y += _pointer.Y < thumb.Y ? -view.Height : view.Height;
                _click = false;
            }
            if (_dragScroll == id && _held && track.Height > thumb.Height)
                position.Y = (_pointer.Y - _dragGrab - track.Y) / (track.Height - thumb.Height) * max;
        }
        position = new Vector2(0, Math.Clamp(position.Y, 0, max));

        float width = view.Width - (bar ? Skin.ScrollbarWidth + Skin.Spacing : 0);
        var outer = _clip;
        Push(new Group
        {
            Kind = GroupKind.Scroll, X = view.X, Y = view.Y - position.Y, Width = width, Bottom = view.Bottom,
            CursorY = view.Y - position.Y, OuterClip = outer, ScrollId = id, View = view,
            ContentTop = view.Y - position.Y, ScrollY = position.Y, Bar = bar,
        });
        _clip = Intersect(outer, view);
        return position;
    }

    public void EndScrollView()
    {
        if (Top.Kind != GroupKind.Scroll) { Warn("EndScrollView without BeginScrollView"); return; }
        var g = _groups[--_depth];
        _clip = g.OuterClip;
        float content = g.CursorY - g.ContentTop;
        while (_scrollContent.Count <= g.ScrollId) _scrollContent.Add(0);
        _scrollContent[g.ScrollId] = content;
        if (g.Bar && content > g.View.Height)
        {
            var (track, thumb) = Scrollbar(g.View, content, MathF.Min(g.ScrollY, content - g.View.Height));
            Emit("scrolltrack", track, "", Skin.ScrollTrack, GuiState.Normal);
            var state = _dragScroll == g.ScrollId ? GuiState.Active : PointerIn(thumb) ? GuiState.Hover : GuiState.Normal;
            Emit("scrollthumb", thumb, "", Skin.ScrollThumb, state);
        }
        Advance(g.View);
    }

    private (UiRect Track, UiRect Thumb) Scrollbar(UiRect view, float content, float scroll)
    {
        var track = new UiRect(view.Right - Skin.ScrollbarWidth, view.Y, Skin.ScrollbarWidth, view.Height);
        float thumbHeight = MathF.Min(track.Height, MathF.Max(MinThumb, track.Height * view.Height / content));
        float max = content - view.Height;
        float y = track.Y + (max > 0 ? (track.Height - thumbHeight) * scroll / max : 0);
        return (track, new UiRect(track.X, y, track.Width, thumbHeight));
    }

    /// <summary>
    /// A window the content function fills. It stays at the rectangle it is given (the player cannot
    /// drag it), and a click inside it reaches only its own controls, whatever lies beneath.
    /// </summary>
    public UiRect Window(int id, UiRect rect, Action<int> content, string title, GuiStyle? style = null)
    {
        style ??= Skin.Window;
        int index = _windows.Count;
        _windows.Add(rect);
        int outerWindow = _windowIndex;
        var outerClip = _clip;
        int depth = _depth;
        _windowIndex = index;
        _clip = null;
        Emit("window", rect, title, style, GuiState.Normal);
        var pad = style.Padding;
        Push(new Group
        {
            Kind = GroupKind.Window, X = rect.X + pad.Left, Y = rect.Y + pad.Top, CursorY = rect.Y + pad.Top,
            Width = MathF.Max(0, rect.Width - pad.Horizontal), Bottom = rect.Bottom - pad.Bottom, OuterClip = outerClip,
        });
        _clip = rect;
        try { content(id); }
        finally
        {
            // A content function that forgot an EndRow, or threw, must not bend the rest of the pass.
            _depth = depth;
            _clip = outerClip;
            _windowIndex = outerWindow;
        }
        return rect;
    }

    // ---- controls that follow the layout ----

    public void Label(string text, GuiStyle? style = null, float width = -1)
    {
        style ??= Skin.Label;
        var rect = Place(CalcSize(text, style).X, Height(style), width);
        Emit("label", rect, text, style, GuiState.Normal);
    }

    /// <summary>A button; true in the frame it is clicked. One click presses one control only.</summary>
    public bool Button(string text, GuiStyle? style = null, float width = -1)
    {
        style ??= Skin.Button;
        var rect = Place(CalcSize(text, style).X, Height(style), width);
        return Press(rect, text, style);
    }

    /// <summary>
    /// An editable line of text: a click gives it the keyboard, typing inserts at the caret,
    /// backspace deletes before it, left and right move it. Returns the text as edited this frame.
    /// </summary>
    public string TextField(string text, GuiStyle? style = null, float width = -1)
    {
        style ??= Skin.TextField;
        text ??= "";
        var rect = Place(CalcSize(text, style).X, Height(style), width, fillRow: true);
        return Field(rect, text, style);
    }

    // ---- controls at a rectangle ----

    public void Label(UiRect rect, string text, GuiStyle style) => Emit("label", rect, text, style, GuiState.Normal);

    public void Box(UiRect rect, string text, GuiStyle style) => Emit("box", rect, text, style, GuiState.Normal);

    public bool Button(UiRect rect, string text, GuiStyle style) => Press(rect, text, style);

    public string TextField(UiRect rect, string text, GuiStyle style) => Field(rect, text ?? "", style);

    // ---- behaviour ----

    private bool PointerIn(UiRect rect) =>
        _windowIndex == _pointerWindow && rect.Contains(_pointer) && (_clip is not { } clip || clip.Contains(_pointer));

    private bool Press(UiRect rect, string text, GuiStyle style)
    {
        bool over = PointerIn(rect);
        bool picked = KeyPicked(rect);
        bool pressed = over && _click;
        if (pressed) _click = false;
        else if (picked) pressed = TakeEnter();
        Emit("button", rect, text, style, over ? (_held ? GuiState.Active : GuiState.Hover) : picked ? GuiState.Hover : GuiState.Normal);
        return pressed;
    }

    private string Field(UiRect rect, string text, GuiStyle style)
    {
        int id = _fieldOrdinal++;
        bool over = PointerIn(rect);
        float inner = MathF.Max(1, rect.Width - style.Padding.Horizontal);
        bool picked = KeyPicked(rect);
        if (picked && _navMoved && _focus != id)
        {
            _focus = id;
            _caret = text.Length;
        }
        else if (!picked && _navMoved && _focus == id) _focus = -1;
        if (_click && over)
        {
            float offset = _focus == id ? FieldOffset(text, style, inner) : 0;
            _focus = id;
            _caret = CaretAt(text, style, _pointer.X - rect.X - style.Padding.Left + offset);
            _click = false;
            // Tab goes on from the field the mouse chose.
            if (_windowIndex >= 0 && _windowIndex == _lastWindows.Count - 1) _navFocus = _navOrdinal - 1;
        }
        else if (_pressRaw && !over && _focus == id) _focus = -1;

        if (_focus != id)
        {
            Emit("textfield", rect, text, style, over ? GuiState.Hover : GuiState.Normal);
            return text;
        }

        _focusSeen = true;
        _caret = Math.Clamp(_caret, 0, text.Length);
        for (int i = 0; i < _repeats[0] && _caret > 0; i++)
        {
            int n = _caret >= 2 && char.IsLowSurrogate(text[_caret - 1]) && char.IsHighSurrogate(text[_caret - 2]) ? 2 : 1;
            text = text.Remove(_caret - n, n);
            _caret -= n;
        }
        for (int i = 0; i < _repeats[1] && _caret > 0; i++)
            _caret -= _caret >= 2 && char.IsLowSurrogate(text[_caret - 1]) ? 2 : 1;
        for (int i = 0; i < _repeats[2] && _caret < text.Length; i++)
            _caret += _caret + 1 < text.Length && char.IsHighSurrogate(text[_caret]) ? 2 : 1;
        if (_typedCount > 0)
        {
            text = text.Insert(_caret, new string(_typed, 0, _typedCount));
            _caret += _typedCount;
            _typedCount = 0;
        }
        Emit("textfield", rect, text, style, GuiState.Focused, _caret, FieldOffset(text, style, inner));
        return text;
    }

    /// <summary>How far a long text slides left so the caret at its end of the box stays visible.</summary>
    private float FieldOffset(string text, GuiStyle style, float inner) =>
        MathF.Max(0, Measure(text.AsSpan(0, Math.Clamp(_caret, 0, text.Length)), style.FontSize) - inner + 2);

    private int CaretAt(string text, GuiStyle style, float x)
    {
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && char.IsLowSurrogate(text[i])) continue;
            float d = MathF.Abs(Measure(text.AsSpan(0, i), style.FontSize) - x);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return best;
    }

    private void Emit(string kind, UiRect rect, string text, GuiStyle style, GuiState state, int caret = 0, float offset = 0) =>
        _commands.Add(new Command(kind, rect, text) { Style = style, Clip = _clip, State = state, Caret = caret, TextOffset = offset });

    private static UiRect Intersect(UiRect? outer, UiRect inner)
    {
        if (outer is not { } o) return inner;
        float x = MathF.Max(o.X, inner.X), y = MathF.Max(o.Y, inner.Y);
        float r = MathF.Min(o.Right, inner.Right), b = MathF.Min(o.Bottom, inner.Bottom);
        return new UiRect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }

    private bool _warned;

    private void Warn(string message)
    {
        // Once per app: a mismatched group in a per-frame callback would otherwise fill the log.
        if (_warned) return;
        _warned = true;
        // Its own app's log: the current app may be another one by now.
        _log?.Warning($"GUI: {message}");
    }
}
