using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Story;

/// <summary>
/// Keeps the chat to the level it belongs to. The clock runs on through the chat, and once it has
/// run out an answer must not start a closing scene (a late good answer would win a lost level),
/// so the chat closes when the level's win or loss panel shows. While the game is paused its
/// buttons rest, so no key reaches them from behind the pause panel.
/// </summary>
public sealed class ChatEndsWithLevel : Component
{
    public Button[] Buttons = Array.Empty<Button>();

    protected override void LateUpdate()
    {
        if (GameManager.instance is not { } manager) return;
        if (manager.GameOverPanel.ActiveSelf || manager.LevelCompletePanel.ActiveSelf)
        {
            Log.Info("the level ended during the chat; the chat closes unanswered");
            GameObject.SetActive(false);
            return;
        }
        bool playing = !manager.IsGamePaused;
        foreach (var button in Buttons) button.Interactable = playing;
    }
}
