using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Story;

/// <summary>
/// Enter reads on like Space, the next button's own key. It presses that button, so it acts only
/// while the button is there, and not in a frame in which a click or Space has already read on.
/// </summary>
public sealed class ChatKeys : Component
{
    public ChatScript Chat = null!;
    public Button NextButton = null!;
    public Key Key = Key.Enter;
    /// <summary>The conversation panel; while it is open, Enter is its own and does not read on.</summary>
    public GameObject? History;

    private int _valueAtFrameEnd;

    protected override void Start() => _valueAtFrameEnd = Chat.MessageValue;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key) || Chat.MessageValue != _valueAtFrameEnd) return;
        if (GameManager.instance is { IsGamePaused: true } || History is { ActiveSelf: true }) return;
        NextButton.Click();
    }

    protected override void LateUpdate() => _valueAtFrameEnd = Chat.MessageValue;
}
