using Rendezvous.Platform;
using Rendezvous.Progress;
using Rendezvous.Story;

namespace Rendezvous.Tests.Play;

/// <summary>Keys and clicks in a real level: a covering panel stops them, and one press is one action.</summary>
public sealed class CoveredInputTests
{
    private const string Chat = "Canvas/ChatLayer/ChatPanel1";

    /// <summary>Level 1 played up to the meeting; the last step is placement, to set up the chat.</summary>
    private static LevelPlay AtTheChat()
    {
        var play = new LevelPlay(1);
        play.WakeUp();
        play.ChangeClothes();
        play.GetIntoCar();
        play.ParkCar();
        play.Game.Seconds(1.3);
        play.PlacePlayer(play.Chain.ReachPoints[3].Position);
        Assert.True(play.Game.IsActive(Chat));
        return play;
    }

    public static TheoryData<string> Covers => ["the pause panel", "the loss panel when the clock runs out"];

    [Theory]
    [MemberData(nameof(Covers))]
    public void An_answer_key_does_not_reach_the_chat_under_a_covering_panel(string cover)
    {
        using var play = AtTheChat();
        var game = play.Game;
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
        game.Press($"{Chat}/Answer1");
        game.Until(() => game.IsActive("Canvas/LevelCompletePanel/NextLevelButton"), 10, "the win panel");

        var input = game.App.Input;
        input.SetMousePosition(game.App.Ui.ToPixels(game.Get<Button>("Canvas/LevelCompletePanel/NextLevelButton").Rect.Center));
        input.SetMouseButton(MouseButton.Left, true);
        game.Frames();
        input.SetMouseButton(MouseButton.Left, false);
        input.SetKey(Key.Enter, true);
        game.Frames();
        input.SetKey(Key.Enter, false);
        game.Frames(3);

        Assert.Equal(2, Preferences.Instance.Level);
    }
}
