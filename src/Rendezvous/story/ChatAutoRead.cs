using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Story;

/// <summary>
/// For players who would rather watch the chat than press through it: with auto-read on, the next
/// message comes by itself once the last one has had time to be read, longer for a longer line.
/// It presses the next button as a player would, so a key or a click in between still reads on at
/// once and starts the wait afresh; it waits while the game is paused or the history is open.
/// </summary>
public sealed class ChatAutoRead : Component
{
    public ChatScript Chat = null!;
    public Button NextButton = null!;
    /// <summary>The messages' texts, in the order the chat reveals them.</summary>
    public string[] Lines = Array.Empty<string>();
    public GameObject? History;

    private bool _on;
    private int _seen = -1;
    private float _waited;

    /// <summary>How long the chat waits after the message last revealed, before it shows the next.</summary>
    public float Wait => StoredChat.ReadingTime(Chat.MessageValue > 0 && Chat.MessageValue <= Lines.Length ? Lines[Chat.MessageValue - 1].Length : 0);

    // Read each time the chat opens, so a change in settings holds for the next chat.
    protected override void OnEnable() => _on = StoredChat.AutoRead(App);

    protected override void Update()
    {
        if (!_on || !NextButton.IsActiveAndEnabled || !NextButton.Interactable) return;
        if (Chat.MessageValue != _seen)
        {
            _seen = Chat.MessageValue;
            _waited = 0f;
        }
        if (GameManager.instance is { IsGamePaused: true } || History is { ActiveSelf: true }) return;
        _waited += Time.DeltaTime;
        if (_waited < Wait) return;
        _waited = 0f;
        NextButton.Click();
    }
}
