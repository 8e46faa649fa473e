namespace Rendezvous.Platform;

/// <summary>
/// Keyboard play for the windows: Tab and Shift+Tab (or the arrows, while no text field takes
/// them) walk the controls of the topmost window, Enter presses the one picked, and a picked text
/// field takes the typing. A control picked inside a scroll view is scrolled into sight.
/// </summary>
public sealed partial class ImmediateGui
{
    private int _navFocus = -1;
    private int _navOrdinal;
    private int _navCount;
    private int _navStep;
    private bool _navMoved;
    private bool _enter;
    private int _revealScroll = -1;
    private float _revealBy;

    /// <summary>Which control the keys have picked, counted in drawing order; -1 for none.</summary>
    public int KeyFocus => _navFocus;

    private void CaptureKeys()
    {
        bool back = _input.GetKey(Key.LeftShift);
        _navStep = 0;
        if (_input.GetKeyDown(Key.Tab)) _navStep = back ? -1 : 1;
        else if (_focus < 0 || _navFocus < 0)
        {
            // Left and right belong to the caret while a text field has the keyboard.
            var pad = _input.PadDirectionDown();
            if (_input.GetKeyDown(Key.Down) || _input.GetKeyDown(Key.Right) || pad.X + pad.Y > 0) _navStep = 1;
            else if (_input.GetKeyDown(Key.Up) || _input.GetKeyDown(Key.Left) || pad.X + pad.Y < 0) _navStep = -1;
        }
        _enter = _input.GetKeyDown(Key.Enter) || _input.GetPadButtonDown(PadButton.A);
        // Whoever uses the mouse leaves the keys' pick behind.
        if (_pressRaw) _navFocus = -1;
    }

    private void BeginKeys()
    {
        _navOrdinal = 0;
        _navMoved = false;
        if (_navStep == 0 || _navCount == 0) return;
        _navFocus = _navFocus < 0 ? (_navStep > 0 ? 0 : _navCount - 1) : (_navFocus + _navStep + _navCount) % _navCount;
        _navStep = 0;
        _navMoved = true;
    }

    private void EndKeys()
    {
        _navCount = _navOrdinal;
        if (_navFocus >= _navCount) _navFocus = -1;
        _enter = false;
    }

    /// <summary>Numbers a control of the topmost window; true when the keys have picked it.</summary>
    private bool KeyPicked(UiRect rect)
    {
        if (_windowIndex < 0 || _windowIndex != _lastWindows.Count - 1) return false;
        int ordinal = _navOrdinal++;
        if (ordinal != _navFocus) return false;
        if (_navMoved) RevealInScroll(rect);
        return true;
    }

    /// <summary>Enter, for the picked button; used up by it.</summary>
    private bool TakeEnter()
    {
        if (!_enter) return false;
        _enter = false;
        return true;
    }

    private void RevealInScroll(UiRect rect)
    {
        for (int i = _depth - 1; i >= 0; i--)
        {
            ref var g = ref _groups[i];
            if (g.Kind != GroupKind.Scroll) continue;
            float by = rect.Y < g.View.Y ? rect.Y - g.View.Y : rect.Bottom > g.View.Bottom ? rect.Bottom - g.View.Bottom : 0;
            if (by != 0) { _revealScroll = g.ScrollId; _revealBy = by; }
            return;
        }
    }

    /// <summary>The scroll a view owes a control the keys picked in the last pass.</summary>
    private float TakeReveal(int scrollId)
    {
        if (_revealScroll != scrollId) return 0;
        _revealScroll = -1;
        return _revealBy;
    }
}
