/*
 * Runs GameManager and LevelManager in the small scene that ManagerFixture builds, with the level,
 * the furthest unlocked level and the time limit chosen by each test. The tests call the manager's
 * methods directly, step the game by frames or seconds, and read panels, stored values and the
 * number of running coroutines. Time moves only when the game is stepped, so clock values can be
 * compared exactly. Levels count from 1 but LevelTime from 0, so level 4 is LevelTime[3].
 */
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

public sealed class GameManagerTests
{
    /// <summary>
    /// Seconds are rounded down, and a frame takes a sixtieth of a second. From 125 s, 59 frames
    /// leave about 124.02 (2:04) and 61 leave about 123.98 (2:03); the rows avoid exactly 60, where
    /// float error would decide. The limits with 1/60 added land on 59.9 and 9.5 after their single
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(125f, 1, "2:04")]
    [InlineData(600.5f, 1, "10:00")]
    [InlineData(59.9f + 1f / 60f, 1, "0:59")]
    [InlineData(9.5f + 1f / 60f, 1, "0:09")]
    [InlineData(125f, 59, "2:04")]
    [InlineData(125f, 61, "2:03")]
    public void Countdown_shows_whole_minutes_and_two_digit_seconds(float limit, int frames, string expected)
    {
        using var game = ManagerFixture.Start(level: 1, limit: limit);
        game.Frames(frames);
        Assert.Equal(expected, game.Text("Canvas/TimerText"));
    }

    [Fact]
    public void Countdown_runs_out_once_leaving_zero_on_screen_and_the_loss_panel()
    {
        using var game = ManagerFixture.Start(level: 2, limit: 1.5f);
        game.Frames(2);
        Assert.True(game.IsActive("Canvas/GamePlayPanel"));
        // Two frames and one second leave about 0.47 s of the 1.5: the text already reads 0:00,
        // but the loss must wait until the time is really gone.
        game.Seconds(1.0);
        Assert.Equal("0:00", game.Text("Canvas/TimerText"));
        Assert.False(game.IsActive("Canvas/GameOverPanel"));
        game.Seconds(0.5);
        Assert.True(game.IsActive("Canvas/GameOverPanel"));
        Assert.False(game.IsActive("Canvas/GamePlayPanel"));
        Assert.Equal("0:00", game.Text("Canvas/TimerText"));
        var manager = game.Scene.FindObjectOfType<GameManager>()!;
        Assert.True(manager.LevelTime[1] <= 0);
        // The clock may stop slightly below zero; what matters is that it then stays at that
        // value.
        float after = manager.LevelTime[1];
        game.Seconds(3);
        Assert.Equal(after, manager.LevelTime[1]);
    }

    [Fact]
    public void A_loss_from_the_story_holds_the_clock_and_stands_as_the_only_loss()
    {
        using var game = ManagerFixture.Start(level: 1, limit: 5f);
        game.Frames(1);
        var manager = GameManager.instance!;
        // The count is taken before the loss because the scene may have coroutines of its own;
        // only the difference belongs to GameOver.
        int sequencesBefore = game.App.Coroutines.RunningCount;
        manager.GameOver();
        Assert.True(game.IsActive("Canvas/GameOverPanel"));
        Assert.Equal(sequencesBefore + 1, game.App.Coroutines.RunningCount);
        float held = manager.LevelTime[0];
        // Ten seconds is twice the whole limit, so a clock still running would show here, and the
        // sequence started by the loss has time to end.
        game.Seconds(10);
        Assert.Equal(held, manager.LevelTime[0]);
        manager.GameOver();
        // The second call starts no new sequence: the count is back at its starting value straight
        // after it.
        Assert.Equal(sequencesBefore, game.App.Coroutines.RunningCount);
        Assert.True(game.IsActive("Canvas/GameOverPanel"));
    }

    [Fact]
    public void Pause_holds_the_countdown_and_resume_goes_on_from_there()
    {
        using var game = ManagerFixture.Start(level: 4, limit: 40f);
        game.Seconds(10);
        var manager = GameManager.instance!;
        manager.OnClickPauseButton();
        Assert.True(game.IsActive("Canvas/PausePanel"));
        Assert.False(game.IsActive("Canvas/GamePlayPanel"));
        float held = manager.LevelTime[3];
        game.Seconds(30);
        Assert.Equal(held, manager.LevelTime[3]);
        manager.OnClickResumeButton();
        Assert.False(game.IsActive("Canvas/PausePanel"));
        Assert.True(game.IsActive("Canvas/GamePlayPanel"));
        game.Frames(1);
        // The first frame after resuming takes off a single step, so the 30 s spent paused are not
        // made up for.
        Assert.Equal(held - game.Step, manager.LevelTime[3], 4);
    }

    /// <summary>
    /// The stored value rises by one only when the level won is the one right after it: level 5
    /// with 4 stored gives 5, while level 7 with 4 stored leaves 4 and a replayed level 3 leaves
    /// 10. Level 20 is the last, so its win offers no next level.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, true)]
    [InlineData(3, 10, 10, true)]
    [InlineData(20, 19, 20, false)]
    [InlineData(20, 20, 20, false)]
    [InlineData(5, 4, 5, true)]
    [InlineData(7, 4, 4, true)]
    public void Winning_unlocks_only_the_next_level_after_the_furthest(int level, int unlock, int expectedUnlock, bool nextButtonShown)
    {
        using var game = ManagerFixture.Start(level, unlock);
        game.Frames(1);
        GameManager.instance!.LevelComplete();
        Assert.Equal(expectedUnlock, game.Stored(Preferences.UnlockLevelKey));
        Assert.Equal(nextButtonShown, game.IsActive("Canvas/LevelCompletePanel/NextLevelButton"));
        Assert.True(GameManager.isLevelCompleted);
    }

    [Fact]
    public void Winning_twice_unlocks_once_waits_for_one_ad_and_holds_the_clock()
    {
        using var game = ManagerFixture.Start(level: 1, unlockLevel: 0);
        game.Frames(1);
        var manager = GameManager.instance!;
        int before = game.App.Coroutines.RunningCount;
        manager.LevelComplete();
        // The second win comes before any frame has run, so the first one's wait is still pending;
        // the count may grow by only one.
        manager.LevelComplete();
        Assert.Equal(1, game.Stored(Preferences.UnlockLevelKey));
        Assert.Equal(before + 1, game.App.Coroutines.RunningCount);
        float t = manager.LevelTime[0];
        // Two seconds let that wait finish, which brings the count back, while the clock stays
        // where the win left it.
        game.Seconds(2);
        Assert.Equal(t, manager.LevelTime[0]);
        Assert.Equal(before, game.App.Coroutines.RunningCount);
    }

    [Fact]
    public void Briefing_shows_the_level_message_and_closes_itself_a_tenth_of_a_second_later()
    {
        using var game = ManagerFixture.Start(level: 6);
        game.Frames(1);
        GameManager.instance!.ShowMessagePanel();
        Assert.True(game.IsActive("Canvas/messagePanel"));
        Assert.Equal("Briefing 6", game.Text("Canvas/messagePanel/MessageText"));
        // Five frames are about 0.083 s and seven about 0.117 s, so the two checks lie on either
        // side of the tenth of a second.
        game.Frames(5);
        Assert.True(game.IsActive("Canvas/messagePanel"));
        game.Frames(2);
        Assert.False(game.IsActive("Canvas/messagePanel"));
    }

    [Fact]
    public void Next_level_stores_the_level_and_goes_through_loading_while_replay_reloads_directly()
    {
        using var game = ManagerFixture.Start(level: 3, unlockLevel: 5);
        game.Frames(1);
        GameManager.instance!.OnClickNextLevelButton();
        // The level is stored at the click itself, before the loading scene arrives a frame later.
        Assert.Equal(4, game.Stored(Preferences.LevelKey));
        Assert.True(game.IsActive("Canvas/WaitPanel"));
        game.Frames(1);
        Assert.Equal(SceneNames.Loading, game.SceneName);

        game.App.Scenes.LoadScene(ManagerFixture.Scene);
        game.Frames(2);
        // Read after the fixture's scene is back, so that replay must add exactly one load; a
        // detour through the loading scene would add two.
        int loads = game.App.Scenes.LoadCount;
        // The instance is fetched again after each load, since the manager from before belonged to
        // the scene that was left.
        GameManager.instance!.OnClickReplayButton();
        game.Frames(1);
        Assert.Equal(ManagerFixture.Scene, game.SceneName);
        Assert.Equal(loads + 1, game.App.Scenes.LoadCount);
        Assert.Equal(4, game.Stored(Preferences.LevelKey));

        GameManager.instance!.OnClickMainMenuButton();
        game.Frames(1);
        Assert.Equal(SceneNames.MainMenu, game.SceneName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-3)]
    public void A_stored_level_outside_the_twenty_shows_no_level_and_warns_instead_of_failing(int level)
    {
        using var game = ManagerFixture.Start(level);
        game.Seconds(1);
        // The timer still has its starting text after a second, so no countdown has written to it.
        Assert.Equal("start", game.Text("Canvas/TimerText"));
        Assert.Null(game.Scene.FindObjectOfType<LevelManager>()!.Created);
        Assert.Contains(game.App.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains($"level {level}"));
        Assert.DoesNotContain(game.App.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_level_manager_creates_only_the_current_template_where_the_template_puts_it()
    {
        using var game = ManagerFixture.Start(level: 7);
        game.Frames(1);
        var manager = game.Scene.FindObjectOfType<LevelManager>()!;
        Assert.Equal("Level7Town", manager.Created!.Name);
        // Level 7's town is the sole child, so none of the other levels' templates was created
        // beside it.
        Assert.Single(manager.GameObject.Children);
        Assert.Same(manager.GameObject, manager.Created.Parent);
    }
}
