using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>The settings' chat page: how fast typed text comes, and whether the chat reads on by itself; kept the moment they change.</summary>
public sealed class ChatPage : Component
{
    public Dropdown TypingSpeedDropdown = null!;
    public Toggle AutoReadToggle = null!;

    protected override void OnEnable()
    {
        TypingSpeedDropdown.SetValueWithoutNotify(StoredChat.TypingSpeed(App));
        AutoReadToggle.SetIsOnWithoutNotify(StoredChat.AutoRead(App));
    }

    public void OnChangeTypingSpeed() => StoredChat.SetTypingSpeed(App, TypingSpeedDropdown.Value);

    public void OnChangeAutoRead() => StoredChat.SetAutoRead(App, AutoReadToggle.IsOn);

    public void OnClickClose()
    {
        MenuManager.instance?.ButtonClickSound();
        TypingSpeedDropdown.IsOpen = false;
        GameObject.SetActive(false);
    }
}
