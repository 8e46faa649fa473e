/*
 * Drives the game with keys and the mouse and checks the messages that answer them. The first two
 * tests play a level through LevelPlay after waking the player; the last starts at the main menu
 * with a prepared store, because a locked level depends on stored progress.
 */
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

/// <summary>What the player is told: the briefing on Tab, the clothes key apart from the camera keys, why a level is locked.</summary>
public sealed class FeedbackTests
{
    private const string Banner = "Canvas/GamePlayPanel/PlayControls/BriefingBanner";

    [Fact]
    public void Tab_brings_the_briefing_banner_back_for_another_read()
    {
        using var play = new LevelPlay(4);
        play.WakeUp();
        // Ten seconds outlast the banner shown on waking, so the banner seen after Tab can only
        // come from the key.
        play.Game.Seconds(10);
        Assert.False(play.Game.IsActive(Banner), "the banner fades after a while");
        play.Game.Tap(Key.Tab);
        Assert.True(play.Game.IsActive(Banner));
        play.Game.Seconds(3);
        Assert.True(play.Game.IsActive(Banner), "it stays up long enough to read");
        Assert.False(play.Game.IsActive("Canvas/messagePanel"), "the briefing panel itself still closes at once");
    }

    [Fact]
    public void The_camera_keys_turn_the_view_without_changing_clothes_and_F_changes_them()
    {
        using var play = new LevelPlay(1);
        play.WakeUp();
        play.Into("ClothChangeTrigger");
        // E is held inside the clothes trigger, the one place where it could be mistaken for the
        // change key. The task value stays 0 and the button stays on offer until F moves it to 1.
        play.Game.HoldKey(Key.E, 30);
        play.Game.Frames(1);
        Assert.Equal(0, play.Route.TaskValue);
        Assert.True(play.ClothButton);
        play.Game.Tap(Key.F);
        Assert.Equal(1, play.Route.TaskValue);
    }

    private const string Hint = "Canvas/LevelSelectionPanel/LockedHint";

    [Fact]
    public void Pointing_at_a_locked_level_says_how_to_open_it()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.MainMenu,
            beforeFirstScene: app =>
            {
                // A stored 2 opens the levels up to 3, which leaves level 6 locked.
                app.Store.SetInt(Preferences.UnlockLevelKey, 2);
                // With a character already chosen, Play goes straight to the level list instead of
                // the character selection.
                app.Store.SetInt(SaveDataScript.PlayerSelectKey, 1);
            });
        game.Frames(2);
        game.Press("Canvas/MainMenuPanel/PlayButton");
        game.Frames(1);
        Assert.False(game.IsActive(Hint));
        var tile = game.Get<Widget>("Canvas/LevelSelectionPanel/Level6");
        // The tile's rectangle is in interface units while the mouse is set in pixels, hence the
        // conversion.
        game.App.Input.SetMousePosition(game.App.Ui.ToPixels(tile.Rect.Center));
        game.Frames(2);
        Assert.True(game.IsActive(Hint));
        Assert.Equal("Day 6 opens when you win day 5.", game.Text(Hint));
        // Clicking the locked tile must load nothing, so the scene is still the main menu.
        game.ClickAt(tile.Rect.Center);
        Assert.Equal(SceneNames.MainMenu, game.SceneName);
    }
}
