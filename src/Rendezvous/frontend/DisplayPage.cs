using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Frontend;

/// <summary>The settings' display page: full screen, vsync, the frame cap and the text size, each applied and kept the moment it changes.</summary>
public sealed class DisplayPage : Component
{
    public Toggle FullscreenToggle = null!;
    public Toggle VSyncToggle = null!;
    public Toggle ReducedMotionToggle = null!;
    public Toggle CaptionsToggle = null!;
    public Toggle HighContrastToggle = null!;
    public Dropdown FrameCapDropdown = null!;
    public Dropdown TextSizeDropdown = null!;
    public Dropdown LanguageDropdown = null!;

    private bool _showing;

    /// <summary>Shows what holds now (F11 may have changed full screen since), without counting that as a change.</summary>
    protected override void OnEnable()
    {
        var display = App.Services.Display;
        _showing = true;
        FullscreenToggle.IsOn = display.Fullscreen;
        VSyncToggle.IsOn = display.VSync;
        ReducedMotionToggle.IsOn = display.ReducedMotion;
        CaptionsToggle.IsOn = display.Captions;
        HighContrastToggle.IsOn = display.HighContrast;
        FrameCapDropdown.Value = Math.Max(0, Array.IndexOf(DisplaySettings.FrameCaps, display.FrameCap));
        TextSizeDropdown.Value = Math.Max(0, Array.IndexOf(DisplaySettings.TextScales, display.TextScale));
        LanguageDropdown.Value = Math.Max(0, Strings.Languages.ToList().FindIndex(l => l.Code == Strings.Code));
        _showing = false;
    }

    public void OnChangeFullscreen() { if (!_showing) StoredDisplay.SetFullscreen(App, FullscreenToggle.IsOn); }
    public void OnChangeReducedMotion() { if (!_showing) StoredDisplay.SetReducedMotion(App, ReducedMotionToggle.IsOn); }
    public void OnChangeCaptions() { if (!_showing) StoredDisplay.SetCaptions(App, CaptionsToggle.IsOn); }
    public void OnChangeHighContrast() { if (!_showing) StoredDisplay.SetHighContrast(App, HighContrastToggle.IsOn); }
    public void OnChangeVSync() { if (!_showing) StoredDisplay.SetVSync(App, VSyncToggle.IsOn); }

    public void OnChangeFrameCap()
    {
        if (_showing) return;
        int at = Math.Clamp(FrameCapDropdown.Value, 0, DisplaySettings.FrameCaps.Length - 1);
        StoredDisplay.SetFrameCap(App, DisplaySettings.FrameCaps[at]);
    }

    public void OnChangeTextSize()
    {
        if (_showing) return;
        int at = Math.Clamp(TextSizeDropdown.Value, 0, DisplaySettings.TextScales.Length - 1);
        StoredDisplay.SetTextScale(App, DisplaySettings.TextScales[at]);
    }

    /// <summary>
    /// Every panel of the menu was built in the old language, so the menu is built afresh in the
    /// new one and comes back to this page, as if the words had changed in place.
    /// </summary>
    public void OnChangeLanguage()
    {
        if (_showing) return;
        int at = Math.Clamp(LanguageDropdown.Value, 0, Strings.Languages.Count - 1);
        if (Strings.Languages[at].Code == Strings.Code) return;
        LanguageDropdown.IsOpen = false;
        Strings.Choose(App, Strings.Languages[at].Code);
        App.Kept<LanguageReopen.Pending>().Display = true;
        Scenes.LoadScene(SceneNames.MainMenu);
    }

    public void OnClickClose()
    {
        MenuManager.instance?.ButtonClickSound();
        FrameCapDropdown.IsOpen = false;
        TextSizeDropdown.IsOpen = false;
        LanguageDropdown.IsOpen = false;
        GameObject.SetActive(false);
    }
}

/// <summary>After the language changes, opens the settings and their display page again on the menu built in it.</summary>
public sealed class LanguageReopen : Component
{
    public sealed class Pending { public bool Display; }

    public GameObject Display = null!;

    protected override void Start()
    {
        var pending = App.Kept<Pending>();
        if (!pending.Display) return;
        pending.Display = false;
        Display.Parent?.FindChild("SettingPanel")?.SetActive(true);
        Display.SetActive(true);
    }
}
