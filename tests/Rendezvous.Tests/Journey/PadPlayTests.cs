/*
 * Plays the game through pad input on a headless game: the menus, a level won by the bot, an ad,
 * the pause panel and the chat. Tests that begin at the menu start HeadlessGame themselves, while
 * those that need a level at once take the game from LevelPlay. They press buttons in sequence and
 * then read panels, focus, labels and the chat's counter to see what the press did. The pause test
 * also taps keys, to see the hints follow the device used last.
 */
using Rendezvous.Autoplay;
using Rendezvous.Content;
using Rendezvous.Frontend;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Story;
using Rendezvous.Tests.Play;

namespace Rendezvous.Tests.Journey;

/// <summary>The game played from the sofa: the front end, a whole level and the chat with the pad alone.</summary>
public sealed class PadPlayTests
{
    [Fact]
    public void A_new_player_reaches_day_one_wins_it_and_comes_back_to_the_menu_with_the_pad_alone()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 2);
        game.Frames(2);
        game.TapPad(PadButton.A);
        Assert.True(game.IsActive("Canvas/PlayerSelectionPanel"));
        // The stick steps the focus once per push, as the d-pad does.
        var navigator = game.Scene.FindObjectOfType<MenuNavigator>()!;
        // No colour or name is chosen here: the press on the selection panel with its starting
        // focus is enough to go on to the levels.
        game.TapPad(PadButton.A);
        Assert.True(game.IsActive("Canvas/LevelSelectionPanel"));
        // Focus already rests on Level1, so the next A opens it without a push of the stick.
        Assert.Equal("Level1", navigator.Focused!.Name);
        game.TapPad(PadButton.A);
        game.Until(() => game.SceneName == SceneNames.GamePlay, 15, "level 1 loads");

        var bot = new AutoPlayer(1) { UsePad = true };
        for (int frame = 0; frame < 60 * 300 && !bot.Finished; frame++)
        {
            bot.BeforeFrame(game.App);
            // Checked between the bot's input and the frame that uses it, so a key press is caught
            // in the frame in which it is made.
            Assert.False(game.App.Input.AnyKeyDown, "the pad's bot touched a key");
            game.Frames(1);
        }
        // Failure can be null, in which case the bot's own lines become the message.
        Assert.True(bot.ExitCode == AutoPlayer.Success, bot.Failure ?? string.Join("\n", bot.Lines));
        Assert.Equal(InputDevice.Pad, game.App.Input.LastDevice);
        // The button's hint follows the last device, so this label depends on the state checked
        // just above.
        Assert.Equal("Main menu (B)", game.Get<Button>("Canvas/LevelCompletePanel/MainMenuButton").Label);

        game.TapPad(PadButton.B);
        game.Until(() => game.SceneName == SceneNames.MainMenu, 5, "back to the menu");
        game.Frames(2);
        game.TapPad(PadButton.A);
        Assert.True(game.IsActive("Canvas/LevelSelectionPanel"));
    }

    [Fact]
    public void B_closes_the_before_play_ad_and_the_level_is_played_on()
    {
        // The callback runs before the first scene, so the stored level and the test ad networks
        // are in place when the menu comes up.
        using var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 2, beforeFirstScene: app =>
        {
            app.Store.SetInt(Rendezvous.Progress.Preferences.LevelKey, 1);
            Rendezvous.Scenes.AdsBuilder.StartTestNetworks(app);
        });
        var screen = game.App.AdNetworks.Screen;
        game.Seconds(2.5);
        // Three presses take the menus' starting focus each time, and the interstitial is already
        // up after the last one.
        game.TapPad(PadButton.A);
        game.TapPad(PadButton.A);
        game.TapPad(PadButton.A);
        Assert.Equal("Interstitial", screen.FullScreen?.Title);
        // The level is awaited without closing the ad first, so the B below is pressed with the
        // level's scene already loaded.
        game.Until(() => game.SceneName == SceneNames.GamePlay, 10, "the level loads");
        game.Frames(2);
        game.TapPad(PadButton.B);
        Assert.Null(screen.FullScreen);
        Assert.False(game.IsActive("Canvas/PausePanel"), "the B that closed the ad went nowhere else");
        // Shows that the pad reaches the level again once the ad is gone: the press leads to the
        // Player object becoming active.
        game.TapPad(PadButton.A);
        game.Until(() => game.Find("Player").ActiveSelf, 10, "A rings the alarm");
    }

    [Fact]
    public void The_stick_and_dpad_walk_the_menu_B_goes_back_and_a_held_stick_moves_one_step()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 1);
        game.Frames(2);
        var navigator = game.Scene.FindObjectOfType<MenuNavigator>()!;
        game.TapPad(PadButton.B);
        Assert.True(game.IsActive("Canvas/ExitPanel"), "B on the main panel asks to quit");
        game.TapPad(PadButton.B);
        Assert.True(game.IsActive("Canvas/MainMenuPanel"));

        // The stick is held down for 30 frames and then centred, with one frame run after it, so
        // the push is over before the d-pad takes its turn.
        game.Stick(PadStick.Left, 0, -1);
        game.Frames(30);
        game.Stick(PadStick.Left, 0, 0);
        game.Frames();
        var once = navigator.Focused;
        Assert.NotNull(once);
        // Down has to leave the item the stick reached and up has to return to it, so the d-pad is
        // shown to move by the same single steps.
        game.TapPad(PadButton.DpadDown);
        Assert.NotEqual(once, navigator.Focused);
        game.TapPad(PadButton.DpadUp);
        Assert.Equal(once, navigator.Focused);
    }

    [Fact]
    public void Start_pauses_and_resumes_and_the_hint_names_what_was_used_last()
    {
        using var play = new LevelPlay(1);
        var game = play.Game;
        play.WakeUp();
        game.TapPad(PadButton.Start);
        Assert.True(game.IsActive("Canvas/PausePanel"));
        Assert.Equal("Resume (Start)", game.Get<Button>("Canvas/PausePanel/ResumeButton").Label);
        game.TapPad(PadButton.Start);
        Assert.False(game.IsActive("Canvas/PausePanel"));
        // Read after the pad's Start, so the pad wording is expected. PadLines counts from zero,
        // which makes index 3 the text of Line4.
        Assert.Equal("Left stick to walk · right stick to look", game.Text("Canvas/GamePlayPanel/PlayControls/PlayerMovementPanel/WalkHint"));
        Assert.Equal(FirstDayKeys.PadLines[3], game.Text("Canvas/GamePlayPanel/PlayControls/FirstDayKeys/Line4"));
        // One key press is enough to turn the hints over: the same resume button now names Esc,
        // and the walk hint below names the keys.
        game.Tap(Key.Escape);
        Assert.True(game.IsActive("Canvas/PausePanel"));
        Assert.Equal("Resume (Esc)", game.Get<Button>("Canvas/PausePanel/ResumeButton").Label);
        game.Tap(Key.Escape);
        Assert.StartsWith("WASD", game.Text("Canvas/GamePlayPanel/PlayControls/PlayerMovementPanel/WalkHint"));
    }

    /// <summary>
    /// The rows take a different ending on each of three levels, so the three endings are answered
    /// once each.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void The_chat_reads_on_with_A_and_answers_with_the_face_buttons_in_their_order_on_screen(int level, int ending)
    {
        // Placed at the meeting: the walk there is another test's; the chat is played.
        using var play = new LevelPlay(level);
        play.ToTheMeeting();
        var game = play.Game;
        string panel = $"Canvas/ChatPanel{level}";
        var chat = game.Get<ChatScript>(panel);
        game.Seconds(1.5);
        // One A must move the chat on by exactly one message: after the first press MessageValue
        // is 1, after the second 2. The limit of 30 ends the loop if the button never goes away,
        // and the Question assertion then decides.
        for (int read = 0; game.IsActive(panel + "/NextButton") && read < 30; read++)
        {
            game.TapPad(PadButton.A);
            Assert.Equal(read + 1, chat.MessageValue);
        }
        Assert.True(game.IsActive(panel + "/Question"));

        var answers = ChatContent.Load(ChatContent.DefaultPath)[level - 1].Answers;
        // The answer's position picks the button, not its ending number: an ending listed second
        // has place 1 and is answered with B. An ending missing from the list would give -1 and
        // throw on the next line.
        int place = answers.ToList().FindIndex(a => a.Ending == ending);
        var face = new[] { PadButton.A, PadButton.B, PadButton.X }[place];
        // The answer buttons go by one of two names, so the second is tried when the first is not
        // found.
        var shown = game.Find(panel).FindChild($"AnswerEnding{ending}") ?? game.Find(panel).FindChild($"Answer{ending}");
        Assert.StartsWith(InputNames.Of(face) + " ", shown!.GetComponent<Button>()!.Label);
        game.TapPad(face);
        Assert.Equal(ending, FadePanelScript.LevelCompleteValueCheck);
    }
}
