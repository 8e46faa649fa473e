/*
 * Checks that the way strip on the screen is enough to win a level, with keys or with the pad, and
 * that the strip agrees with the guide behind it. The tests start the game-play scene at a stored
 * level, then give GuideBot a turn before each frame until it finishes. Drive holds that loop for
 * the plain runs; two tests write it out because they have something to check within every frame.
 * The last test puts an obstacle in the way to see the bot recover.
 */
using System.Numerics;
using Rendezvous.Autoplay;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;
using Rendezvous.Scenes;

namespace Rendezvous.Tests.Autoplay;

/// <summary>The bot that sees only the screen: it wins from the way strip alone, and the strip shows what the bot reads.</summary>
public sealed class GuideBotTests
{
    /// <summary>Every level, the three sleeping spots taking turns.</summary>
    public static TheoryData<int, int> Table()
    {
        var data = new TheoryData<int, int>();
        // The seed follows the level: level 1 gets 2, level 2 gets 3 and level 3 gets 1, then
        // round again.
        for (int level = 1; level <= LevelContent.LevelCount; level++) data.Add(level, level % 3 + 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void The_screen_alone_leads_the_bot_to_the_good_ending_with_time_to_spare(int level, int seed)
    {
        using var game = Start(level, seed);
        var bot = Drive(game, new GuideBot(1));
        Assert.True(bot.ExitCode == AutoPlayer.Success, bot.Failure ?? string.Join("\n", bot.Lines));
        float limit = LevelContent.LoadDefault(new Log((string?)null, false)).First(l => l.Number == level).TimeLimit;
        // With a limit of 200 s, at least 80 s must be left.
        Assert.True(bot.TimeLeft >= 0.4 * limit, $"level {level}: {bot.TimeLeft:0.0} s left of {limit} s; the guided run must leave 40 %");
        Assert.Contains(bot.Lines, l => l.StartsWith("dressed at"));
    }

    // A car level and a bus-stop level, each on a different sleeping spot.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(11, 3)]
    public void On_the_pad_alone_the_screen_leads_the_bot_to_the_good_ending(int level, int seed)
    {
        using var game = Start(level, seed);
        var bot = new GuideBot(1) { UsePad = true };
        // Written out instead of calling Drive, because the keyboard has to be looked at between
        // the bot's turn and the frame that uses its input.
        for (int frame = 0; frame < 60 * 360 && !bot.Finished; frame++)
        {
            bot.BeforeFrame(game.App);
            Assert.False(game.App.Input.AnyKeyDown, "the guided bot on the pad touched a key");
            game.Frames(1);
        }
        Assert.True(bot.ExitCode == AutoPlayer.Success, bot.Failure ?? string.Join("\n", bot.Lines));
        // The key check alone would also pass for a bot that did nothing, so the game itself must
        // name the pad as the device used last.
        Assert.Equal(InputDevice.Pad, game.App.Input.LastDevice);
        Assert.Contains(bot.Lines, l => l.EndsWith("playing with the pad", StringComparison.Ordinal));
    }

    [Fact]
    public void The_strip_draws_exactly_what_the_guide_reads()
    {
        using var game = Start(2, 1);
        var bot = new GuideBot(1);
        var guide = game.App.Find("GameManager")!.GetComponent<WayGuide>()!;
        var view = game.App.Find("Canvas/GamePlayPanel/PlayControls/GuideStrip")!.GetComponent<GuideStripView>()!;
        var tag = game.App.Find("Canvas/GamePlayPanel/PlayControls/GuideStrip/Strip/Tag")!;
        var text = tag.FindChild("Text")!.GetComponent<Text>()!;
        int checkedFrames = 0;
        var goals = new HashSet<GuideGoal>();
        // At most 60 * 120 = 7200 frames are compared. The bot need not finish here; the two
        // checks after the loop decide whether enough was seen.
        for (int frame = 0; frame < 60 * 120 && !bot.Finished; frame++)
        {
            bot.BeforeFrame(game.App);
            game.Frames(1);
            // What the bot reads is what the strip drew, and that is the guide's own reading.
            var r = view.Drawn;
            Assert.Equal(r.Shown, tag.ActiveInHierarchy);
            // The two readings are compared only while the strip shows something; a hidden strip
            // is checked just for its inactive tag.
            if (r.Shown) Assert.Equal(guide.Reading, r);
            if (!r.Shown) continue;
            goals.Add(r.Goal);
            Assert.Equal(GuideStripView.Words(r), text.Content);
            // The farthest the tag's centre may lie from the middle of the strip: half the width
            // left beside the tag, less a margin of 4. A strip of 400 with a tag of 100 would give
            // 150 - 4 = 146.
            float room = (GuideStrip.Width - GuideStrip.TagWidth) / 2 - 4;
            // OffsetMin.X is the tag's left edge, so half a tag width is added to compare centres.
            Assert.Equal(GuideStripView.Place(r.Bearing) * room, tag.GetComponent<Image>()!.OffsetMin.X + GuideStrip.TagWidth / 2, tolerance: 0.01);
            checkedFrames++;
        }
        // Without this, a strip that stayed hidden would pass, since hidden frames skip the
        // comparisons.
        Assert.True(checkedFrames > 600);
        // The set holds each goal once and Order sorts by enum value, so this tells which goals
        // came up, not in what sequence.
        Assert.Equal([GuideGoal.Clothes, GuideGoal.Car, GuideGoal.CarPark, GuideGoal.Meet], goals.Order());
    }

    [Fact]
    public void A_bump_is_met_by_backing_off_and_going_round()
    {
        using var game = Start(1, 1);
        // Set-up only: a hedge across the path from the door to the street, which the way knows nothing of.
        var hedge = game.App.Scenes.Current!.Create("Hedge", null, new Vector3(0, 0.75f, 5.8f));
        // At a height of 1.5 around y = 0.75 the hedge stands on y = 0, and it reaches from x =
        // -1.5 to 1.5.
        hedge.LocalScale = new Vector3(3f, 1.5f, 0.4f);
        hedge.AddComponent(new BoxCollider { Size = Vector3.One });
        var bot = Drive(game, new GuideBot(1));
        Assert.True(bot.ExitCode == AutoPlayer.Success, bot.Failure ?? string.Join("\n", bot.Lines));
        // Winning is not enough: without this line in the log the bot might have missed the hedge
        // altogether.
        Assert.Contains(bot.Lines, l => l.StartsWith("bumped into something"));
    }

    private static HeadlessGame Start(int level, int seed) =>
        HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.GamePlay, seed: seed, beforeFirstScene: app =>
        {
            app.Store.SetInt(Preferences.LevelKey, level);
            app.Store.SetInt(GameControllerScript.PlayerSelectKey, 1);
            app.Store.SetInt(GameControllerScript.PlayerColorKey, 1);
        });

    private static GuideBot Drive(HeadlessGame game, GuideBot bot)
    {
        for (int frame = 0; frame < 60 * 360 && !bot.Finished; frame++)
        {
            bot.BeforeFrame(game.App);
            game.Frames(1);
        }
        Assert.True(bot.Finished, "the bot neither finished nor gave up");
        return bot;
    }
}
