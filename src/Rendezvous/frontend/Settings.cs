using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>
/// The settings panel: graphics quality, sound, music and the privacy policy. Every change is
/// saved at once; sound and music take effect at once too.
/// </summary>
public sealed class Settings : Component
{
    public string PrivacyPolicyURL = "https://rendezvous-game.example/privacy";
    public Dropdown qualityDropdown = null!;
    public Toggle soundToggle = null!;
    public Toggle musicToggle = null!;
    public Dropdown languageDropdown = null!;

    // Each opening, not once: what is in force may have changed since the panel was last shown.
    protected override void OnEnable()
    {
        var prefs = Preferences.Instance;
        // The level in force, not the stored number: a fresh store holds 0 and draws at the default.
        qualityDropdown.SetValueWithoutNotify(Math.Clamp(App.Services.QualityLevel, Quality.Low, Quality.High) - 1);
        soundToggle.SetIsOnWithoutNotify(prefs.Sound != 1);
        musicToggle.SetIsOnWithoutNotify(prefs.Music != 1);
        languageDropdown.SetValueWithoutNotify(Math.Max(0, Strings.Languages.ToList().FindIndex(l => l.Code == Strings.Code)));
    }

    /// <summary>
    /// Every panel of the menu was built in the old language, so the menu is built afresh in the
    /// new one and comes back to these settings, as if the words had changed in place.
    /// </summary>
    public void OnChangeLanguage()
    {
        int at = Math.Clamp(languageDropdown.Value, 0, Strings.Languages.Count - 1);
        if (Strings.Languages[at].Code == Strings.Code) return;
        languageDropdown.IsOpen = false;
        Strings.Choose(App, Strings.Languages[at].Code);
        App.Kept<LanguageReopen.Pending>().Settings = true;
        Scenes.LoadScene(SceneNames.MainMenu);
    }

    public void OnChangeQuality()
    {
        var prefs = Preferences.Instance;
        prefs.Quality = qualityDropdown.Value + 1;
        App.Services.QualityLevel = prefs.Quality;
    }

    public void OnChangeSound()
    {
        var prefs = Preferences.Instance;
        prefs.Sound = prefs.Sound == 0 ? 1 : 0;
        AudioSettings.Apply(App);
    }

    public void OnChangeMusic()
    {
        var prefs = Preferences.Instance;
        prefs.Music = prefs.Music == 0 ? 1 : 0;
        AudioSettings.Apply(App);
    }

    /// <summary>Where the panel tells the player that the page could not be opened; optional.</summary>
    public Text? openFailedNotice;

    public void OnClickPrivacyPolicy()
    {
        bool opened = App.Services.OpenUrl(PrivacyPolicyURL);
        // Without a browser the click would otherwise do nothing at all; the address lets the player go there by hand.
        if (openFailedNotice is null) return;
        openFailedNotice.Content = opened ? "" : Strings.Format("settings.noBrowser", PrivacyPolicyURL);
        openFailedNotice.GameObject.SetActive(!opened);
    }

    /// <summary>The panel's close button: the main menu stays underneath.</summary>
    public void OnClickCloseButton()
    {
        MenuManager.instance?.ButtonClickSound();
        qualityDropdown.IsOpen = false;
        languageDropdown.IsOpen = false;
        GameObject.SetActive(false);
    }
}

/// <summary>After the language changes, opens the settings again on the menu built in it.</summary>
public sealed class LanguageReopen : Component
{
    public sealed class Pending { public bool Settings; }

    public GameObject Settings = null!;

    protected override void Start()
    {
        var pending = App.Kept<Pending>();
        if (!pending.Settings) return;
        pending.Settings = false;
        Settings.SetActive(true);
    }
}

/// <summary>What the sound and music settings mean to what is heard: off silences its whole group.</summary>
public static class AudioSettings
{
    public static void Apply(App app)
    {
        var prefs = Preferences.Instance;
        app.Audio.SetMuted(AudioGroup.Effects, prefs.Sound == 1);
        app.Audio.SetMuted(AudioGroup.Music, prefs.Music == 1);
    }
}
