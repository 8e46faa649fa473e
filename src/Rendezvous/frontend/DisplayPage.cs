/*
 * Ties the display settings' widgets to the values in force. OnEnable copies those values into the
 * toggles and dropdowns, and the OnChange handlers carry a player's choice back to the display.
 * Both directions share _showing, which mutes the handlers while the code itself moves a widget.
 * Dropdowns hold positions, not values: the handlers look them up in the same DisplaySettings
 * arrays that OnEnable searched, or in _sizes, which ShowWindowSizes must have filled first.
 */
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
    public Dropdown RenderScaleDropdown = null!;
    public Dropdown WindowSizeDropdown = null!;
    /// <summary>
    /// Kept in the same order as WindowSizeDropdown.Options, so the dropdown's value is an index
    /// into this list.
    /// </summary>
    private readonly List<(int Width, int Height)> _sizes = new();

    /// <summary>
    /// True only while code sets the widgets; without it, showing a value would store it again as
    /// if the player had chosen it.
    /// </summary>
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
        // IndexOf gives -1 for a value that is not among the choices; Max turns that into 0, so
        // the first choice is shown while the value in force stays untouched.
        FrameCapDropdown.Value = Math.Max(0, Array.IndexOf(DisplaySettings.FrameCaps, display.FrameCap));
        TextSizeDropdown.Value = Math.Max(0, Array.IndexOf(DisplaySettings.TextScales, display.TextScale));
        RenderScaleDropdown.Value = Math.Max(0, Array.IndexOf(DisplaySettings.RenderScales, display.RenderScale));
        ShowWindowSizes(display);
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
        // Keeps the index inside the array: with four caps, -1 becomes 0 and 7 becomes 3.
        int at = Math.Clamp(FrameCapDropdown.Value, 0, DisplaySettings.FrameCaps.Length - 1);
        StoredDisplay.SetFrameCap(App, DisplaySettings.FrameCaps[at]);
    }

    public void OnChangeTextSize()
    {
        if (_showing) return;
        int at = Math.Clamp(TextSizeDropdown.Value, 0, DisplaySettings.TextScales.Length - 1);
        StoredDisplay.SetTextScale(App, DisplaySettings.TextScales[at]);
    }

    public void OnChangeRenderScale()
    {
        if (_showing) return;
        int at = Math.Clamp(RenderScaleDropdown.Value, 0, DisplaySettings.RenderScales.Length - 1);
        StoredDisplay.SetRenderScale(App, DisplaySettings.RenderScales[at]);
    }

    /// <summary>The screen's sizes, and the window's own among them where the player has dragged it to another.</summary>
    private void ShowWindowSizes(DisplaySettings display)
    {
        var now = (App.Ui.ScreenWidth, App.Ui.ScreenHeight);
        _sizes.Clear();
        _sizes.AddRange(display.WindowSizes);
        if (!_sizes.Contains(now)) _sizes.Add(now);
        // Narrower first, then lower: 1280x720, 1280x800, 1920x1080. Sorting has to come before
        // the options are filled, or positions would no longer match.
        _sizes.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        WindowSizeDropdown.Options.Clear();
        foreach (var size in _sizes) WindowSizeDropdown.Options.Add(DisplaySettings.SizeName(size));
        // The current size was added above if absent, so IndexOf finds it.
        WindowSizeDropdown.SetValueWithoutNotify(_sizes.IndexOf(now));
    }

    /// <summary>A chosen size is a window of that size: full screen gives way to it.</summary>
    public void OnChangeWindowSize()
    {
        if (_showing || WindowSizeDropdown.Value < 0 || WindowSizeDropdown.Value >= _sizes.Count) return;
        if (App.Services.Display.Fullscreen)
        {
            StoredDisplay.SetFullscreen(App, false);
            // Full screen is already stored as off, so the toggle only has to follow, with its
            // handler muted.
            _showing = true;
            FullscreenToggle.IsOn = false;
            _showing = false;
        }
        App.Services.Display.WindowSize = _sizes[WindowSizeDropdown.Value];
    }

    public void OnClickClose()
    {
        MenuManager.instance?.ButtonClickSound();
        // Closing only deactivates the page, so lists are folded here rather than left marked open
        // for the next visit.
        FrameCapDropdown.IsOpen = false;
        TextSizeDropdown.IsOpen = false;
        RenderScaleDropdown.IsOpen = false;
        WindowSizeDropdown.IsOpen = false;
        GameObject.SetActive(false);
    }
}
