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
        Assert.Equal((false, false, 60), (display.Fullscreen, display.VSync, display.FrameCap));
        Open(game);
        game.Click($"{Page}/FullscreenToggle");
        game.Click($"{Page}/VSyncToggle");
        game.Get<Dropdown>($"{Page}/FrameCapDropdown").Value = 3;
        Assert.Equal((true, true, 0), (display.Fullscreen, display.VSync, display.FrameCap));
        game.Tap(Key.Escape);
        Assert.False(game.IsActive("Canvas/DisplayPanel"));

        game.Restart();
        game.Frames(2);
        display = game.App.Services.Display;
        Assert.Equal((true, true, 0), (display.Fullscreen, display.VSync, display.FrameCap));
        Open(game);
        Assert.True(game.Get<Toggle>($"{Page}/FullscreenToggle").IsOn);
        Assert.Equal(3, game.Get<Dropdown>($"{Page}/FrameCapDropdown").Value);
        game.Get<Dropdown>($"{Page}/FrameCapDropdown").Value = 0;
        Assert.Equal(30, display.FrameCap);
        Assert.Equal(30, game.App.Store.GetInt(StoredDisplay.FrameCapKey));
    }

    [Theory]
    [InlineData(StoredDisplay.FrameCapKey, 45)]
    [InlineData(StoredDisplay.FullscreenKey, 7)]
    public void A_stored_value_the_game_does_not_offer_falls_back_with_a_warning(string key, int stored)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Store.SetInt(key, stored);
            StoredDisplay.Apply(app);
        });
        game.Frames(2);
        var display = game.App.Services.Display;
        Assert.Equal((false, 60), (display.Fullscreen, display.FrameCap));
        Assert.Contains(key, File.ReadAllText(Path.Combine(game.DataPath, "rendezvous.log")));
    }
}
