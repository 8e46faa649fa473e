using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// A hint that speaks of what the player holds: the keys, or the pad's sticks and buttons once
/// the pad was touched last. It changes the words only when the player changes hands.
/// </summary>
public sealed class InputHint : Component
{
    public Text Text = null!;
    public string Keys = "";
    public string Pad = "";
    /// <summary>Cuts the hint's plate to the words now shown, when it has one.</summary>
    public Action<string>? Refit;

    private InputDevice? _shown;

    protected override void Update()
    {
        var device = Input.LastDevice;
        if (device == _shown) return;
        _shown = device;
        Text.Content = device == InputDevice.Pad ? Pad : Keys;
        Refit?.Invoke(Text.Content);
    }
}
