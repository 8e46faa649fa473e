/*
 * Drives a chat panel and a typed-out label through headless games and checks what the player
 * would see. ChatStage builds one chat of a given length, shows its panel and gives the tests
 * short ways to press Next and read the state; the chat tests then reveal messages by button, key
 * or direct call until the question and its answers appear. An answer is recorded in the static
 * FadePanelScript.LevelCompleteValueCheck. The typing tests build a label with a TypingScript and
 * step time in hundredths of a second, so that text can be compared at exact moments.
 */
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Scenes;
using Rendezvous.Story;

namespace Rendezvous.Tests.Story;

/// <summary>One chat panel on its own canvas, built from a chat written by the test.</summary>
internal sealed class ChatStage : IDisposable
{
    public const string Panel = "Canvas/ChatPanel1";

    /// <summary>
    /// The profile callback fills the store before the first scene is built, because the panel's
    /// labels depend on it. The panel is then shown by hand, and one frame has to pass for its
    /// script to start before Chat is used.
    /// </summary>
    public ChatStage(int messages, Action<IKeyValueStore>? profile = null)
    {
        // Even lines belong to the player, so four messages are partner, player, partner, player.
        var lines = Enumerable.Range(1, messages).Select(i => new ChatLine(FromPlayer: i % 2 == 0, $"Line {i}")).ToArray();
        // Endings are listed as 2, 1, 3, so an answer's place on the screen differs from its
        // ending number and a mix-up of the two shows.
        var chat = new LevelChat(1, "A test date", lines, "Coffee?",
            [new ChatAnswer(2, "No."), new ChatAnswer(1, "Yes, please."), new ChatAnswer(3, "Later.")]);
        var definition = new GameDefinition
        {
            Title = "Chat test",
            FirstScene = "Chat",
            RegisterScenes = scenes => scenes.Register("Chat", scene =>
            {
                var canvas = scene.Create("Canvas");
                canvas.AddComponent<Canvas>();
                ChatPanelBuilder.Build(scene, canvas, [chat]);
            }),
            ResetStatics = GameStatics.ResetAll,
        };
        Game = HeadlessGame.Start(definition, beforeFirstScene: app => profile?.Invoke(app.Store));
        Game.Find(Panel).SetActive(true);
        Game.Frames(1);
        Chat = Game.Get<ChatScript>(Panel);
    }

    public HeadlessGame Game { get; }
    public ChatScript Chat { get; }

    public bool[] Revealed => Chat.ChatMessages.Select(m => m.ActiveSelf).ToArray();
    public bool Asking => Game.IsActive(Panel + "/Question");
    public bool NextShown => Game.IsActive(Panel + "/NextButton");
    public bool AnswersShown => Enumerable.Range(1, 3).All(k => Game.IsActive($"{Panel}/AnswerEnding{k}"));
    /// <summary>
    /// Not the opposite of AnswersShown: with one or two answers up, both are false.
    /// </summary>
    public bool NoAnswerShown => Enumerable.Range(1, 3).All(k => !Game.IsActive($"{Panel}/AnswerEnding{k}"));
    public void Next() => Game.Press(Panel + "/NextButton");

    public void Dispose() => Game.Dispose();
}

public sealed class ChatScriptTests
{
    [Theory]
    [InlineData(1, "Lacy :")]
    [InlineData(2, "John :")]
    [InlineData(3, "Partner :")]
    [InlineData(null, "Partner :")]
    public void The_partner_is_labelled_by_the_chosen_character_and_the_player_by_the_bare_name(int? playerSelect, string partner)
    {
        using var stage = new ChatStage(4, store =>
        {
            // A null case leaves the key out, which must give the same label as an unknown number.
            if (playerSelect is { } select) store.SetInt("PlayerSelect", select);
            store.SetString("PlayerName", "Robin");
        });

        // Two partner lines and the question, two player lines.
        Assert.Equal(3, stage.Chat.PartnerNameText.Length);
        Assert.All(stage.Chat.PartnerNameText, label => Assert.Equal(partner, label.Content));
        Assert.Equal(2, stage.Chat.PlayerNameText.Length);
        Assert.All(stage.Chat.PlayerNameText, label => Assert.Equal("Robin", label.Content));
    }

    [Fact]
    public void Without_a_stored_name_the_player_labels_are_empty()
    {
        using var stage = new ChatStage(2);
        Assert.All(stage.Chat.PlayerNameText, label => Assert.Equal("", label.Content));
    }

    [Fact]
    public void A_chat_of_three_messages_asks_on_the_third_press()
    {
        using var stage = new ChatStage(3);
        Assert.Equal(new[] { false, false, false }, stage.Revealed);
        Assert.False(stage.Asking);
        Assert.True(stage.NoAnswerShown);

        stage.Next();
        Assert.Equal(new[] { true, false, false }, stage.Revealed);
        stage.Next();
        Assert.Equal(new[] { true, true, false }, stage.Revealed);
        // One message is still unread, so Next stays and the question waits.
        Assert.True(stage.NextShown);
        Assert.False(stage.Asking);
        Assert.True(stage.NoAnswerShown);

        stage.Next();
        Assert.Equal(new[] { true, true, true }, stage.Revealed);
        Assert.True(stage.Asking);
        Assert.True(stage.AnswersShown);
        Assert.False(stage.NextShown);
    }

    [Fact]
    public void A_chat_of_one_message_asks_at_once()
    {
        using var stage = new ChatStage(1);
        // The first press is also the last one, so it has to reveal and ask together.
        stage.Next();
        Assert.Equal(new[] { true }, stage.Revealed);
        Assert.True(stage.Asking);
        Assert.True(stage.AnswersShown);
        Assert.False(stage.NextShown);
    }

    [Fact]
    public void A_key_and_a_click_in_the_same_frame_never_read_past_the_end()
    {
        using var stage = new ChatStage(2);
        var game = stage.Game;
        // One of two messages is read here, so the three inputs below compete for a single one. A
        // handler that took each of them would index past the list; MessageValue has to stop at 2,
        // the message count.
        stage.Next();

        // Mouse held on the button, then released in the very frame Space and Enter go down.
        var button = game.Get<Button>(ChatStage.Panel + "/NextButton");
        game.App.Input.SetMousePosition(game.App.Ui.ToPixels(button.Rect.Center));
        game.App.Input.SetMouseButton(MouseButton.Left, true);
        game.Frames(1);
        game.App.Input.SetMouseButton(MouseButton.Left, false);
        game.KeyDown(Key.Space);
        game.KeyDown(Key.Enter);
        game.Frames(1);
        game.KeyUp(Key.Space);
        game.KeyUp(Key.Enter);
        game.Frames(1);

        Assert.Equal(2, stage.Chat.MessageValue);
        Assert.True(stage.Asking);
        Assert.False(stage.NextShown);

        // And a handler called twice more past the end only keeps the question up.
        stage.Chat.ChatMessageFunction();
        stage.Chat.ChatMessageFunction();
        Assert.Equal(2, stage.Chat.MessageValue);
        Assert.True(stage.Asking);
        Assert.DoesNotContain(game.App.Log.Recent, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void Space_Enter_and_the_mouse_each_read_one_message_and_digits_answer_in_screen_order()
    {
        using var stage = new ChatStage(4);
        var game = stage.Game;
        game.Tap(Key.Space);
        game.Tap(Key.Enter);
        game.Click(ChatStage.Panel + "/NextButton");
        Assert.Equal(new[] { true, true, true, false }, stage.Revealed);
        game.Tap(Key.Enter);
        Assert.True(stage.Asking);

        // On screen: "No." (ending 2), "Yes, please." (ending 1), "Later." (ending 3).
        Assert.StartsWith("1 ", game.Get<Button>(ChatStage.Panel + "/AnswerEnding2").Label);
        // The number in front is the place on the screen, so Digit2 picks AnswerEnding1 and
        // records ending 1.
        Assert.StartsWith("2 ", game.Get<Button>(ChatStage.Panel + "/AnswerEnding1").Label);
        game.Tap(Key.Digit2);
        Assert.Equal(1, FadePanelScript.LevelCompleteValueCheck);
    }

    [Fact]
    public void A_new_line_fades_in_and_then_shows_in_its_own_colours()
    {
        using var stage = new ChatStage(2);
        var bubble = stage.Game.Get<Image>(ChatStage.Panel + "/Messages/Message1/Bubble");
        // Taken while the line is still hidden, as the colour the fade has to end on.
        var colour = bubble.Color;
        stage.Next();
        // One more frame leaves the bubble mostly transparent, but above zero, so it has begun to
        // fade in; 0.3 seconds later the fade must be over.
        stage.Game.Frames(1);
        Assert.InRange(bubble.Color.A, 0.01f, 0.5f);
        stage.Game.Seconds(0.3);
        Assert.Equal(colour, bubble.Color);
    }

    [Fact]
    public void Two_answers_in_a_row_leave_the_later_choice()
    {
        using var stage = new ChatStage(1);
        // Each call overwrites the last choice: LevelComplete records 1 and LevelFailed1 records
        // 2.
        stage.Chat.LevelFailed2CheckFunction();
        stage.Chat.LevelCompleteCheckFunction();
        Assert.Equal(1, FadePanelScript.LevelCompleteValueCheck);
        stage.Chat.LevelFailed1CheckFunction();
        Assert.Equal(2, FadePanelScript.LevelCompleteValueCheck);
    }

    [Fact]
    public void The_newest_bubble_stays_in_view_and_the_wheel_scrolls_back()
    {
        using var stage = new ChatStage(8);
        var game = stage.Game;
        for (int i = 0; i < 8; i++) stage.Next();
        game.Frames(1);

        var area = game.Get<Widget>(ChatStage.Panel).Rect;
        Widget BubbleOf(GameObject message) => message.FindChild("Bubble")!.GetComponent<Widget>()!;
        // A bubble scrolled out is disabled, so in view means enabled and wholly inside the panel.
        // Y grows downwards.
        bool InView(Widget w) => w.Enabled && w.Rect.Y >= area.Y && w.Rect.Bottom <= area.Bottom;

        var question = game.Get<Widget>(ChatStage.Panel + "/Question/Bubble/Bubble");
        Assert.True(InView(question));
        Assert.True(InView(BubbleOf(stage.Chat.ChatMessages[7])));
        Assert.False(BubbleOf(stage.Chat.ChatMessages[0]).Enabled, "eight lines and a question cannot all fit");
        Assert.True(game.IsActive(ChatStage.Panel + "/MoreAbove"));
        // Hidden bubbles are still revealed: scrolling never takes back a message.
        Assert.All(stage.Chat.ChatMessages, m => Assert.True(m.ActiveSelf));
        // Every bubble shown sits below the one before it.
        var shown = stage.Chat.ChatMessages.Select(BubbleOf).Append(question).Where(w => w.Enabled).ToList();
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i].Rect.Y > shown[i - 1].Rect.Bottom);

        game.App.Input.SetMousePosition(game.App.Ui.ToPixels(area.Center));
        for (int i = 0; i < 12; i++)
        {
            game.App.Input.AddMouseWheel(1);
            game.Frames(1);
        }
        Assert.True(InView(BubbleOf(stage.Chat.ChatMessages[0])));
        Assert.False(question.Enabled);
    }

    /// <summary>
    /// Both sets of buttons are covered: eight presses end with the three answers, seven leave the
    /// Next button. One wheel notch then brings up the hint, which has to fit between the lowest
    /// bubble and the top of the highest button.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(8, false)]
    public void Scrolled_back_the_newer_messages_hint_stands_clear_of_the_buttons_and_the_bubbles(int lines, bool asking)
    {
        using var stage = new ChatStage(lines);
        var game = stage.Game;
        for (int i = 0; i < (asking ? lines : lines - 1); i++) stage.Next();
        game.Frames(1);
        Assert.Equal(asking, stage.Asking);
        var area = game.Get<Widget>(ChatStage.Panel).Rect;
        game.App.Input.SetMousePosition(game.App.Ui.ToPixels(area.Center));
        game.App.Input.AddMouseWheel(1);
        game.Frames(1);

        const string Hint = ChatStage.Panel + "/MoreBelow";
        Assert.True(game.IsActive(Hint));
        var hint = game.Get<Widget>(Hint).Rect;
        var buttons = new[] { "NextButton", "AnswerEnding1", "AnswerEnding2", "AnswerEnding3" }
            .Where(b => game.IsActive($"{ChatStage.Panel}/{b}")).Select(b => game.Get<Widget>($"{ChatStage.Panel}/{b}").Rect).ToList();
        // Without a button in view Min would throw, and there would be nothing to compare.
        Assert.NotEmpty(buttons);
        Assert.True(hint.Bottom <= buttons.Min(b => b.Y), $"the hint ({hint}) runs into a button ({buttons.MinBy(b => b.Y)})");
        var bubbles = stage.Chat.ChatMessages.Select(m => m.FindChild("Bubble")!.GetComponent<Widget>()!).Where(w => w.Enabled);
        Assert.All(bubbles, b => Assert.True(b.Rect.Bottom <= hint.Y, $"a bubble ({b.Rect}) runs into the hint ({hint})"));
    }
}

public sealed class TypingScriptTests
{
    private static HeadlessGame Typing(string text, out Text target)
    {
        // A lambda cannot assign an out parameter, so the label goes through a local first.
        Text? made = null;
        var game = Rendezvous.Tests.Platform.TestGame.Start(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var label = scene.Create("Objective", canvas);
            made = label.AddComponent(new Text { Content = "old" });
            label.AddComponent(new TypingScript { TypingString = text, MyText = made });
        }, step: 0.01f);
        target = made!;
        // The component starts in the first frame.
        game.Frames(1);
        return game;
    }

    // Seconds after the component started, and what the text shows then.
    [Theory]
    [InlineData("abc", 0.39, "old")]
    [InlineData("abc", 0.40, "")]
    [InlineData("abc", 0.44, "")]
    [InlineData("abc", 0.45, "a")]
    [InlineData("abc", 0.49, "a")]
    [InlineData("abc", 0.50, "ab")]
    [InlineData("abc", 0.55, "abc")]
    [InlineData("abc", 2.00, "abc")]
    [InlineData("", 0.39, "old")]
    [InlineData("", 0.40, "")]
    [InlineData("", 2.00, "")]
    public void Typing_waits_then_types_a_character_every_twentieth_of_a_second(string text, double seconds, string shown)
    {
        // The first wait is 0.40 s, during which the old text stays; then it is cleared and a
        // character follows each 0.05 s. So "abc" shows a at 0.45, ab at 0.50 and is whole at
        // 0.55.
        using var game = Typing(text, out var target);
        double started = game.Time;
        // Rounded, because a division such as 0.39 / 0.01 may land just under the whole number and
        // a plain cast would drop a frame.
        game.Frames((int)Math.Round(seconds / 0.01));
        Assert.Equal(started + seconds, game.Time, 6);
        Assert.Equal(shown, target.Content);
    }

    // The stored choice (absent is normal), and when "abcd" is whole, in seconds after the start.
    [Theory]
    [InlineData(0, 0.60)]
    [InlineData(2, 0.60)]
    [InlineData(1, 0.80)]
    [InlineData(3, 0.48)]
    [InlineData(4, 0.00)]
    public void The_players_typing_speed_sets_the_pause_between_characters_and_instant_types_at_once(int stored, double whole)
    {
        // The whole time is 0.40 s plus four pauses: 0.05 each gives 0.60, 0.10 gives 0.80 and
        // 0.02 gives 0.48. Choice 4 skips the first wait as well, so the text is complete after
        // the starting frame.
        Text? made = null;
        using var game = Rendezvous.Tests.Platform.TestGame.Start(scene =>
        {
            scene.App.Store.SetInt(Rendezvous.Progress.StoredChat.TypingSpeedKey, stored);
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var label = scene.Create("Objective", canvas);
            made = label.AddComponent(new Text { Content = "old" });
            label.AddComponent(new TypingScript { TypingString = "abcd", MyText = made });
        }, step: 0.01f);
        game.Frames(1);
        // Stops one frame short, when the last character must still be missing; 0.60 s is 59
        // frames and then 1. The instant case adds no frames.
        if (whole > 0)
        {
            game.Frames((int)Math.Round(whole / 0.01) - 1);
            Assert.Equal("abc", made!.Content);
        }
        game.Frames(whole > 0 ? 1 : 0);
        Assert.Equal("abcd", made!.Content);
    }

    [Fact]
    public void A_typer_switched_off_half_way_stops_there_and_types_on_to_the_whole_text_when_switched_on()
    {
        using var game = Typing("abcdef", out var target);
        // 0.50 s after the start: 0.40 of waiting and two characters.
        game.Frames(50);
        Assert.Equal("ab", target.Content);
        target.GameObject.SetActive(false);
        // Thirty frames would be time for six characters if the typing went on while off.
        game.Frames(30);
        Assert.Equal("ab", target.Content);
        target.GameObject.SetActive(true);
        // Five frames give just one more character, so switching on resumes the typing without
        // clearing the text or repeating the first wait.
        game.Frames(5);
        Assert.Equal("abc", target.Content);
        game.Frames(100);
        Assert.Equal("abcdef", target.Content);
        // No routine may be left running once the text is whole.
        Assert.Equal(0, game.App.Coroutines.RunningCount);

        // Done is done: another switch off and on types nothing more.
        target.GameObject.SetActive(false);
        target.GameObject.SetActive(true);
        game.Frames(100);
        Assert.Equal("abcdef", target.Content);
    }
}
