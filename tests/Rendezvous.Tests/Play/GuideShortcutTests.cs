using System.Numerics;
using Rendezvous.Autoplay;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;
using Rendezvous.Scenes;
using Xunit.Abstractions;

namespace Rendezvous.Tests.Play;

/// <summary>The strip leads the way a person would take: straight at what is in plain sight, round only what stands in the way.</summary>
public sealed class GuideShortcutTests(ITestOutputHelper output)
{
    private static WayGuide Guide(HeadlessGame game) => game.Find("GameManager").GetComponent<WayGuide>()!;

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    private static float Off(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180) d -= 360; else if (d < -180) d += 360;
        return MathF.Abs(d);
    }

    [Fact]
    public void Out_of_the_stall_the_strip_leads_straight_round_it_to_the_car_in_view()
    {
        using var play = new LevelPlay(1);
        play.WakeUp();
        play.ChangeClothes();
        play.Game.Frames(2);
        var guide = Guide(play.Game);
        var r = guide.Reading;
        var p = play.Player.Position with { Y = 0 };
        float straight = Vector3.Distance(p, play.Data.Car.Position with { Y = 0 });
        output.WriteLine($"in the stall: {GuideStripView.Words(r)}, the car {straight:0.0} m off; way " + string.Join(" ", guide.Shown.Select(v => $"({v.X:0.#},{v.Z:0.#})")));
        Assert.Equal(GuideGoal.Car, r.Goal);
        // Out of the open side and round the stall's corner: a few metres more than the straight line, not a tour of the streets.
        Assert.True(r.Distance < straight + 4f, $"the strip says {r.Distance:0.0} m to a car {straight:0.0} m away");
        Assert.Equal(r.Distance, Waypoints.Length(guide.Shown), 0.01f);

        // Walking out towards the car, the strip keeps leading at it, never round behind.
        var car = play.Data.Car.Position with { Y = 0 };
        for (int frame = 0; frame < 60 * 2; frame++)
        {
            play.Game.Frames(1);
            var at = play.Player.Position with { Y = 0 };
            var now = guide.Reading;
            if (Vector3.Distance(at, car) < 4f) break;
            Assert.True(now.Distance < Vector3.Distance(at, car) + 4f, $"at {at} the strip says {now.Distance:0.0} m");
            // Set-up only: the player's walk is the keys', the camera looks along it as a player looks where they go.
            FaceAndWalk(play, guide.Shown[1]);
        }
        play.Game.KeyUp(Key.W);
    }

    /// <summary>Turns the player to the next point of the shown way and holds W, as a player steering with the view does.</summary>
    private static void FaceAndWalk(LevelPlay play, Vector3 towards)
    {
        var p = play.Player.Position;
        play.Player.Rotation = GameObject.YawRotation(Heading(towards - p with { Y = 0 }));
        play.Game.KeyDown(Key.W);
    }

    [Fact]
    public void From_the_car_park_gap_the_strip_points_at_the_date_not_away()
    {
        using var play = new LevelPlay(1);
        play.WakeUp();
        play.ChangeClothes();
        play.GetIntoCar();
        play.ParkCar();
        play.Game.Seconds(1.3);
        // Set-up only: the player stands in the car park's gap beside the car parked in it, looking out.
        var gap = play.Data.CarPark.ToWorld(2.2f, -TownGeometry.LotHalfDepth) with { Y = 0 };
        play.PlacePlayer(gap, play.Data.CarPark.ToWorld(0, -30));
        play.Game.Seconds(0.6);
        var guide = Guide(play.Game);
        var r = guide.Reading;
        var date = play.Chain.ReachPoints[3].Position with { Y = 0 };
        var first = guide.Shown[1] - gap;
        output.WriteLine($"at the gap: {GuideStripView.Words(r)}; the date {Vector3.Distance(gap, date):0.0} m off at {Heading(date - gap):0}°; way " + string.Join(" ", guide.Shown.Select(v => $"({v.X:0.#},{v.Z:0.#})")));
        Assert.Equal(GuideGoal.Meet, r.Goal);
        Assert.True(Off(Heading(first), Heading(date - gap)) < 60f, $"the strip leads off at {Heading(first):0}°, the date is at {Heading(date - gap):0}°");
        // The date waits inside the cafe, come at from its front.
        var front = play.Data.MeetPoints.OrderBy(m => Vector3.Distance(m.Spot.Position, date)).First().Spot.ToWorld(0, 5f) with { Y = 0 };
        float direct = Vector3.Distance(gap, front) + Vector3.Distance(front, date);
        Assert.True(r.Distance < direct + 3f, $"{r.Distance:0.0} m shown, {direct:0.0} m by the cafe's front");
    }
}
