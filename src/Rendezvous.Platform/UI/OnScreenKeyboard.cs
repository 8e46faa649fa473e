using System.Text;

namespace Rendezvous.Platform;

public enum KeyboardType { Default, Numeric }

public enum KeyboardStatus { Visible, Done, Canceled }

/// <summary>One opening of the on-screen keyboard: what was typed, and how it ended.</summary>
public sealed class TouchScreenKeyboard
{
    internal TouchScreenKeyboard(string text, KeyboardType type, int characterLimit)
    {
        Type = type;
        CharacterLimit = characterLimit;
        Set(text);
    }

    internal StringBuilder Buffer { get; } = new();
    public KeyboardType Type { get; }
    public int CharacterLimit { get; }
    public KeyboardStatus Status { get; internal set; } = KeyboardStatus.Visible;
    public string Text => Buffer.ToString();
    /// <summary>Whole characters typed, which is what the limit counts.</summary>
    public int Length { get; private set; }
    public bool Active => Status == KeyboardStatus.Visible;
    /// <summary>The player finished with done (Enter, or the Done key).</summary>
    public bool Done => Status == KeyboardStatus.Done;
    public bool WasCanceled => Status == KeyboardStatus.Canceled;
    /// <summary>Capitals while on, as the shift key of a phone keyboard.</summary>
    public bool Shift { get; internal set; } = true;

    /// <summary>
    /// The whole text after an edit: broken halves are dropped and the limit cuts after a whole
    /// character, so a name never ends in half an emoji.
    /// </summary>
    internal void Set(string text)
    {
        string clean = TextElements.Truncate(TextElements.Clean(text), CharacterLimit);
        Buffer.Clear().Append(clean);
        Length = TextElements.Count(clean);
    }

    internal void Append(ReadOnlySpan<char> typed)
    {
        // Even at the limit: an accent typed last still joins the last letter, and Set cuts the rest.
        if (typed.Length == 0) return;
        Set(string.Concat(Buffer.ToString(), typed));
    }

    internal void Backspace()
    {
        if (Buffer.Length == 0) return;
        Set(Buffer.ToString(0, TextElements.LastStart(Buffer.ToString())));
    }
}

public enum KeyboardKeyKind { Character, Shift, Backspace, Space, Cancel, Done }

/// <summary>A key of the drawn keyboard, in canvas units.</summary>
public readonly record struct KeyboardKeyCap(KeyboardKeyKind Kind, char Character, UiRect Rect);

/// <summary>
/// A text field over everything else, with keys to click. It takes real typing as well: letters
/// from the keyboard, Backspace, Enter for done and Escape for cancel. While it is up it owns the
/// keyboard and the pointer, so nothing behind it reacts.
/// </summary>
public sealed class OnScreenKeyboard
{
    public const int DefaultCharacterLimit = 16;
    private static readonly string[] LetterRows = { "1234567890", "qwertyuiop", "asdfghjkl", "zxcvbnm" };
    private const float KeySize = 58f, Gap = 8f;

    private readonly App _app;
    private readonly List<KeyboardKeyCap> _keys = new();
    private UiRect _laidOutFor;

    internal OnScreenKeyboard(App app) => _app = app;

    /// <summary>The keyboard opened last; null until the first opening.</summary>
    public TouchScreenKeyboard? Current { get; private set; }
    /// <summary>Whether any keyboard is on screen.</summary>
    public bool Visible => Current is { Active: true };

    public TouchScreenKeyboard Open(string text, KeyboardType type = KeyboardType.Default, int characterLimit = DefaultCharacterLimit)
    {
        if (Visible) Current!.Status = KeyboardStatus.Canceled;
        Current = new TouchScreenKeyboard(text ?? "", type, Math.Max(1, characterLimit));
        Current.Shift = Current.Buffer.Length == 0;
        _app.Log.Info("on-screen keyboard opened");
        return Current;
    }

    /// <summary>The panel, the field showing the text, and the keys, laid out for the current canvas.</summary>
    public UiRect PanelRect { get; private set; }
    public UiRect FieldRect { get; private set; }

    public IReadOnlyList<KeyboardKeyCap> Keys
    {
        get
        {
            Layout();
            return _keys;
        }
    }

    /// <summary>Types a key as a click on it does.</summary>
    public void PressKey(KeyboardKeyCap key)
    {
        var k = Current;
        if (k is not { Active: true }) return;
        switch (key.Kind)
        {
            case KeyboardKeyKind.Character: Append(k, key.Character); break;
            case KeyboardKeyKind.Space: Append(k, ' '); break;
            case KeyboardKeyKind.Shift: k.Shift = !k.Shift; break;
            case KeyboardKeyKind.Backspace: Backspace(k); break;
            case KeyboardKeyKind.Cancel: Close(k, KeyboardStatus.Canceled); break;
            case KeyboardKeyKind.Done: Close(k, KeyboardStatus.Done); break;
        }
    }

    /// <summary>Once a frame, before the user interface. Returns whether the keyboard took this frame's input.</summary>
    internal bool Process()
    {
        var k = Current;
        if (k is not { Active: true }) return false;
        var input = _app.Input;
        string typed = input.TypedText;
        // Typed capitals stay as typed; the on-screen shift only shapes clicked letters.
        if (typed.Length > 0)
        {
            k.Append(k.Type == KeyboardType.Numeric ? string.Concat(typed.Where(char.IsDigit)) : typed);
            k.Shift = false;
        }
        if (input.GetKeyDown(Key.Backspace)) Backspace(k);
        if (input.GetKeyDown(Key.Enter)) Close(k, KeyboardStatus.Done);
        else if (input.GetKeyDown(Key.Escape)) Close(k, KeyboardStatus.Canceled);

        if (k.Active && input.GetMouseButtonDown(MouseButton.Left))
        {
            var p = _app.Ui.ToCanvas(input.MousePosition);
            foreach (var key in Keys)
                if (key.Rect.Contains(p)) { PressKey(key); break; }
        }
        // The keys that closed it must not also reach a menu behind it in the same frame.
        input.Consume(Key.Enter);
        input.Consume(Key.Escape);
        input.Consume(Key.Tab);
        return true;
    }

    private static void Append(TouchScreenKeyboard k, char c)
    {
        if (k.Length >= k.CharacterLimit) return;
        if (k.Type == KeyboardType.Numeric && !char.IsDigit(c)) return;
        char shaped = k.Shift ? char.ToUpperInvariant(c) : c;
        k.Append(new ReadOnlySpan<char>(in shaped));
        k.Shift = false;
    }

    private static void Backspace(TouchScreenKeyboard k)
    {
        k.Backspace();
        if (k.Buffer.Length == 0) k.Shift = true;
    }

    private void Close(TouchScreenKeyboard k, KeyboardStatus status)
    {
        k.Status = status;
        _app.Log.Info(status == KeyboardStatus.Done ? "on-screen keyboard done" : "on-screen keyboard cancelled");
    }

    private void Layout()
    {
        var canvas = _app.Ui.CanvasRect;
        if (canvas == _laidOutFor && _keys.Count > 0) return;
        _laidOutFor = canvas;
        _keys.Clear();
        float rowWidth = 10 * KeySize + 9 * Gap;
        float panelWidth = rowWidth + 2 * 28;
        float panelHeight = 36 + 64 + 20 + 5 * KeySize + 4 * Gap + 28;
        float px = canvas.X + (canvas.Width - panelWidth) / 2;
        float py = canvas.Y + (canvas.Height - panelHeight) / 2;
        PanelRect = new UiRect(px, py, panelWidth, panelHeight);
        FieldRect = new UiRect(px + 28, py + 36, rowWidth, 64);
        float top = FieldRect.Bottom + 20;
        for (int r = 0; r < LetterRows.Length; r++)
        {
            string row = LetterRows[r];
            float width = row.Length * KeySize + (row.Length - 1) * Gap;
            float x = px + 28 + (rowWidth - width) / 2;
            if (r == 3)
            {
                // Shift and backspace flank the last row, as on a phone.
                x = px + 28 + (rowWidth - width) / 2;
                _keys.Add(new(KeyboardKeyKind.Shift, '\0', new UiRect(px + 28, top + r * (KeySize + Gap), x - px - 28 - Gap, KeySize)));
                float end = x + width + Gap;
                _keys.Add(new(KeyboardKeyKind.Backspace, '\0', new UiRect(end, top + r * (KeySize + Gap), px + 28 + rowWidth - end, KeySize)));
            }
            for (int i = 0; i < row.Length; i++)
                _keys.Add(new(KeyboardKeyKind.Character, row[i], new UiRect(x + i * (KeySize + Gap), top + r * (KeySize + Gap), KeySize, KeySize)));
        }
        float y = top + 4 * (KeySize + Gap);
        float side = 2 * KeySize + Gap;
        _keys.Add(new(KeyboardKeyKind.Cancel, '\0', new UiRect(px + 28, y, side, KeySize)));
        _keys.Add(new(KeyboardKeyKind.Space, ' ', new UiRect(px + 28 + side + Gap, y, rowWidth - 2 * (side + Gap), KeySize)));
        _keys.Add(new(KeyboardKeyKind.Done, '\0', new UiRect(px + 28 + rowWidth - side, y, side, KeySize)));
    }
}
