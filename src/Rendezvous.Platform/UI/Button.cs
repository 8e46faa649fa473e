namespace Rendezvous.Platform;

/// <summary>A pressable image. Clicks reach its handlers only while it is active and interactable.</summary>
public class Button : Image
{
    private readonly List<Action> _onClick = new();

    public Button() => BlocksPointer = true;

    public bool Interactable { get; set; } = true;
    /// <summary>Pressed by the pointer, and the pointer still over it: on-screen controls read this as held.</summary>
    public bool IsHeld { get; internal set; }
    public bool IsHovered { get; internal set; }
    /// <summary>Chosen with the keyboard (arrows or Tab): Enter presses it.</summary>
    public bool HasFocus { get; set; }
    /// <summary>The text on the button; its key hint names the pad's button while the pad is in use.</summary>
    public string Label
    {
        get => GameObject?.App?.Input is not { } input ? _label
            : input.LastDevice == InputDevice.Pad ? PadLabel()
            : input.PhysicalKey(Shortcut) != Shortcut ? BoundLabel(input.PhysicalKey(Shortcut)) : _label;
        set => _label = value;
    }
    public float LabelSize { get; set; } = 22f;
    /// <summary>The label breaks onto more lines where one would not fit across, as running text does; otherwise it is one line.</summary>
    public bool WrapLabel { get; set; }
    public Color LabelColor { get; set; } = Color.White;
    /// <summary>The keyboard key that presses this button too, while it is shown.</summary>
    public Key Shortcut { get; set; }
    /// <summary>The pad button that presses it; unless set, the one the pad gives to its key.</summary>
    public PadButton PadShortcut
    {
        get => _padShortcut ?? InputNames.PadFor(Shortcut);
        set => _padShortcut = value;
    }

    private string _label = "";
    private PadButton? _padShortcut;
    // The pad's version of the label, made once per label: the renderer asks for it every frame.
    private string? _padLabel, _padLabelOf;
    private PadButton _padLabelFor;

    private string? _boundLabel, _boundLabelOf;
    private Key _boundLabelFor;

    /// <summary>The label naming the key the player moved this button's key onto.</summary>
    private string BoundLabel(Key physical)
    {
        if (!ReferenceEquals(_boundLabelOf, _label) || _boundLabelFor != physical)
        {
            _boundLabel = InputNames.Swap(_label, Shortcut, InputNames.Of(physical)) ?? _label;
            _boundLabelOf = _label;
            _boundLabelFor = physical;
        }
        return _boundLabel!;
    }

    private string PadLabel()
    {
        var pad = PadShortcut;
        if (pad == PadButton.None) return _label;
        if (!ReferenceEquals(_padLabelOf, _label) || _padLabelFor != pad)
        {
            _padLabel = InputNames.Swap(_label, Shortcut, InputNames.Of(pad)) ?? _label;
            _padLabelOf = _label;
            _padLabelFor = pad;
        }
        return _padLabel!;
    }

    public Button OnClick(Action handler) { _onClick.Add(handler); return this; }
    public IReadOnlyList<Action> ClickHandlers => _onClick;

    private int _clickedFrame = -1;

    /// <summary>Whether the button already acted in this frame: a click and its shortcut in one frame are one press.</summary>
    internal bool ClickedInFrame(int frame) => _clickedFrame == frame;

    /// <summary>
    /// Runs the click handlers, as a pointer release over the button does. Returns false if the button
    /// could not be pressed, which includes any button of a scene that a click has already asked to
    /// leave: once "next level" has gone, "main menu" or a second "next level" must not act too.
    /// </summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        // Nothing under a full-screen ad can be pressed, by pointer, key or script.
        if (App.Input.Blocked) return false;
        if (Scenes.IsLeaving(GameObject.Scene)) return false;
        _clickedFrame = App.Time.FrameCount;
        foreach (var handler in _onClick.ToArray())
        {
            try { handler(); }
            catch (Exception e) { Log.Error($"button {GameObject.Path} handler failed: {e}"); }
        }
        return true;
    }
}

public sealed class Toggle : Button
{
    private bool _isOn;
    public event Action<bool>? ValueChanged;

    public Toggle() => OnClick(() => IsOn = !IsOn);

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling listeners, as a scene does when it is built.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;
}

public sealed class Dropdown : Button
{
    private int _value;
    public event Action<int>? ValueChanged;

    public Dropdown() => OnClick(() => IsOpen = !IsOpen);

    public List<string> Options { get; } = new();
    public bool IsOpen { get; set; }

    public int Value
    {
        get => _value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (_value == v) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int value) => _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    /// <summary>The rectangle of option i in the open list, below the dropdown.</summary>
    public UiRect OptionRect(int i)
    {
        var r = Rect;
        // A list that would run off the foot of the window opens upwards, still in its order.
        if (GameObject?.App?.Ui is { } ui && r.Bottom + Options.Count * r.Height > ui.CanvasRect.Bottom && r.Y - Options.Count * r.Height >= ui.CanvasRect.Y)
            return new UiRect(r.X, r.Y - (Options.Count - i) * r.Height, r.Width, r.Height);
        return new UiRect(r.X, r.Bottom + i * r.Height, r.Width, r.Height);
    }

    /// <summary>Chooses an option as a click on the open list does.</summary>
    public bool Choose(int index)
    {
        if (!IsActiveAndEnabled || !Interactable || index < 0 || index >= Options.Count) return false;
        IsOpen = false;
        Value = index;
        return true;
    }
}
