/*
 * Plays level 1 through LevelPlay up to the question in the chat, then sends input that more than
 * one part of the screen could claim. One test lays a panel over the chat and presses an answer
 * key; the other clicks the win panel's button and presses Enter in the same frame. Both judge the
 * outcome by the stored progress and the active panels.
 */
using Rendezvous.Platform;
using Rendezvous.Progress;
using Rendezvous.Story;

namespace Rendezvous.Tests.Play;

/// <summary>Keys and clicks in a real level: a covering panel stops them, and one press is one action.</summary>
public sealed class CoveredInputTests
{
    private const string Chat = "Canvas/ChatPanel1";

    /// <summary>Level 1 played up to the meeting and its chat read to the question, to set up the answer.</summary>
    private static LevelPlay AtTheChat()
    {
        var play = new LevelPlay(1);
        play.ToTheMeeting();
        Assert.True(play.Game.IsActive(Chat));
        play.ReadChat();
        return play;
    }

    public static TheoryData<string> Covers => ["the pause panel", "the loss panel when the clock runs out"];

    [Theory]
    [MemberData(nameof(Covers))]
    public void An_answer_key_does_not_reach_the_chat_under_a_covering_panel(string cover)
    {
        using var play = AtTheChat();
        var game = play.Game;
        // Any cover text other than this one takes the clock branch, so the strings in Covers and
        // here must change together.
        if (cover == "the pause panel")
        {
            game.Tap(Key.Escape);
            Assert.True(game.IsActive("Canvas/PausePanel"));
        }
        else
        {
            game.Until(() => game.IsActive("Canvas/GameOverPanel"), 400, "the clock runs out");
        }

        game.Tap(Key.Digit1);
        // An answer that got through needs time to play out its ending; checking at once would
        // pass too early.
        game.Seconds(5);

        Assert.Equal(0, FadePanelScript.LevelCompleteValueCheck);
        Assert.False(game.IsActive("Canvas/LevelCompletePanel"));
        Assert.Equal(0, Preferences.Instance.UnlockLevel);
    }

    [Fact]
    public void Next_level_clicked_and_Enter_pressed_in_one_frame_go_on_by_one_level()
    {
        using var play = AtTheChat();
        var game = play.Game;
        game.Press($"{Chat}/AnswerEnding1");
        game.Until(() => game.IsActive("Canvas/LevelCompletePanel/NextLevelButton"), 10, "the win panel");

        game.ClickWhilePressing("Canvas/LevelCompletePanel/NextLevelButton", Key.Enter);
        game.Frames(2);

        // From level 1 one action stores 2; had the click and the key both counted, it would be 3.
        Assert.Equal(2, Preferences.Instance.Level);
    }
}
