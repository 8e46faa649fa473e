/*
 * Plays real levels to a win or a loss and checks that a later result changes neither the panels
 * nor the stored progress. Most tests open a level through LevelPlay and then call GameManager
 * directly or let its clock run; the last goes through the menus, so that the loading interstitial
 * appears. LevelTime holds the seconds left, at the level number minus one, and counts down in
 * place, so tests both shorten it and read it.
 */
using Rendezvous.Ads;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

/// <summary>The first outcome of a play stands, and the loss panel says why.</summary>
public sealed class OutcomeTests
{
    [Fact]
    public void A_win_that_arrives_after_the_clock_ran_out_neither_unlocks_nor_shows()
    {
        using var play = new LevelPlay(8);
        var manager = GameManager.instance!;
        play.Game.App.Store.SetInt(Preferences.UnlockLevelKey, 7);
        // Level 8 is slot 7. Half a second runs out within the one second played next.
        manager.LevelTime[7] = 0.5f;
        play.Game.Seconds(1);
        Assert.True(play.Game.IsActive("Canvas/GameOverPanel"));
        Assert.Equal(GameManager.TimeUpReason, play.Game.Text("Canvas/GameOverPanel/Reason"));

        // With 7 stored, level 8 is the newest open level, so a win that counted would have raised
        // the unlock.
        manager.LevelComplete();
        Assert.False(play.Game.IsActive("Canvas/LevelCompletePanel"));
        Assert.Equal(7, play.Game.App.Store.GetInt(Preferences.UnlockLevelKey));
        // Enter on the loss panel must not move on to level 9.
        play.Game.Tap(Rendezvous.Platform.Key.Enter);
        Assert.Equal(8, play.Game.App.Store.GetInt(Preferences.LevelKey));
    }

    [Fact]
    public void A_bad_answer_says_so_and_a_win_holds_against_a_later_loss()
    {
        // Each play is disposed before the next starts, because GameManager.instance is static and
        // must belong to the running game.
        using (var play = new LevelPlay(3))
        {
            GameManager.instance!.GameOver();
            Assert.Equal(GameManager.BadAnswerReason, play.Game.Text("Canvas/GameOverPanel/Reason"));
        }
        using (var play = new LevelPlay(3))
        {
            var manager = GameManager.instance!;
            manager.LevelComplete();
            manager.GameOver();
            Assert.True(play.Game.IsActive("Canvas/LevelCompletePanel"));
            Assert.False(play.Game.IsActive("Canvas/GameOverPanel"));
        }
    }

    [Fact]
    public void A_bad_answer_stays_the_one_loss_with_one_video_though_the_clock_would_run_out_behind_it()
    {
        using var play = new LevelPlay(1, testAds: true);
        var game = play.Game;
        var screen = game.App.AdNetworks.Screen;
        play.ToTheMeeting();
        play.ReadChat();
        var manager = GameManager.instance!;
        // Set-up only: a short clock, so that it would run out behind the loss panel.
        manager.LevelTime[0] = 25f;
        game.Press("Canvas/ChatPanel1/AnswerEnding2");
        game.Until(() => game.IsActive("Canvas/GameOverPanel"), 30, "the loss panel");
        Assert.Equal(GameManager.BadAnswerReason, game.Text("Canvas/GameOverPanel/Reason"));
        // Taken once the loss panel is up; the exact comparison further down holds only if the
        // clock stopped at that moment.
        float left = manager.LevelTime[0];
        Assert.True(left > 0);
        // The video comes a little after the panel, so the count is read after 1.1 seconds.
        game.Seconds(1.1);
        Assert.Equal(1, AdsSDK.VideoAdsCalls);
        var video = screen.FullScreen;
        Assert.Equal("video", video?.Detail);
        // The close button works only once the video allows it, so the click has to wait.
        game.Until(() => video!.CanClose, 30, "the video ends");
        game.ClickAt(screen.CloseButtonRect.Center);
        game.Frames(1);
        Assert.Null(screen.FullScreen);

        // Far past the time the clock had left: the panel stays as it was, with no second video.
        game.Seconds(left + 5);
        Assert.Equal(left, manager.LevelTime[0]);
        Assert.Equal(1, AdsSDK.VideoAdsCalls);
        Assert.Null(screen.FullScreen);
        Assert.True(game.IsActive("Canvas/GameOverPanel"));
        Assert.Equal(GameManager.BadAnswerReason, game.Text("Canvas/GameOverPanel/Reason"));
    }

    [Fact]
    public void The_clock_holds_while_the_loading_interstitial_covers_the_level_and_runs_once_it_is_closed()
    {
        using var game = Rendezvous.Platform.Headless.HeadlessGame.Start(RendezvousGame.Definition, seed: 2, beforeFirstScene: app =>
        {
            app.Store.SetInt(Preferences.LevelKey, 1);
            Rendezvous.Scenes.AdsBuilder.StartTestNetworks(app);
        });
        var screen = game.App.AdNetworks.Screen;
        // Goes by way of the menu, because a level loaded directly has no loading screen and so no
        // interstitial.
        game.Seconds(2.5);
        game.Click("Canvas/MainMenuPanel/PlayButton");
        game.Click("Canvas/PlayerSelectionPanel/SelectButton");
        game.Click("Canvas/LevelSelectionPanel/Level1");
        game.Until(() => game.SceneName == SceneNames.GamePlay, 10, "the level loads");
        game.Seconds(13);
        Assert.Equal("Interstitial", screen.FullScreen?.Title);
        var manager = GameManager.instance!;
        float limit = manager.LevelTime[0];
        // After 13 seconds under the interstitial the full 270 seconds are left, shown as 4:30.
        Assert.Equal(270f, limit);
        Assert.Equal("4:30", game.Text("Canvas/GamePlayPanel/TimerText"));

        game.ClickAt(screen.CloseButtonRect.Center);
        game.Seconds(2);
        Assert.Null(screen.FullScreen);
        // Two seconds of play should leave about 268; the 0.1 either way allows for whole frames.
        Assert.InRange(manager.LevelTime[0], limit - 2.1f, limit - 1.9f);
    }
}
