using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// Lays the canvases out for the window and routes the pointer to buttons: a press starts on the
/// topmost button under the pointer and clicks it if released over it.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly App _app;
    private readonly List<Widget> _hits = new();
    private Button? _pressed;
    private Dropdown? _openDropdown;

    internal UiSystem(App app) => _app = app;

    /// <summary>Window size in pixels, set by the host.</summary>
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Canvas units per pixel inverse: pixels = units * Scale.</summary>
    public float Scale => Math.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight);

    /// <summary>The whole window in canvas units.</summary>
    public UiRect CanvasRect => new(0, 0, ScreenWidth / Scale, ScreenHeight / Scale);

    /// <summary>Whether the pointer is over a widget that takes it, so the world should ignore the press.</summary>
    public bool PointerOverUi { get; private set; }
    public bool PointerCaptured => _pressed is not null;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public Vector2 ToCanvas(Vector2 pixels) => pixels / Scale;
    public Vector2 ToPixels(Vector2 units) => units * Scale;

    /// <summary>Every canvas of the loaded scenes in drawing order, lowest sort order first.</summary>
    /// <remarks>The list is reused from call to call, so a frame allocates nothing for it.</remarks>
    public List<Canvas> Canvases()
    {
        var list = _canvases;
        list.Clear();
        var loaded = _app.Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                var c = roots[r].GetComponent<Canvas>();
                if (c is not null && roots[r].ActiveInHierarchy) list.Add(c);
            }
        }
        // Insertion sort: a handful of canvases, and no comparer allocation.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortOrder > item.SortOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
        return list;
    }

    private readonly List<Canvas> _canvases = new();

    /// <summary>The topmost widget that takes the pointer at a canvas point, or null.</summary>
    public Widget? HitTest(Vector2 canvasPoint)
    {
        if (_openDropdown is not null && _openDropdown.IsActiveAndEnabled)
        {
            for (int i = 0; i < _openDropdown.Options.Count; i++)
                if (_openDropdown.OptionRect(i).Contains(canvasPoint)) return _openDropdown;
        }
        _hits.Clear();
        var canvases = Canvases();
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].GameObject, canvasPoint, CanvasRect);
        return _hits.Count > 0 ? _hits[^1] : null;
    }

    /// <summary>Every frame walks the shown widgets, so each takes its rectangle from the walk rather than climbing to its ancestors.</summary>
    private void Collect(GameObject go, Vector2 p, UiRect parentRect)
    {
        if (!go.ActiveInHierarchy) return;
        var w = WidgetOf(go);
        var rect = parentRect;
        if (w is not null)
        {
            rect = w.RectIn(parentRect);
            if (w.Enabled && w.BlocksPointer && rect.Contains(p)) _hits.Add(w);
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], p, rect);
    }

    // The first live widget or button of an object, as GetComponent finds it, without the generic lookup on every node.
    private static Widget? WidgetOf(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Widget w && !w.IsDestroyed) return w;
        return null;
    }

    private static Button? ButtonOf(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Button b && !b.IsDestroyed) return b;
        return null;
    }

    /// <summary>Once per frame, before the per-frame callbacks.</summary>
    private Button? _hovered;

    // The last pointer hit, kept while the pointer, the screen and every widget stay as they were.
    private int _version;
    private int _hitVersion = -1;
    private Vector2 _hitPoint;
    private UiRect _hitCanvas;
    private Widget? _lastHit;

    /// <summary>Something that can change what lies under the pointer happened: an object switched, a widget moved or came or went.</summary>
    internal void Invalidate() => _version++;

    private Widget? HitUnderPointer(Vector2 p)
    {
        if (_openDropdown is not null && _openDropdown.IsActiveAndEnabled) return HitTest(p);
        var canvas = CanvasRect;
        if (_hitVersion == _version && _hitPoint == p && _hitCanvas == canvas) return _lastHit;
        _lastHit = HitTest(p);
        _hitVersion = _version;
        _hitPoint = p;
        _hitCanvas = canvas;
        return _lastHit;
    }

    internal void ProcessPointer()
    {
        var input = _app.Input;
        var p = ToCanvas(input.MousePosition);
        var hit = HitUnderPointer(p);
        PointerOverUi = hit is not null;

        // Only this line ever lights a button, so the one lit last is the only one to put out, and
        // only under a canvas that is shown, as a sweep over the shown canvases would have done.
        if (_hovered is not null && IsUnderShownCanvas(_hovered))
        {
            _hovered.IsHovered = false;
            _hovered = null;
        }
        if (hit is Button hovered)
        {
            hovered.IsHovered = true;
            _hovered = hovered;
        }

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            if (_openDropdown is not null && hit != _openDropdown) { _openDropdown.IsOpen = false; _openDropdown = null; }
            if (hit is Dropdown dd && dd.IsOpen)
            {
                for (int i = 0; i < dd.Options.Count; i++)
                    if (dd.OptionRect(i).Contains(p)) { dd.Choose(i); _openDropdown = null; return; }
            }
            _pressed = hit as Button is { Interactable: true } b ? b : null;
        }

        if (_pressed is not null)
        {
            bool stillValid = _pressed.IsActiveAndEnabled && _pressed.Interactable;
            _pressed.IsHeld = stillValid && input.GetMouseButton(MouseButton.Left) && _pressed.Rect.Contains(p);
            if (!stillValid) { _pressed.IsHeld = false; _pressed = null; }
            else if (input.GetMouseButtonUp(MouseButton.Left) || !input.GetMouseButton(MouseButton.Left))
            {
                var released = _pressed;
                _pressed.IsHeld = false;
                _pressed = null;
                if (released.Rect.Contains(p) && !released.ClickedInFrame(_app.Time.FrameCount))
                {
                    released.Click();
                    if (released is Dropdown d && d.IsOpen) _openDropdown = d;
                }
            }
        }

        ProcessShortcuts();
    }

    private void ProcessShortcuts()
    {
        var input = _app.Input;
        if (!input.AnyKeyDown && !input.AnyPadButtonDown) return;
        var canvases = Canvases();
        _shortcuts.Clear();
        for (int i = 0; i < canvases.Count; i++) FindShortcuts(canvases[i].GameObject, input, _shortcuts);
        // Find first, click after: a click that swaps panels (pause shows resume) must not let the
        // same key press reach a button that only appeared because of it. A key reaches only a button
        // a click on its middle would reach, so a covering panel stops keys as it stops the mouse;
        // of two such buttons, the one drawn on top wins.
        Button? chosen = null;
        for (int i = _shortcuts.Count - 1; i >= 0 && chosen is null; i--)
        {
            var b = _shortcuts[i];
            if (b.ClickedInFrame(_app.Time.FrameCount)) continue;
            if (Reaches(b, HitTest(b.Rect.Center))) chosen = b;
        }
        _shortcuts.Clear();
        chosen?.Click();
    }

    private readonly List<Button> _shortcuts = new();

    /// <summary>Whether a click at the button's middle lands on it (or on something drawn as part of it).</summary>
    private static bool Reaches(Button button, Widget? hit)
    {
        for (var go = hit?.GameObject; go is not null; go = go.Parent)
            if (go == button.GameObject) return true;
        return false;
    }

    private static void FindShortcuts(GameObject go, InputState input, List<Button> found)
    {
        if (!go.ActiveInHierarchy) return;
        var b = ButtonOf(go);
        if (b is not null && b.Enabled && b.Interactable && ((b.Shortcut != Key.None && input.GetKeyDown(b.Shortcut)) || (b.PadShortcut != PadButton.None && input.GetPadButtonDown(b.PadShortcut)))) found.Add(b);
        for (int i = 0; i < go.ChildCount; i++) FindShortcuts(go.GetChild(i), input, found);
    }

    private bool IsUnderShownCanvas(Button button)
    {
        if (button.GameObject is null) return false;
        var root = button.GameObject.Root;
        var canvases = Canvases();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].GameObject == root) return true;
        return false;
    }
}

/// <summary>
/// The immediate-mode GUI pass: components draw and query controls inside OnGUI. The host gives
/// each frame's drawing list to the window; headless, the list is only recorded.
/// </summary>
public sealed partial class ImmediateGui
{
    public partial record struct Command(string Kind, UiRect Rect, string Text);

    private readonly List<Command> _commands = new();
    private readonly InputState _input;
    private readonly Func<Vector2, Vector2> _toUnits;
    private bool _pressedThisFrame;
    private Vector2 _pointer;

    internal ImmediateGui(InputState input, Func<Vector2, Vector2> toUnits)
    {
        _input = input;
        _toUnits = toUnits;
    }

    public IReadOnlyList<Command> Commands => _commands;
    internal void Clear()
    {
        _commands.Clear();
        BeginPass();
    }

    /// <summary>Keeps the frame's press and pointer for the GUI pass, which the host runs after the input has moved on.</summary>
    internal void CapturePointer()
    {
        _pressedThisFrame = _input.GetMouseButtonDown(MouseButton.Left);
        _pointer = _toUnits(_input.MousePosition);
        CaptureEvents();
    }

    public void Box(UiRect rect, string text = "") => _commands.Add(new("box", rect, text));
    public void Label(UiRect rect, string text) => _commands.Add(new("label", rect, text));

    /// <summary>Draws a button and reports whether it was clicked this frame.</summary>
    public bool Button(UiRect rect, string text)
    {
        _commands.Add(new("button", rect, text));
        return _pressedThisFrame && rect.Contains(_pointer);
    }
}
