/*
 * Lets AutoPlayer play whole levels in a headless game and judges each run by its exit code, its
 * remaining time and the lines it logged. Start stores the level and the player's choices and
 * opens the game-play scene, Drive alternates the bot's turn with one frame until the bot is
 * finished, and Play joins the two. The chat test calls Start and Drive itself, because it has to
 * hook its recorders on the buttons in between.
 */
using Rendezvous.Autoplay;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Autoplay;

/// <summary>The play-through bot plays real levels with the player's own keys and buttons, from waking to the ending.</summary>
public sealed class AutoplayTests
{
    /// <summary>
    /// One ending per level, the three endings and the three sleeping spots taking turns (seeds 1,
    /// 2 and 3 put the sleeper on the sofa, the bed and the mat). .ci/run plays every level to all
    /// three endings.
    /// </summary>
    public static TheoryData<int, int, int, string> Table()
    {
        string[] spots = ["sofa", "bed", "mat"];
        var data = new TheoryData<int, int, int, string>();
        for (int level = 1; level <= LevelContent.LevelCount; level++)
        {
            // Level 5 gets ending (5 - 1) % 3 + 1 = 2 and seed 5 % 3 + 1 = 3, so its sleeper lies
            // on spots[2], the mat.
            int ending = (level - 1) % 3 + 1;
            int seed = level % 3 + 1;
            data.Add(level, ending, seed, spots[seed - 1]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void The_bot_plays_the_level_to_its_ending_in_time(int level, int ending, int seed, string spot)
    {
        // Odd levels are played with player choice 2, even levels with 1.
        var bot = Play(level, ending, seed, playerSelect: 1 + level % 2);
        Assert.True(bot.ExitCode == AutoPlayer.Success, bot.Failure ?? string.Join("\n", bot.Lines));
        Assert.Equal(spot, bot.SleepSpot);
        float limit = LevelContent.LoadDefault(new Log((string?)null, false)).First(l => l.Number == level).TimeLimit;
        // The margin scales with the level's own limit: of 200 s, at least 60 s must be left.
        Assert.True(bot.TimeLeft >= 0.3 * limit, $"level {level}: {bot.TimeLeft:0.0} s left of {limit} s; a clear run must leave 30 %");
        Assert.Contains(bot.Lines, l => l.StartsWith("dressed at"));
        Assert.Contains(bot.Lines, l => l.StartsWith(PlayerCustomScript.KeepsWalkingAtCar(level) ? "at the bus stop at" : "in the car at"));
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        var first = Play(2, 1, seed: 7);
        var second = Play(2, 1, seed: 7);
        // Lines are compared in order, so a single step taken at another time or place fails the
        // test.
        Assert.Equal(first.Lines, second.Lines);
    }

    [Fact]
    public void The_bot_reads_every_message_then_picks_the_answer_named_for_its_ending()
    {
        using var game = Start(level: 1, seed: 1);
        var panel = game.Find("Canvas/ChatPanel1");
        var next = panel.FindChild("NextButton")!;
        var order = new List<string>();
        next.GetComponent<Button>()!.OnClick(() => order.Add("next"));
        // Whether NextButton is still active is read at the moment of the click, so an answer
        // given before the last message is recorded as too soon.
        foreach (var k in new[] { 1, 2, 3 })
            panel.FindChild($"AnswerEnding{k}")!.GetComponent<Button>()!.OnClick(() => order.Add(next.ActiveSelf ? "answered too soon" : $"ending {k}"));

        var bot = Drive(game, new AutoPlayer(2));
        Assert.True(bot.ExitCode == AutoPlayer.Success, bot.Failure);
        Assert.Equal("ending 2", order[^1]);
        // Assert.All passes on an empty list, so this makes sure that some messages were clicked
        // through.
        Assert.NotEmpty(order[..^1]);
        Assert.All(order[..^1], step => Assert.Equal("next", step));
        Assert.Equal(2, Rendezvous.Story.FadePanelScript.LevelCompleteValueCheck);
    }

    private static HeadlessGame Start(int level, int seed, int playerSelect = 1) =>
        HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.GamePlay, seed: seed, beforeFirstScene: app =>
        {
            // These must be stored before the scene loads, as the run skips the menus.
            app.Store.SetInt(Preferences.LevelKey, level);
            app.Store.SetInt(GameControllerScript.PlayerSelectKey, playerSelect);
            app.Store.SetInt(GameControllerScript.PlayerColorKey, 1);
        });

    /// <summary>
    /// The bot acts before each frame so that the frame sees its input. Reaching 60 * 360 = 21600
    /// frames unfinished fails the assertion.
    /// </summary>
    private static AutoPlayer Drive(HeadlessGame game, AutoPlayer bot)
    {
        // Past any level's clock: the bot always finishes before this, one way or the other.
        for (int frame = 0; frame < 60 * 360 && !bot.Finished; frame++)
        {
            bot.BeforeFrame(game.App);
            game.Frames(1);
        }
        Assert.True(bot.Finished, "the bot neither finished nor gave up");
        return bot;
    }

    /// <summary>
    /// The game is disposed on return, so callers should read only what the bot itself has kept,
    /// such as Lines and TimeLeft.
    /// </summary>
    internal static AutoPlayer Play(int level, int ending, int seed, int playerSelect = 1)
    {
        using var game = Start(level, seed, playerSelect);
        return Drive(game, new AutoPlayer(ending));
    }
}
