/*
 * Plays the chat with keys and mouse from the meeting point to its ending, and checks the cases
 * around it: time running out, a pause, and the objective text that is typed out as goals change.
 * AtTheMeeting does the shared set-up, also for other test classes, and hands back a running level
 * with the chat open. An answer sets the static FadePanelScript.LevelCompleteValueCheck at once;
 * the panel for winning or losing follows only after some seconds of game time.
 */
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Story;

namespace Rendezvous.Tests.Play;

public sealed class ChatPlayTests
{
    private const string ObjectivePath = "Canvas/GamePlayPanel/PlayControls/ObjectiveText";

    /// <summary>The level played up to the meeting point; the walking between goals is placed, the chat is played.</summary>
    internal static LevelPlay AtTheMeeting(int level, int playerSelect = 1, string? name = null, Action<App>? before = null)
    {
        var play = new LevelPlay(level, playerSelect: playerSelect, playerName: name, before: before);
        play.WakeUp();
        play.ChangeClothes();
        // Some levels have no car; there the player is put straight into the car park trigger
        // instead of driving to it.
        if (play.Car is not null)
        {
            play.GetIntoCar();
            play.ParkCar();
            play.Game.Seconds(1.3);
        }
        else play.Into("CarParkTrigger");
        play.PlacePlayer(play.Chain.ReachPoints[3].Position);
        Assert.True(play.Game.IsActive($"Canvas/ChatPanel{level}"), "the chat opens at the meeting point");
        // The caller owns the returned level and has to dispose of it, which the tests do with a
        // using declaration.
        return play;
    }

    /// <summary>
    /// Ending 1 wins and the others lose. The partner follows from playerSelect: 1 meets Lacy, 2
    /// meets John.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, "Lacy :")]
    [InlineData(8, 1, 2, "John :")]
    [InlineData(8, 3, 1, "Lacy :")]
    [InlineData(20, 1, 2, "John :")]
    [InlineData(20, 2, 1, "Lacy :")]
    public void A_player_reads_the_whole_chat_answers_with_a_key_and_sees_that_ending(int level, int ending, int playerSelect, string partner)
    {
        using var play = AtTheMeeting(level, playerSelect, "Robin");
        var game = play.Game;
        string panel = $"Canvas/ChatPanel{level}";
        var chat = game.Get<ChatScript>(panel);
        var content = ChatContent.Load(ChatContent.DefaultPath)[level - 1];

        Assert.All(chat.PlayerNameText, l => Assert.Equal("Robin", l.Content));
        Assert.All(chat.PartnerNameText, l => Assert.Equal(partner, l.Content));
        Assert.Equal(content.Messages[0].Text, chat.ChatMessages[0].Find("Bubble/Text")!.GetComponent<Text>()!.Content);
        game.Seconds(1.5);
        Assert.Equal("Talk with your date", game.Text(ObjectivePath));

        // Space, Enter and the mouse in turn, a message each.
        for (int read = 0; game.IsActive(panel + "/NextButton"); read++)
        {
            Assert.Equal(read, chat.MessageValue);
            // Reads 0, 1 and 2 use Space, Enter and the mouse, and read 3 is Space again. The loop
            // ends when the next button disappears, which is when the question comes up.
            switch (read % 3)
            {
                case 0: game.Tap(Key.Space); break;
                case 1: game.Tap(Key.Enter); break;
                default: game.Click(panel + "/NextButton"); break;
            }
            Assert.True(chat.ChatMessages[read].ActiveSelf);
        }
        Assert.All(chat.ChatMessages, m => Assert.True(m.ActiveSelf));
        Assert.True(game.IsActive(panel + "/Question"));

        // Answers are numbered on the keys by their place in the list, not by their ending: the
        // one at index 2 is Digit3. The content must hold an answer with the wanted ending, since
        // FindIndex gives -1 otherwise.
        int place = content.Answers.ToList().FindIndex(a => a.Ending == ending);
        game.Tap(Key.Digit1 + place);

        Assert.Equal(ending, FadePanelScript.LevelCompleteValueCheck);
        Assert.False(game.IsActive(panel));
        // The result is set at once, but the ending has to play out before either panel appears.
        game.Seconds(12);
        Assert.Equal(ending == 1, game.IsActive("Canvas/LevelCompletePanel"));
        Assert.Equal(ending != 1, game.IsActive("Canvas/GameOverPanel"));
    }

    [Fact]
    public void An_answer_clicked_with_the_mouse_plays_its_ending()
    {
        using var play = AtTheMeeting(8);
        var game = play.Game;
        play.ReadChat();
        // The button is named after its ending, so its place in the list does not matter here.
        game.Click("Canvas/ChatPanel8/AnswerEnding2");
        Assert.Equal(2, FadePanelScript.LevelCompleteValueCheck);
        game.Seconds(4);
        Assert.True(game.IsActive("Canvas/GameOverPanel"));
    }

    [Fact]
    public void When_the_clock_runs_out_during_the_chat_a_late_answer_wins_nothing()
    {
        using var play = AtTheMeeting(1);
        var game = play.Game;
        play.ReadChat();
        // Setting up the moment: only a second left on the clock.
        game.Get<GameManager>("GameManager").LevelTime[0] = 1f;
        // Runs 0.2 s past the second that is left.
        game.Seconds(1.2);
        Assert.True(game.IsActive("Canvas/GameOverPanel"));
        Assert.False(game.IsActive("Canvas/ChatPanel1"));

        // The winning answer's key is pressed on purpose: a result still at 0 then shows that the
        // key was ignored, not that a losing answer was picked.
        var good = ChatContent.Load(ChatContent.DefaultPath)[0].Answers.ToList().FindIndex(a => a.Ending == 1);
        game.Tap(Key.Digit1 + good);
        game.Seconds(12);
        Assert.Equal(0, FadePanelScript.LevelCompleteValueCheck);
        Assert.False(game.IsActive("Canvas/LevelCompletePanel"));
    }

    [Fact]
    public void While_paused_the_chat_takes_no_keys()
    {
        using var play = AtTheMeeting(2);
        var game = play.Game;
        var chat = game.Get<ChatScript>("Canvas/ChatPanel2");
        game.Tap(Key.Escape);
        Assert.True(game.IsActive("Canvas/PausePanel"));
        game.Tap(Key.Space);
        game.Tap(Key.Enter);
        Assert.Equal(0, chat.MessageValue);

        game.Tap(Key.Escape);
        Assert.False(game.IsActive("Canvas/PausePanel"));
        // One Space gives exactly 1, so the keys pressed during the pause were dropped and not
        // saved up.
        game.Tap(Key.Space);
        Assert.Equal(1, chat.MessageValue);
    }

    [Fact]
    public void The_objective_is_typed_afresh_each_time_the_goal_changes()
    {
        using var play = new LevelPlay(2);
        var game = play.Game;
        play.WakeUp();
        const string dress = "Change your clothes at the dressing booth";
        // Typing takes the start delay and then one delay per character; 0.05 s is added as
        // margin.
        game.Seconds(TypingScript.StartDelay + TypingScript.CharacterDelay * dress.Length + 0.05);
        Assert.Equal(dress, game.Text(ObjectivePath));

        play.ChangeClothes();
        // The old goal stays a moment, is wiped, and the new one comes letter by letter.
        Assert.Equal(dress, game.Text(ObjectivePath));
        // Just past the start delay, when the old text is wiped and the first new letter is not
        // yet due.
        game.Seconds(TypingScript.StartDelay + 0.01);
        Assert.Equal("", game.Text(ObjectivePath));
        // Four character delays give the first four letters.
        game.Seconds(TypingScript.CharacterDelay * 4);
        Assert.Equal("Walk", game.Text(ObjectivePath));
        game.Seconds(2);
        Assert.Equal("Walk to your car", game.Text(ObjectivePath));
        // One typer at a time: the one for the old goal is gone.
        Assert.Single(game.Find(ObjectivePath).Children);
    }

    [Fact]
    public void A_pause_while_the_goal_is_typing_leaves_the_whole_goal_after_the_resume()
    {
        using var play = new LevelPlay(2);
        var game = play.Game;
        play.WakeUp();
        play.Into("ClothChangeTrigger");
        game.Tap(Key.F);
        // 0.2 s of typing has to end on exactly four letters, so this depends on a character delay
        // of roughly 0.04 to 0.05 s.
        game.Seconds(TypingScript.StartDelay + 0.2);
        Assert.Equal("Walk", game.Text(ObjectivePath));

        // Pauses in mid-goal, with 12 of the 16 characters still to come.
        game.Click("Canvas/GamePlayPanel/PauseButton");
        game.Seconds(3);
        game.Click("Canvas/PausePanel/ResumeButton");
        game.Seconds(2);
        Assert.Equal("Walk to your car", game.Text(ObjectivePath));
    }
}
