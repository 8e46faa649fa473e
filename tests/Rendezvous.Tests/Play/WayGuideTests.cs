using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Scenes;
using Xunit.Abstractions;

namespace Rendezvous.Tests.Play;

/// <summary>The way the strip leads along: out by the doors, along the streets, in by the open sides, in every level.</summary>
[Collection(nameof(WayGuideTests))]
public sealed class WayGuideTests(ITestOutputHelper output)
{
    private static readonly IReadOnlyList<LevelData> Levels = LevelContent.LoadDefault(new Log((string?)null, false));

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelContent.LevelCount; level++) data.Add(level);
        return data;
    }

    /// <summary>Each leg of a day, from where the player stands when it starts.</summary>
    private static IEnumerable<(string Leg, GuideGoal Goal, Vector3 Target, Vector3 From)> Legs(LevelData level)
    {
        yield return ("home to clothes", GuideGoal.Clothes, level.Clothes.Position, new Vector3(-1.1f, 0, -2.2f));
        yield return ("clothes to car", GuideGoal.Car, level.Car.Position, level.Clothes.Position);
        yield return ("car to car park", GuideGoal.CarPark, level.CarPark.Position, level.Car.Position);
        foreach (var m in level.MeetPoints)
            yield return ($"car park to {m.Name}", GuideGoal.Meet, m.Spot.Position, level.CarPark.ToWorld(-3, 3));
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_way_leaves_by_the_door_keeps_to_the_streets_and_goes_round_the_home(int number)
    {
        var level = Levels[number - 1];
        var map = new RoadMap(level.Town.Roads);
        var home = TownGeometry.HomeSquare.Inflate(-0.5f);
        foreach (var (leg, goal, target, from) in Legs(level))
        {
            var way = Waypoints.Plan(level, map, goal, target, from);
            output.WriteLine($"level {number}, {leg}: " + string.Join(" ", way.Select(p => $"({p.X:0.#},{p.Z:0.#})")));
            // The car is got into from beside a door; every other goal is walked onto.
            Assert.True(Vector3.Distance(target with { Y = 0 }, way[^1]) < (goal == GuideGoal.Car ? 3f : 0.01f), $"level {number}, {leg}: the way ends at {way[^1]}");
            for (int i = 1; i < way.Count; i++)
            {
                var a = way[i - 1];
                var b = way[i];
                for (int k = 0; k <= 20; k++)
                {
                    var p = Vector3.Lerp(a, b, k / 20f);
                    // Inside the home only on the way out, and out only through the door gap in the front wall.
                    if (home.Contains(p)) Assert.True(Waypoints.InHome(a), $"level {number}, {leg}: the leg {a} to {b} cuts through the home");
                    if (MathF.Abs(p.Z - 4f) < 0.3f && MathF.Abs(p.X) < 4f) Assert.True(MathF.Abs(p.X) < 0.8f, $"level {number}, {leg}: the leg {a} to {b} goes through the front wall");
                }
            }
            // Between the way off the start and the way in at the goal, every turn is on a street.
            var streets = way.Skip(4).SkipLast(4).ToList();
            foreach (var p in streets)
                Assert.True(TownGeometry.DistanceToRoad(level.Town.Roads, p) < 0.01f, $"level {number}, {leg}: the turn at {p} is off the streets");
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_way_to_the_car_park_goes_in_through_the_gap(int number)
    {
        var level = Levels[number - 1];
        var way = Waypoints.Plan(level, new RoadMap(level.Town.Roads), GuideGoal.CarPark, level.CarPark.Position, level.Car.Position);
        var fence = level.CarParkLot.Inflate(0.3f);
        // Walk the way in small steps: where it first crosses the fence line must be the gap.
        Vector3? crossed = null;
        for (int i = 1; i < way.Count && crossed is null; i++)
        {
            int steps = (int)MathF.Ceiling(Vector3.Distance(way[i - 1], way[i]) / 0.25f) + 1;
            for (int k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(way[i - 1], way[i], k / (float)steps);
                if (fence.Contains(p)) { crossed = p; break; }
            }
        }
        Assert.True(crossed is not null, $"level {number}: the way never enters the lot");
        Assert.True(Vector3.Distance(crossed!.Value, level.CarParkEntrance) < TownGeometry.EntranceGap / 2,
            $"level {number}: into the lot at {crossed}, not through the gap at {level.CarParkEntrance}");
    }
}
