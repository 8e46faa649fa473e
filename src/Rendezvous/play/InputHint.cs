using System.Text;
using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// A hint that speaks of what the player holds: the keys, or the pad's sticks and buttons once
/// the pad was touched last. The keys' words name the game's keys in braces ("{W}{A}{S}{D} to
/// walk"), each written as the key the player bound for it. The words change only when the player
/// changes hands or keys.
/// </summary>
public sealed class InputHint : Component
{
    public Text Text = null!;
    public string Keys = "";
    public string Pad = "";
    /// <summary>Cuts the hint's plate to the words now shown, when it has one.</summary>
    public Action<string>? Refit;

    private InputDevice? _shown;
    private int _bindings = -1;

    protected override void Update()
    {
        var input = Input;
        if (input.LastDevice == _shown && (input.LastDevice == InputDevice.Pad || input.BindingsVersion == _bindings)) return;
        _shown = input.LastDevice;
        _bindings = input.BindingsVersion;
        Text.Content = _shown == InputDevice.Pad ? Pad : Fill(Keys, input);
        Refit?.Invoke(Text.Content);
    }

    /// <summary>The words with each "{Key}" written as the key pressed for it.</summary>
    public static string Fill(string words, InputState input)
    {
        var sb = new StringBuilder(words.Length);
        for (int i = 0; i < words.Length; i++)
        {
            int close = words[i] == '{' ? words.IndexOf('}', i + 1) : -1;
            if (close > i && Enum.TryParse<Key>(words.AsSpan(i + 1, close - i - 1), out var key))
            {
                sb.Append(InputNames.Of(input.BoundKey(key)));
                i = close;
            }
            else sb.Append(words[i]);
        }
        return sb.ToString();
    }
}
