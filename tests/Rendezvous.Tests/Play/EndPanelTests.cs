/*
 * Ends level 4 with a chosen time on the clock and a chosen star count in the store, then compares
 * the end panel's texts and star colours with what the store holds afterwards. The order matters:
 * the stored stars and the clock are set first, then the manager's win or loss is brought on, and
 * only then are the panels read. The level's clock is LevelTime[3], since the array counts from
 * zero.
 */
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

/// <summary>The end panels say what the play earned: the stars the day keeps and the time that was left.</summary>
public sealed class EndPanelTests
{
    private const string Win = "Canvas/LevelCompletePanel";
    private const string Loss = "Canvas/GameOverPanel";

    /// <summary>
    /// A star counts as lit by its text colour alone, so a star that is shown but dimmed is not
    /// counted.
    /// </summary>
    private static int LitStars(LevelPlay play) =>
        Enumerable.Range(1, 3).Count(i => play.Game.Find($"{Win}/Stars/Star{i}").GetComponent<Text>()!.Color == EndPanelFigures.Lit);

    // Level 4 has 240 s: half is 120, a quarter 60.
    [Theory]
    [InlineData(200f, 0, 3, "Time left  3:20", "")]
    [InlineData(90.5f, 0, 2, "Time left  1:30", "")]
    [InlineData(12f, 0, 1, "Time left  0:12", "")]
    [InlineData(12f, 3, 3, "Time left  0:12", "Your best of 3 stars stands (this time 1)")]
    [InlineData(200f, 2, 3, "Time left  3:20", "")]
    public void The_win_panel_shows_the_stars_the_day_keeps_and_the_time_left(float left, int storedBefore, int shown, string time, string note)
    {
        using var play = new LevelPlay(4);
        // The earlier best has to be stored before the win, which compares with it. With 12 s left
        // the play earns 1 star: over a stored 3 the panel still lights 3 and adds the note, while
        // a stored 2 against 200 s left gives way to 3 with no note.
        play.Game.App.Store.SetInt(LevelStars.Key(4), storedBefore);
        var manager = GameManager.instance!;
        // Set-up only: the clock as a slower or faster play would have left it.
        manager.LevelTime[3] = left;
        manager.LevelComplete();
        Assert.Equal(shown, LitStars(play));
        // The stars are counted at once and again after three frames, so a later update that
        // repaints them would be caught.
        play.Game.Frames(3);
        Assert.Equal(shown, LitStars(play));
        Assert.Equal(shown, play.Game.App.Store.GetInt(LevelStars.Key(4)));
        Assert.Equal(time, play.Game.Text($"{Win}/TimeLeft"));
        Assert.Equal(note, play.Game.Text($"{Win}/StarsNote"));
    }

    [Theory]
    [InlineData(0, false, "Time left  ", "")]
    [InlineData(2, false, "Time left  ", "Your best on this day  ★★☆")]
    [InlineData(0, true, "", "")]
    public void The_loss_panel_shows_the_time_left_after_a_bad_answer_and_the_best_of_a_day_won_before(int storedBefore, bool timeUp, string timePrefix, string note)
    {
        using var play = new LevelPlay(4);
        play.Game.App.Store.SetInt(LevelStars.Key(4), storedBefore);
        var manager = GameManager.instance!;
        if (timeUp)
        {
            // Half a second is left for the countdown itself to use up, so this loss comes from
            // the clock and not from a direct call.
            manager.LevelTime[3] = 0.5f;
            play.Game.Until(() => play.Game.IsActive(Loss), 2, "the clock runs out");
        }
        else
        {
            manager.LevelTime[3] = 100.2f;
            manager.GameOver();
        }
        play.Game.Frames(2);
        Assert.StartsWith(timePrefix, play.Game.Text($"{Loss}/TimeLeft"));
        // 100.2 s is 1 minute and 40.2 seconds; the fraction is dropped.
        if (!timeUp) Assert.Equal("Time left  1:40", play.Game.Text($"{Loss}/TimeLeft"));
        Assert.Equal(note, play.Game.Text($"{Loss}/StarsNote"));
        // A loss leaves the stored best as it was, whether that is 0 or 2.
        Assert.Equal(storedBefore, play.Game.App.Store.GetInt(LevelStars.Key(4)));
    }
}
