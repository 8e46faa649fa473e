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
        manager.LevelTime[7] = 0.5f;
        play.Game.Seconds(1);
        Assert.True(play.Game.IsActive("Canvas/GameOverPanel"));
        Assert.Equal(GameManager.TimeUpReason, play.Game.Text("Canvas/GameOverPanel/Reason"));

        manager.LevelComplete();
        Assert.False(play.Game.IsActive("Canvas/LevelCompletePanel"));
        Assert.Equal(7, play.Game.App.Store.GetInt(Preferences.UnlockLevelKey));
        play.Game.Tap(Rendezvous.Platform.Key.Enter);
        Assert.Equal(8, play.Game.App.Store.GetInt(Preferences.LevelKey));
    }

    [Fact]
    public void A_bad_answer_says_so_and_a_win_holds_against_a_later_loss()
    {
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
}
