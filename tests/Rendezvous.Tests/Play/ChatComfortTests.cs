/*
 * Plays a level to its meeting point without a screen and checks how the chat moves on from there:
 * by itself after a reading time if auto-read is stored as 1, at once on a key or click, and not
 * while the game is paused or the conversation panel is open. The chat tests step game time and
 * compare MessageValue, the number of messages read so far. Settings that a test needs are put in
 * the store before play begins. The settings tests go through the menu page instead, and check
 * what it stores and what a restart brings back.
 */
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;
using Rendezvous.Story;

namespace Rendezvous.Tests.Play;

/// <summary>The chat's comforts: reading on by itself, and the whole conversation on its own panel.</summary>
public sealed class ChatComfortTests
{
    /// <summary>
    /// With autoRead false nothing is written, so those tests run on the default, which is off. The
    /// name Robin is what the conversation panel must later show beside the player's lines.
    /// </summary>
    private static LevelPlay Meeting(int level, bool autoRead) =>
        ChatPlayTests.AtTheMeeting(level, name: "Robin", before: app => { if (autoRead) app.Store.SetInt(StoredChat.AutoReadKey, 1); });

    [Fact]
    public void Without_auto_read_the_chat_waits_for_the_player_as_always()
    {
        using var play = Meeting(3, autoRead: false);
        var chat = play.Game.Get<ChatScript>("Canvas/ChatPanel3");
        // As long as the auto-read test allows for any one message to arrive.
        play.Game.Seconds(30);
        Assert.Equal(0, chat.MessageValue);
    }

    [Fact]
    public void With_auto_read_each_message_comes_by_itself_after_a_wait_that_grows_with_the_last_one()
    {
        using var play = Meeting(2, autoRead: true);
        var game = play.Game;
        var chat = game.Get<ChatScript>("Canvas/ChatPanel2");
        // Levels count from 1 and the loaded list from 0, so level 2 is entry 1.
        var lines = ChatContent.Load(ChatContent.DefaultPath)[1].Messages;
        double last = game.Time;
        for (int i = 0; i < lines.Count; i++)
        {
            // The wait depends on the message already on screen, not the one to come: message 3
            // waits for the length of lines[1]. Before the first there is nothing to read, hence
            // length 0.
            float wait = StoredChat.ReadingTime(i == 0 ? 0 : lines[i - 1].Text.Length);
            game.Until(() => chat.MessageValue > i, 30, $"message {i + 1}");
            double took = game.Time - last;
            // At 60 frames a second, 0.05 s is three frames either way. Taking the time afresh
            // after each message keeps these small errors from adding up.
            Assert.InRange(took, wait - 0.05, wait + 0.05);
            last = game.Time;
        }
        Assert.True(game.IsActive("Canvas/ChatPanel2/Question"), "after the last message the question is up");
        Assert.False(game.IsActive("Canvas/ChatPanel2/NextButton"));
        // A longer line is given longer.
        Assert.True(StoredChat.ReadingTime(90) > StoredChat.ReadingTime(30));
    }

    [Fact]
    public void With_auto_read_a_key_still_reads_on_at_once_and_the_wait_starts_again_from_there()
    {
        using var play = Meeting(1, autoRead: true);
        var game = play.Game;
        var chat = game.Get<ChatScript>("Canvas/ChatPanel1");
        var lines = ChatContent.Load(ChatContent.DefaultPath)[0].Messages;
        // Must stay shorter than the opening wait, or the first message would come by itself and
        // the tap would bring the second.
        game.Seconds(0.5);
        game.Tap(Key.Space);
        Assert.Equal(1, chat.MessageValue);
        float wait = StoredChat.ReadingTime(lines[0].Text.Length);
        // This is wait + 0.3 s after the chat opened but only wait - 0.2 s after the tap, so a
        // wait still counted from the opening would already have brought message 2.
        game.Seconds(wait - 0.2);
        Assert.Equal(1, chat.MessageValue);
        // The click comes 0.2 s before message 2 was due, and the next wait is then measured from
        // the click with the length of lines[1].
        game.Click("Canvas/ChatPanel1/NextButton");
        Assert.Equal(2, chat.MessageValue);
        game.Seconds(StoredChat.ReadingTime(lines[1].Text.Length) + 0.05);
        Assert.Equal(3, chat.MessageValue);
    }

    [Fact]
    public void With_auto_read_the_chat_waits_while_the_game_is_paused()
    {
        using var play = Meeting(4, autoRead: true);
        var game = play.Game;
        var chat = game.Get<ChatScript>("Canvas/ChatPanel4");
        game.Tap(Key.Escape);
        game.Seconds(20);
        Assert.Equal(0, chat.MessageValue);
        game.Tap(Key.Escape);
        // Sets only an upper limit: the first message must come within one opening wait of the
        // resume, however much of that wait had passed before the pause.
        game.Seconds(StoredChat.ReadingTime(0) + 0.1);
        Assert.Equal(1, chat.MessageValue);
    }

    [Fact]
    public void With_auto_read_the_chat_waits_while_the_conversation_is_open()
    {
        using var play = Meeting(5, autoRead: true);
        var game = play.Game;
        var chat = game.Get<ChatScript>("Canvas/ChatPanel5");
        game.Tap(Key.H);
        Assert.True(game.IsActive("Canvas/ChatHistory5"));
        game.Seconds(20);
        Assert.Equal(0, chat.MessageValue);
        // H both opens and closes the panel, and only once it is closed may the opening wait run
        // out.
        game.Tap(Key.H);
        Assert.False(game.IsActive("Canvas/ChatHistory5"));
        game.Seconds(StoredChat.ReadingTime(0) + 0.1);
        Assert.Equal(1, chat.MessageValue);
    }

    [Fact]
    public void H_shows_the_conversation_so_far_with_its_speakers_and_Escape_closes_it_without_pausing()
    {
        using var play = Meeting(1, autoRead: false);
        var game = play.Game;
        var chat = game.Get<ChatScript>("Canvas/ChatPanel1");
        var content = ChatContent.Load(ChatContent.DefaultPath)[0];
        const string History = "Canvas/ChatHistory1";
        game.Tap(Key.Space);
        game.Tap(Key.Space);
        game.Tap(Key.H);
        Assert.True(game.IsActive(History));
        // Lines are numbered from 1, and checking as far as the last message shows that the unread
        // ones stay hidden.
        var shown = Enumerable.Range(1, content.Messages.Count).Where(i => game.IsActive($"{History}/Window/Lines/Line{i}")).ToList();
        Assert.Equal([1, 2], shown);
        Assert.False(game.IsActive($"{History}/Window/Lines/QuestionLine"));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(content.Messages[i].Text, game.Text($"{History}/Window/Lines/Line{i + 1}/Text"));
            // The player's name is shown as entered, while the partner's comes with its own colon.
            Assert.Equal(content.Messages[i].FromPlayer ? "Robin" : "Lacy :", game.Text($"{History}/Window/Lines/Line{i + 1}/Name"));
        }

        // The chat rests behind it: Space and Enter do not read on.
        game.Tap(Key.Space);
        game.Tap(Key.Enter);
        Assert.Equal(2, chat.MessageValue);

        // Escape also pauses the game, so both checks are needed: the key must close the panel and
        // go no further.
        game.Tap(Key.Escape);
        Assert.False(game.IsActive(History));
        Assert.False(game.IsActive("Canvas/PausePanel"));
        game.Tap(Key.Space);
        Assert.Equal(3, chat.MessageValue);
    }

    [Fact]
    public void The_conversation_opens_and_closes_with_the_mouse_and_with_the_pad_and_holds_the_question_once_asked()
    {
        using var play = Meeting(2, autoRead: false);
        var game = play.Game;
        const string History = "Canvas/ChatHistory2";
        var content = ChatContent.Load(ChatContent.DefaultPath)[1];
        // The whole chat has to be read first, because the question line stays hidden until the
        // question is asked.
        play.ReadChat();

        game.Click($"Canvas/ChatPanel2/{Scenes.ChatHistoryBuilder.OpenButtonName}");
        Assert.True(game.IsActive(History));
        var history = game.Get<ChatHistory>(History);
        // One line for each message and one for the question.
        Assert.Equal(content.Messages.Count + 1, history.Shown);
        Assert.True(game.IsActive($"{History}/Window/Lines/QuestionLine"), "the newest, the question, is in view");
        Assert.Equal(content.Question, game.Text($"{History}/Window/Lines/QuestionLine/Text"));
        game.Click($"{History}/Window/{Scenes.ChatHistoryBuilder.CloseButtonName}");
        Assert.False(game.IsActive(History));

        game.TapPad(PadButton.Y);
        Assert.True(game.IsActive(History));
        game.TapPad(PadButton.B);
        Assert.False(game.IsActive(History));
        Assert.False(game.IsActive("Canvas/PausePanel"));
        // Opened with the pad and closed with the keyboard: both act on the same open or closed
        // state.
        game.TapPad(PadButton.Y);
        game.Tap(Key.H);
        Assert.False(game.IsActive(History));
        // Nothing was answered behind it.
        Assert.Equal(0, FadePanelScript.LevelCompleteValueCheck);
        Assert.True(game.IsActive("Canvas/ChatPanel2/Question"));
    }

    [Fact]
    public void A_long_conversation_at_the_largest_text_scrolls_from_its_newest_line_back_to_its_first()
    {
        using var play = ChatPlayTests.AtTheMeeting(2, before: app => app.Store.SetInt(StoredDisplay.TextSizeKey, 200));
        var game = play.Game;
        play.ReadChat();
        game.Tap(Key.H);
        var history = game.Get<ChatHistory>("Canvas/ChatHistory2");
        // First is the index of the topmost line in view, so a value above 0 means the panel
        // opened scrolled down towards the newest line.
        Assert.True(history.First > 0, "at 200 % a six-line chat and its question do not fit at once");
        Assert.True(game.IsActive("Canvas/ChatHistory2/Window/MoreAbove"));
        // Six messages and a question make seven lines, so First starts at 6 at most; ten presses
        // reach the top and the spare ones must leave it at 0.
        for (int i = 0; i < 10; i++) game.Tap(Key.Up);
        Assert.Equal(0, history.First);
        Assert.True(game.IsActive("Canvas/ChatHistory2/Window/Lines/Line1"));
        Assert.True(game.IsActive("Canvas/ChatHistory2/Window/MoreBelow"));
        game.App.Input.AddMouseWheel(-1);
        // The wheel movement is only handed to the input here; a frame has to run before the panel
        // scrolls by it.
        game.Frames();
        Assert.Equal(1, history.First);
    }
}

public sealed class ChatSettingsTests
{
    private const string Page = "Canvas/ChatSettingsPanel/Window";

    [Fact]
    public void The_typing_speed_and_auto_read_are_chosen_in_settings_and_kept()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition);
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/SettingButton");
        game.Click("Canvas/SettingPanel/Window/ChatButton");
        var drop = game.Get<Dropdown>($"{Page}/TypingSpeedDropdown");
        Assert.Equal(["Slow", "Normal", "Fast", "Instant"], drop.Options);
        Assert.Equal(1, drop.Value);
        Assert.False(game.Get<Toggle>($"{Page}/AutoReadToggle").IsOn);
        // The store keeps the dropdown index plus one, which leaves 0 to mean that nothing was
        // chosen. The page then shows index 1, Normal.
        Assert.Equal(0, game.App.Store.GetInt(StoredChat.TypingSpeedKey));

        drop.Value = 3;
        game.Click($"{Page}/AutoReadToggle");
        // Instant is index 3, so 4 is stored.
        Assert.Equal(4, game.App.Store.GetInt(StoredChat.TypingSpeedKey));
        Assert.Equal(1, game.App.Store.GetInt(StoredChat.AutoReadKey));
        game.Tap(Key.Escape);
        Assert.False(game.IsActive("Canvas/ChatSettingsPanel"));

        // The page is opened again from the main menu after the restart, so its values can only
        // come from what was kept.
        game.Restart();
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/SettingButton");
        game.Click("Canvas/SettingPanel/Window/ChatButton");
        Assert.Equal(3, game.Get<Dropdown>($"{Page}/TypingSpeedDropdown").Value);
        Assert.True(game.Get<Toggle>($"{Page}/AutoReadToggle").IsOn);
    }

    /// <summary>
    /// 0 is no choice and gives Normal, index 1; 1 is a real choice and gives Slow, index 0; 9
    /// would be index 8, past the last index 3, and falls back to Normal.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(9, 1)]
    public void A_stored_speed_the_game_does_not_offer_types_at_normal_speed(int stored, int expected)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app => app.Store.SetInt(StoredChat.TypingSpeedKey, stored));
        game.Frames(2);
        Assert.Equal(expected, StoredChat.TypingSpeed(game.App));
    }
}
