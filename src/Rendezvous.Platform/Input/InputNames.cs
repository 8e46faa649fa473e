namespace Rendezvous.Platform;

/// <summary>The names hints print for keys and pad buttons, and the pad button a key's on-screen button answers to.</summary>
public static class InputNames
{
    public static string Of(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Shift",
        Key.LeftControl => "Ctrl",
        Key.Digit1 => "1",
        Key.Digit2 => "2",
        Key.Digit3 => "3",
        _ => key.ToString(),
    };

    public static string Of(PadButton button) => button switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        _ => button.ToString(),
    };

    /// <summary>
    /// The pad button that presses an on-screen button whose key is the given one, so every panel
    /// plays from the pad without each builder naming both: A for what Space and Enter do, B for
    /// back, Y for the R of "reset" and "replay", X for clothes, Back for the briefing, and the
    /// face buttons in their usual order for the numbered answers.
    /// </summary>
    public static PadButton PadFor(Key key) => key switch
    {
        Key.Space or Key.Enter => PadButton.A,
        Key.Escape => PadButton.B,
        Key.R => PadButton.Y,
        Key.F => PadButton.X,
        Key.M => PadButton.B,
        Key.Tab => PadButton.Back,
        Key.Digit1 => PadButton.A,
        Key.Digit2 => PadButton.B,
        Key.Digit3 => PadButton.X,
        _ => PadButton.None,
    };

    /// <summary>
    /// A label with its key hint swapped for the pad button's: "Reset car (R)" becomes "Reset car (Y)",
    /// "Next (Space / Enter)" becomes "Next (A)", and a numbered answer "1  text" becomes "A  text".
    /// Returns null when the label names no key to swap.
    /// </summary>
    public static string? Swap(string label, Key key, string name)
    {
        if (label.Length == 0 || key == Key.None) return null;
        string keyName = Of(key);
        if (label.EndsWith(')'))
        {
            int open = label.LastIndexOf('(');
            if (open >= 0 && label.AsSpan(open + 1, label.Length - open - 2).IndexOf(keyName.AsSpan(), StringComparison.Ordinal) >= 0)
                return label[..(open + 1)] + name + ")";
        }
        if (label.StartsWith(keyName + " ", StringComparison.Ordinal)) return name + label[keyName.Length..];
        return null;
    }
}
