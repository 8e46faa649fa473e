using Rendezvous.Autoplay;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;
using Rendezvous.Scenes;
using Xunit.Abstractions;

namespace Rendezvous.Tests.Autoplay;

/// <summary>Walking past a turn of the way, the strip's tag moves on to the next leg; it does not swing round behind the player.</summary>
public sealed class GuideSwingTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Table()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= LevelContent.LevelCount; level++) data.Add(level, level % 3 + 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Passing_a_waypoint_the_tag_moves_on_without_swinging_behind(int level, int seed)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.GamePlay, seed: seed, beforeFirstScene: app =>
        {
            app.Store.SetInt(Preferences.LevelKey, level);
            app.Store.SetInt(GameControllerScript.PlayerSelectKey, 1);
            app.Store.SetInt(GameControllerScript.PlayerColorKey, 1);
        });
        var view = game.App.Find("Canvas/GamePlayPanel/PlayControls/GuideStrip")!.GetComponent<GuideStripView>()!;
        var player = game.App.Find("Player")!;
        var bot = new GuideBot(1);
        // Each frame: the goal, the bearing, and whether the player walks.
        var guide = game.App.Find("GameManager")!.GetComponent<WayGuide>()!;
        var seen = new List<(GuideGoal Goal, float Bearing, bool Walking, System.Numerics.Vector3 Towards)>();
        for (int frame = 0; frame < 60 * 360 && !bot.Finished; frame++)
        {
            bot.BeforeFrame(game.App);
            game.Frames(1);
            var r = view.Drawn;
            seen.Add((r.Shown ? r.Goal : GuideGoal.None, r.Bearing, r.Shown && player.Parent is null, guide.Ahead.Count > 0 ? guide.Ahead[0] : default));
        }
        Assert.True(bot.Finished);
        // A swing: on foot, towards the same waypoint, the tag from near the middle to an edge within a quarter of a second.
        int swings = 0;
        const int window = 15;
        for (int i = window; i < seen.Count; i++)
        {
            var (goal, bearing, walking, towards) = seen[i];
            if (!walking || goal == GuideGoal.None) continue;
            var before = seen[i - window];
            // Still the same waypoint: the player has walked past it and the tag swung round to follow it.
            if (before.Goal != goal || !before.Walking || System.Numerics.Vector3.Distance(before.Towards, towards) > 0.1f) continue;
            if (MathF.Abs(before.Bearing) < 30f && MathF.Abs(bearing) > GuideStrip.HalfSpan)
            {
                swings++;
                output.WriteLine($"level {level}, {i / 60f:0.00} s: {goal} from {before.Bearing:0}° to {bearing:0}°");
                i += window;
            }
        }
        output.WriteLine($"level {level}: {swings} swings");
        Assert.Equal(0, swings);
    }
}

/// <summary>Walking by a turn of the way a step or so to one side, the tag moves on to the next leg.</summary>
public sealed class GuideReachTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(13, -1.6f)]
    [InlineData(13, -2.0f)]
    [InlineData(13, 1.6f)]
    public void Walking_past_a_turn_close_by_the_tag_moves_on(int level, float aside)
    {
        using var play = new Rendezvous.Tests.Play.LevelPlay(level);
        play.WakeUp();
        var guide = play.Game.Find("GameManager").GetComponent<WayGuide>()!;
        // The first turn of the way out of the home.
        var ahead = guide.Ahead.ToList();
        int k = ahead.FindIndex(1, w => !Waypoints.InHome(w));
        Assert.True(k >= 1 && k < ahead.Count - 1, "a turn out in the open: " + string.Join(" ", ahead));
        var corner = ahead[k];
        // Set-up only: the player a few steps before the turn and a step and a half to one side, so that
        // W (which walks along the camera's view) takes them straight past it.
        var f = play.Game.App.Cameras.Current!.GameObject.Forward with { Y = 0 };
        var d = System.Numerics.Vector3.Normalize(f);
        var side = new System.Numerics.Vector3(d.Z, 0, -d.X);
        var start = corner - d * 4f + side * aside;
        play.PlacePlayer(start, start + d * 10f);
        play.Game.Frames(5);
        var target = guide.Ahead[0];
        output.WriteLine($"level {level}: the turn at {corner}, the player from {start}, the tag at {guide.Reading.Bearing:0}° to {target}");
        play.Game.KeyDown(Key.W);
        float worst = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            play.Game.Frames(1);
            var r = guide.Reading;
            if (System.Numerics.Vector3.Distance(guide.Ahead[0], corner) < 0.1f) worst = MathF.Max(worst, MathF.Abs(r.Bearing));
        }
        play.Game.KeyUp(Key.W);
        output.WriteLine($"the tag pointed at the passed turn up to {worst:0}° off ahead; now at {play.Player.Position}, the tag to {guide.Ahead[0]}");
        Assert.True(System.Numerics.Vector3.Distance(guide.Ahead[0], corner) > 0.1f, "the tag has moved on past the turn");
        Assert.True(worst < GuideStrip.HalfSpan, $"the tag swung to {worst:0}° following the turn the player walked past");
    }
}
