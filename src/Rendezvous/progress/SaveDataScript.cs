using Rendezvous.Platform;

namespace Rendezvous.Progress;

/// <summary>
/// The player's profile: character, body colour and name. It loads them when it starts, keeps them
/// for the whole run, and writes the colour and name back when the player confirms.
/// </summary>
public sealed class SaveDataScript : Component
{
    public const string PlayerSelectKey = "PlayerSelect";
    public const string PlayerColorKey = "PlayerColor";
    public const string PlayerNameKey = "PlayerName";
    public const string DefaultName = "Player";

    public static int PlayerSelectValue;
    public static int PlayerColorChangeValue;
    public static string PlayerName = "";

    /// <summary>One object per colour button, index = colour - 1; the chosen colour's object is hidden.</summary>
    public GameObject[] ColorSelectButton = Array.Empty<GameObject>();

    protected override void Start()
    {
        PlayerSelectValue = Store.GetInt(PlayerSelectKey);
        PlayerColorChangeValue = Store.GetInt(PlayerColorKey);
        PlayerName = Store.GetString(PlayerNameKey);
    }

    /// <summary>Confirms the profile: defaults fill only what was never chosen.</summary>
    public void PlayerStartDataSaveFunction()
    {
        if (PlayerSelectValue == 0) PlayerSelectValue = 1;
        if (PlayerColorChangeValue == 0) PlayerColorChangeValue = 1;
        if (PlayerName == "") PlayerName = DefaultName;
        Store.SetInt(PlayerColorKey, PlayerColorChangeValue);
        Store.SetString(PlayerNameKey, PlayerName);
    }

    /// <summary>A colour button was pressed; value counts from 0. Stored only when the profile is confirmed.</summary>
    public void PlayerColorSelectFunction(int value)
    {
        if (value < 0 || value >= ColorSelectButton.Length)
        {
            Log.Warning($"colour button {value} is not one of the {ColorSelectButton.Length} colours; ignored");
            return;
        }
        PlayerColorChangeValue = value + 1;
        for (int i = 0; i < ColorSelectButton.Length; i++) ColorSelectButton[i].SetActive(i != value);
    }

    /// <summary>Wipes every saved value, progress and settings included; the profile of this run stays in memory.</summary>
    public void ResetSaveValueFunction()
    {
        Store.DeleteAll();
        Store.Save();
    }

    internal static void ResetStatics()
    {
        PlayerSelectValue = 0;
        PlayerColorChangeValue = 0;
        PlayerName = "";
    }
}
