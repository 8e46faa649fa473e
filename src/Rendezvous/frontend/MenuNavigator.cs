using Rendezvous.Platform;

namespace Rendezvous.Frontend;

/// <summary>
/// Keyboard and pad play for the front end: arrows (the d-pad, the left stick) move between the
/// buttons of the panel on top, Tab and Shift+Tab walk them in order, Enter or Space (A) presses,
/// Escape (B) goes back. Moving the mouse hands control back to the pointer.
/// </summary>
public sealed class MenuNavigator : Component
{
    /// <summary>A panel that takes the keys while it is the first one shown, what Escape does there, and its usual button (or several, comma-separated, the first shown wins).</summary>
    public sealed record Layer(GameObject Panel, Action? Back, string? DefaultButton = null);

    /// <summary>From the topmost panel down: pop-ups first, the main panel last.</summary>
    public List<Layer> Layers = new();
    /// <summary>While this holds, another component reads the keys (a key being chosen on the controls page).</summary>
    public Func<bool>? KeysTaken;

    private readonly List<Button> _buttons = new();
    private Layer? _layer;
    private Button? _focus;
    private bool _usingKeys;

    public Button? Focused => _focus;

    protected override void Update()
    {
        if (App.Keyboard.Visible || KeysTaken?.Invoke() == true) return;
        var layer = TopLayer();
        if (layer != _layer)
        {
            SetFocus(null);
            _layer = layer;
            // Someone playing with the keys keeps a highlighted button when a new panel opens.
            if (layer is not null && _usingKeys) SetFocus(DefaultFor(layer));
        }
        if (layer is null) return;
        if (_focus is not null && (!_focus.IsActiveAndEnabled || !_focus.Interactable)) SetFocus(_usingKeys ? DefaultFor(layer) : null);
        if (Input.MouseDelta != System.Numerics.Vector2.Zero && _usingKeys)
        {
            // A list opened from the keys is closed too: the pointer opens its own.
            if (_focus is Dropdown { IsOpen: true } list) list.IsOpen = false;
            _usingKeys = false;
            SetFocus(null);
        }

        if (_focus is Dropdown { IsOpen: true } open)
        {
            var step = PadStep();
            if (Pressed(Key.Up) || step.Y < 0) open.Value = open.Value - 1;
            else if (Pressed(Key.Down) || step.Y > 0) open.Value = open.Value + 1;
            else if (Pressed(Key.Enter) || Pressed(Key.Escape) || Pressed(Key.Space) || Pressed(PadButton.A) || Pressed(PadButton.B)) open.IsOpen = false;
            return;
        }

        if (Pressed(Key.Escape) || Pressed(PadButton.B))
        {
            layer.Back?.Invoke();
            return;
        }
        if (Pressed(Key.Enter) || Pressed(Key.Space) || Pressed(PadButton.A))
        {
            var target = _focus ?? DefaultFor(layer);
            target?.Click();
            return;
        }
        if (Pressed(Key.Tab))
        {
            Collect(layer.Panel);
            if (_buttons.Count == 0) return;
            int at = _focus is null ? -1 : _buttons.IndexOf(_focus);
            int step = Input.GetKey(Key.LeftShift) ? -1 : 1;
            if (at < 0) { SetFocus(DefaultFor(layer)); return; }
            SetFocus(_buttons[(at + step + _buttons.Count) % _buttons.Count]);
            return;
        }
        var direction = Pressed(Key.Up) ? new System.Numerics.Vector2(0, -1)
            : Pressed(Key.Down) ? new System.Numerics.Vector2(0, 1)
            : Pressed(Key.Left) ? new System.Numerics.Vector2(-1, 0)
            : Pressed(Key.Right) ? new System.Numerics.Vector2(1, 0)
            : PadStep();
        if (direction == System.Numerics.Vector2.Zero) return;
        if (_focus is null) { SetFocus(DefaultFor(layer)); return; }
        Collect(layer.Panel);
        SetFocus(Nearest(_focus, direction) ?? _focus);
    }

    private bool Pressed(Key key)
    {
        if (!Input.GetKeyDown(key)) return false;
        Input.Consume(key);
        _usingKeys = true;
        return true;
    }

    private bool Pressed(PadButton button)
    {
        if (!Input.GetPadButtonDown(button)) return false;
        Input.Consume(button);
        _usingKeys = true;
        return true;
    }

    /// <summary>A step of the d-pad or the left stick, taken so nothing else moves by it too.</summary>
    private System.Numerics.Vector2 PadStep()
    {
        var step = Input.PadDirectionDown();
        if (step == System.Numerics.Vector2.Zero) return step;
        Input.ConsumeStickStep();
        foreach (var b in DpadButtons) Input.Consume(b);
        _usingKeys = true;
        return step;
    }

    private static readonly PadButton[] DpadButtons = [PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight];

    private Layer? TopLayer()
    {
        for (int i = 0; i < Layers.Count; i++)
            if (Layers[i].Panel.ActiveInHierarchy) return Layers[i];
        return null;
    }

    private Button? DefaultFor(Layer layer)
    {
        if (layer.DefaultButton is not null)
        {
            // Several paths, tried in turn: a panel's usual choice can be hidden (Select, for a character not yet bought).
            foreach (var path in layer.DefaultButton.Split(','))
            {
                var b = layer.Panel.Find(path)?.GetComponent<Button>();
                if (b is { IsActiveAndEnabled: true, Interactable: true }) return b;
            }
        }
        Collect(layer.Panel);
        return _buttons.Count > 0 ? _buttons[0] : null;
    }

    private void SetFocus(Button? button)
    {
        if (_focus is not null) _focus.HasFocus = false;
        _focus = button;
        if (button is not null) button.HasFocus = true;
    }

    private void Collect(GameObject panel)
    {
        _buttons.Clear();
        Walk(panel);
    }

    private void Walk(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var b = go.GetComponent<Button>();
        if (b is { Enabled: true, Interactable: true } && b.Rect.Width > 0) _buttons.Add(b);
        for (int i = 0; i < go.ChildCount; i++) Walk(go.GetChild(i));
    }

    /// <summary>The button that lies most nearly in the direction: distance along it, plus twice the distance across it.</summary>
    private Button? Nearest(Button from, System.Numerics.Vector2 direction)
    {
        var origin = from.Rect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (b == from) continue;
            var d = b.Rect.Center - origin;
            float along = System.Numerics.Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
