using Rendezvous.Ads;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>
/// The front end's controller: it switches the menu's five panels, plays the click for every
/// button, hands the rate and more-games buttons to the ad manager, and quits.
/// </summary>
public sealed class MenuManager : Component
{
    public bool ClearPrefs;
    public GameObject MainMenuPanel = null!;
    public GameObject PlayerSelectionPanel = null!;
    public GameObject LevelSelectionPanel = null!;
    public GameObject SettingPanel = null!;
    public GameObject ExitPanel = null!;
    /// <summary>The gallery of the endings seen; opened from the main panel, over nothing else.</summary>
    public GameObject? MemoriesPanel;
    public AudioSource? audioSource;
    public AudioClip? buttonClickSound;
    public static MenuManager? instance;

    /// <summary>The scene of the custom-audio extras, when the game has one.</summary>
    public const string ExtrasScene = "Extras";

    protected override void Awake() => instance = this;

    internal static void ResetStatics() => instance = null;

    protected override void Start()
    {
        if (ClearPrefs) Preferences.Instance.Reset();
        audioSource = GetComponent<AudioSource>();
        Time.TimeScale = 1.0f;
        MainMenuPanel.SetActive(true);
    }

    /// <summary>One click over whatever is sounding, so quick presses overlap instead of cutting each other off.</summary>
    public void ButtonClickSound()
    {
        if (audioSource is not null && buttonClickSound is not null) audioSource.PlayOneShot(buttonClickSound);
    }

    private static bool CharacterChosen => SaveDataScript.PlayerSelectValue != 0;

    /// <summary>Whether the characters were opened from the day screen, where Back then returns.</summary>
    private bool _charactersFromDays;

    public void OnClickPlayButton()
    {
        ButtonClickSound();
        MainMenuPanel.SetActive(false);
        _charactersFromDays = false;
        if (CharacterChosen) LevelSelectionPanel.SetActive(true);
        else PlayerSelectionPanel.SetActive(true);
    }

    public void OnClickSelectButton()
    {
        ButtonClickSound();
        PlayerSelectionPanel.SetActive(false);
        LevelSelectionPanel.SetActive(true);
    }

    public void OnClickExitButton()
    {
        ButtonClickSound();
        MainMenuPanel.SetActive(false);
        ExitPanel.SetActive(true);
    }

    public void OnClickCancelQuitButton()
    {
        ButtonClickSound();
        MainMenuPanel.SetActive(true);
        ExitPanel.SetActive(false);
    }

    public void OnClickQuitButton()
    {
        ButtonClickSound();
        App.Services.Quit();
    }

    public void OnClickBackToMainMenuButton()
    {
        ButtonClickSound();
        PlayerSelectionPanel.SetActive(false);
        if (_charactersFromDays && CharacterChosen) LevelSelectionPanel.SetActive(true);
        else MainMenuPanel.SetActive(true);
        _charactersFromDays = false;
    }

    public void OnClickBackToPlayerSelectionButton()
    {
        ButtonClickSound();
        _charactersFromDays = false;
        if (CharacterChosen)
        {
            LevelSelectionPanel.SetActive(false);
            MainMenuPanel.SetActive(true);
        }
        else
        {
            PlayerSelectionPanel.SetActive(true);
            LevelSelectionPanel.SetActive(false);
        }
    }

    /// <summary>From the level list back to the characters, to change or buy one on a later run.</summary>
    public void OnClickCharactersButton()
    {
        ButtonClickSound();
        LevelSelectionPanel.SetActive(false);
        PlayerSelectionPanel.SetActive(true);
        _charactersFromDays = true;
    }

    public void OnClickSettingButton()
    {
        ButtonClickSound();
        SettingPanel.SetActive(true);
    }

    public void OnClickRateNowButton()
    {
        ButtonClickSound();
        AdsSDK.Request(a => a.RateUsRUL());
    }

    public void OnClickMoreGamesButton()
    {
        ButtonClickSound();
        AdsSDK.Request(a => a.MoreGames());
    }

    public void OnClickMemoriesButton()
    {
        ButtonClickSound();
        if (MemoriesPanel is null) return;
        MainMenuPanel.SetActive(false);
        MemoriesPanel.SetActive(true);
    }

    /// <summary>Opens the extras scene; its button is only shown when the game has one.</summary>
    public void OnClickExtrasButton()
    {
        ButtonClickSound();
        if (Scenes.IsRegistered(ExtrasScene)) Scenes.LoadScene(ExtrasScene);
    }
}
