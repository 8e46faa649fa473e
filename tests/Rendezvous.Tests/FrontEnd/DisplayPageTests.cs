/*
 * Changes settings on the display page of a headless game and follows each one to the live display
 * settings, to the store and across a restart. Stored values outside the offered choices must fall
 * back to the defaults. Reduced motion is carried on into the level, where the camera's turn and
 * the goal beacon's height are measured. The window size tests check the list computed for a
 * screen first, then the dropdown that shows it and the effect of a pick.
 */
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;

namespace Rendezvous.Tests.FrontEnd;

/// <summary>The settings' display page: each change reaches the window's settings at once and is kept for the next run.</summary>
public sealed class DisplayPageTests
{
    private const string Page = "Canvas/DisplayPanel/Window";

    private static void Open(HeadlessGame game)
    {
        game.Click("Canvas/MainMenuPanel/SettingButton");
        game.Click("Canvas/SettingPanel/Window/DisplayButton");
        Assert.True(game.IsActive("Canvas/DisplayPanel"));
    }

    [Fact]
    public void Full_screen_vsync_and_the_frame_cap_apply_at_once_and_after_a_restart()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition);
        game.Frames(2);
        var display = game.App.Services.Display;
        // These are the defaults that the changes below must move away from, so a control that
        // does nothing cannot pass.
        Assert.Equal((false, false, 60), (display.Fullscreen, display.VSync, display.FrameCap));
        Open(game);
        game.Click($"{Page}/FullscreenToggle");
        game.Click($"{Page}/VSyncToggle");
        game.Click($"{Page}/HighContrastToggle");
        game.Click($"{Page}/CaptionsToggle");
        // The dropdown's value is a position in its list and not the cap itself: position 3 gives
        // a cap of 0, and position 0 gives 30 further down.
        game.Get<Dropdown>($"{Page}/FrameCapDropdown").Value = 3;
        // The render scale must still be at its default here, which shows that the two dropdowns
        // do not write to each other's setting.
        Assert.Equal(0f, display.RenderScale);
        game.Get<Dropdown>($"{Page}/RenderScaleDropdown").Value = 3;
        Assert.Equal(0.75f, display.RenderScale);
        Assert.Equal((true, true, 0), (display.Fullscreen, display.VSync, display.FrameCap));
        Assert.True(display.HighContrast && display.Captions);
        game.Tap(Key.Escape);
        Assert.False(game.IsActive("Canvas/DisplayPanel"));

        game.Restart();
        game.Frames(2);
        // Fetched again from the restarted game, so the check does not look at the object the page
        // changed before the restart.
        display = game.App.Services.Display;
        Assert.Equal((true, true, 0), (display.Fullscreen, display.VSync, display.FrameCap));
        Open(game);
        Assert.True(game.Get<Toggle>($"{Page}/FullscreenToggle").IsOn);
        Assert.True(display.HighContrast && display.Captions, "high contrast and captions are kept");
        Assert.True(game.Get<Toggle>($"{Page}/HighContrastToggle").IsOn);
        Assert.Equal(3, game.Get<Dropdown>($"{Page}/FrameCapDropdown").Value);
        Assert.Equal((0.75f, 3), (display.RenderScale, game.Get<Dropdown>($"{Page}/RenderScaleDropdown").Value));
        game.Get<Dropdown>($"{Page}/FrameCapDropdown").Value = 0;
        Assert.Equal(30, display.FrameCap);
        Assert.Equal(30, game.App.Store.GetInt(StoredDisplay.FrameCapKey));
    }

    /// <summary>
    /// Each case stores one value outside the choices: a cap of 45, a full screen flag of 7, a
    /// scale of 33. All three settings are then compared with their defaults, so a bad entry may
    /// not disturb the others either.
    /// </summary>
    [Theory]
    [InlineData(StoredDisplay.FrameCapKey, 45)]
    [InlineData(StoredDisplay.FullscreenKey, 7)]
    [InlineData(StoredDisplay.RenderScaleKey, 33)]
    public void A_stored_value_the_game_does_not_offer_falls_back_with_a_warning(string key, int stored)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Store.SetInt(key, stored);
            // Applied after the bad value is stored, so that the settings are worked out from it
            // before the first scene.
            StoredDisplay.Apply(app);
        });
        game.Frames(2);
        var display = game.App.Services.Display;
        Assert.Equal((false, 60, 0f), (display.Fullscreen, display.FrameCap, display.RenderScale));
        // The log has to name the key, so a reader can tell which stored value was dropped.
        Assert.Contains(key, File.ReadAllText(Path.Combine(game.DataPath, "rendezvous.log")));
    }
}

/// <summary>Reduced motion, chosen on the display page and played: the camera turns slower and the walker does not bob.</summary>
public sealed class ReducedMotionTests
{
    /// <summary>
    /// The numbers are degrees turned while E is held for 60 frames. Reduced motion brings 90 down
    /// to 54, which is six tenths of the full speed.
    /// </summary>
    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 54f)]
    public void Under_reduced_motion_the_camera_turns_slower_and_the_walker_keeps_level(bool reduced, float turned)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 3, beforeFirstScene: app =>
        {
            app.Store.SetInt(Preferences.LevelKey, 2);
            app.Store.SetInt(Rendezvous.Play.GameControllerScript.PlayerSelectKey, 1);
        });
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/SettingButton");
        game.Click("Canvas/SettingPanel/Window/DisplayButton");
        if (reduced) game.Click("Canvas/DisplayPanel/Window/ReducedMotionToggle");
        // Checked in both cases: the stored flag is 1 after the click and anything else without
        // it.
        Assert.Equal(reduced, game.App.Store.GetInt(StoredDisplay.ReducedMotionKey) == 1);

        // Set up the moment: straight into the level rather than through the level list.
        game.App.Scenes.LoadScene(SceneNames.GamePlay);
        game.Frames(2);
        game.Press("Canvas/GamePlayPanel/AlarmButton");
        game.Until(() => game.Find("Player").ActiveSelf, 10, "the player wakes");
        game.Seconds(1);
        var camera = game.Scene.FindObjectOfType<FollowCamera>()!;
        float before = camera.Yaw;
        game.HoldKey(Key.E, 60);
        // Yaw can wrap past 360, and % keeps the sign in C#, so the difference is brought into 0
        // to 360. From 350 to 80 the raw difference is -270; adding 360 gives the true turn of 90.
        float gap = ((camera.Yaw - before) % 360 + 360) % 360;
        Assert.InRange(gap, turned - 2, turned + 2);

        // The goal's beacon bobs to catch the eye, unless motion is reduced.
        var goal = game.Find("Player").GetComponent<Rendezvous.Play.PlayerCustomScript>()!.ReachPoints.First(g => g.ActiveInHierarchy);
        var beacon = goal.FindChild("Beacon") ?? throw new InvalidOperationException("the goal has no beacon");
        // Heights are rounded to four places to hide float noise and gathered over 40 frames. A
        // level beacon leaves one entry in the set, a bobbing one leaves several.
        var heights = new HashSet<float>();
        for (int i = 0; i < 40; i++) { game.Frames(); heights.Add(MathF.Round(beacon.LocalPosition.Y, 4)); }
        Assert.Equal(reduced, heights.Count == 1);
    }
}

/// <summary>The window size choice: what the screen offers, with the window's own size marked, and a pick the window takes.</summary>
public sealed class WindowSizeChoiceTests
{
    private const string Page = "Canvas/DisplayPanel/Window";

    /// <summary>
    /// A usual size is dropped if either side exceeds the screen: 1366x768 is too wide for
    /// 1280x800. The screen's own size is added if it is not listed yet, so a 640x480 screen offers
    /// only itself. A screen of 0 by 0 offers nothing.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "800x600 1024x768 1280x720 1366x768 1600x900 1920x1080")]
    [InlineData(1366, 768, "800x600 1024x768 1280x720 1366x768")]
    [InlineData(1280, 800, "800x600 1024x768 1280x720 1280x800")]
    [InlineData(640, 480, "640x480")]
    [InlineData(0, 0, "")]
    public void The_sizes_offered_are_the_usual_ones_the_screen_holds_and_the_screen_itself(int width, int height, string expected)
    {
        var sizes = DisplaySettings.SizesFor(width, height).Select(s => $"{s.Width}x{s.Height}");
        Assert.Equal(expected, string.Join(" ", sizes));
    }

    [Fact]
    public void The_page_offers_the_screens_sizes_shows_the_windows_own_and_a_pick_leaves_full_screen_for_that_size()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Services.Display.WindowSizes = DisplaySettings.SizesFor(1920, 1080);
            // 1000 by 700 is not one of the usual sizes, so the page has to insert the window's
            // current size itself.
            app.Ui.SetScreenSize(1000, 700);
        });
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/SettingButton");
        game.Click("Canvas/SettingPanel/Window/DisplayButton");
        // Full screen is switched on first so that picking a size has something to leave.
        game.Click($"{Page}/FullscreenToggle");
        var display = game.App.Services.Display;
        Assert.True(display.Fullscreen);
        var drop = game.Get<Dropdown>($"{Page}/WindowSizeDropdown");
        // A window dragged to a size of its own keeps it among the choices, in its place.
        Assert.Equal(["800 × 600", "1000 × 700", "1024 × 768", "1280 × 720", "1366 × 768", "1600 × 900", "1920 × 1080"], drop.Options);
        Assert.Equal("1000 × 700", drop.Options[drop.Value]);

        // The open list of a choice near the foot of the page stays in the window.
        game.Click($"{Page}/WindowSizeDropdown");
        Assert.True(drop.IsOpen);
        var window = game.App.Ui.CanvasRect;
        for (int i = 0; i < drop.Options.Count; i++)
            Assert.True(drop.OptionRect(i).Y >= window.Y && drop.OptionRect(i).Bottom <= window.Bottom, $"option {i} ({drop.OptionRect(i)}) is off the window");
        // Position 6 is the seventh option, 1920 × 1080. The pick has to clear full screen in the
        // live settings, on the toggle and in the store, or the page and the next run would
        // disagree with the window.
        game.ClickAt(drop.OptionRect(6).Center);
        Assert.Equal((1920, 1080), display.WindowSize);
        Assert.False(display.Fullscreen);
        Assert.False(game.Get<Toggle>($"{Page}/FullscreenToggle").IsOn);
        Assert.Equal(0, game.App.Store.GetInt(StoredDisplay.FullscreenKey));
    }
}
