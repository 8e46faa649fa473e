using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Story;

/// <summary>
/// The chat at the meeting point: writes both speakers' labels, reveals the prepared messages one
/// press at a time, and after the last one shows the question. The answer handlers only store the
/// ending choice; the panel's buttons close the chat and start the closing scene themselves.
/// </summary>
public sealed class ChatScript : Component
{
    public const string PlayerNameKey = Progress.SaveDataScript.PlayerNameKey;
    public const string PlayerSelectKey = GameControllerScript.PlayerSelectKey;

    public Text[] PlayerNameText = Array.Empty<Text>();
    public Text[] PartnerNameText = Array.Empty<Text>();
    public GameObject[] ChatMessages = Array.Empty<GameObject>();
    public GameObject AskQuestionObject = null!;
    public GameObject NextMessageButton = null!;
    public int MessageValue;

    /// <summary>The partner's label for the stored character: the first character dates Lacy, the second John.</summary>
    public static string PartnerLabel(int playerSelect) => playerSelect switch
    {
        1 => "Lacy :",
        2 => "John :",
        _ => Strings.Get("chat.partner"),
    };

    protected override void Start()
    {
        // Read straight from the store, the profile's own keys, so a name typed in the menu shows here.
        string name = Store.GetString(PlayerNameKey);
        foreach (var label in PlayerNameText) label.Content = name;
        string partner = PartnerLabel(Store.GetInt(PlayerSelectKey));
        foreach (var label in PartnerNameText) label.Content = partner;
    }

    public void ChatMessageFunction()
    {
        // A key and a click in the same frame can both land after the last message; the extra one
        // only makes sure the question is up instead of reading past the end.
        if (MessageValue < 0 || MessageValue >= ChatMessages.Length)
        {
            Ask();
            return;
        }
        ChatMessages[MessageValue].SetActive(true);
        MessageValue++;
        if (MessageValue >= ChatMessages.Length) Ask();
    }

    private void Ask()
    {
        AskQuestionObject.SetActive(true);
        NextMessageButton.SetActive(false);
    }

    public void LevelCompleteCheckFunction() => FadePanelScript.LevelCompleteValueCheck = 1;

    public void LevelFailed1CheckFunction() => FadePanelScript.LevelCompleteValueCheck = 2;

    public void LevelFailed2CheckFunction() => FadePanelScript.LevelCompleteValueCheck = 3;

    public void GameCompleteFunction()
    {
        if (GameManager.instance is { } manager) manager.LevelComplete();
        else Log.Warning("chat: no game manager to report the win to");
    }

    public void GameOverFunction()
    {
        if (GameManager.instance is { } manager) manager.GameOver();
        else Log.Warning("chat: no game manager to report the loss to");
    }
}
