/*
 * Plans every shipped level with TownBuilder and measures the result: against the play area for
 * what must stand inside the hedge, against the roads for trees and lamps, and by road distance
 * for the parked car. The car test relies on RoadRoutes, which the last test checks on a small
 * hand-made block whose distances can be added up by eye.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Play;
using Rendezvous.Scenes;

namespace Rendezvous.Tests.Content;

/// <summary>The shipped towns as planned: what stands inside the hedge, how far the trees keep from the asphalt, and which way the parked cars face.</summary>
[Collection(nameof(TownEdgeTests))]
public sealed class TownEdgeTests
{
    /// <summary>
    /// Loaded once and shared by all the theory cases, which only read it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelData>> Shipped =
        new(() => LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", LevelContent.FileName)));

    /// <summary>
    /// Levels are numbered from 1, so the tests look them up at number - 1.
    /// </summary>
    public static IEnumerable<object[]> LevelNumbers => Enumerable.Range(1, LevelContent.LevelCount).Select(n => new object[] { n });

    /// <summary>
    /// The bounds are inclusive: an area that touches the outer edge still counts as within.
    /// </summary>
    private static bool Within(Area outer, Area inner) =>
        inner.MinX >= outer.MinX && inner.MaxX <= outer.MaxX && inner.MinZ >= outer.MinZ && inner.MaxZ <= outer.MaxZ;

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_goal_house_and_tree_stands_inside_the_hedge(int number)
    {
        var level = Shipped.Value[number - 1];
        // The play area is drawn in by 1 m, so whatever passes keeps that much clear of its edge.
        var play = TownBuilder.PlayArea(level).Inflate(-1f);
        var plan = TownBuilder.Plan(level);
        Assert.True(Within(play, level.CarParkLot.Inflate(0.3f)), $"the car park {level.CarParkLot} reaches the hedge {play}");
        foreach (var m in level.MeetPoints) Assert.True(Within(play, m.Footprint), $"{m.Name} {m.Footprint} reaches the hedge");
        foreach (var h in plan.Houses) Assert.True(Within(play, h.Footprint));
        // A tree is tested by the point it stands on, without its crown; houses and goals are
        // tested by their whole footprint.
        foreach (var t in plan.Trees) Assert.True(play.Contains(t.Position));
        Assert.True(Within(play, TownGeometry.HomeSquare));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Trees_stand_back_from_the_roads_and_lamps_keep_to_the_kerb(int number)
    {
        var level = Shipped.Value[number - 1];
        var plan = TownBuilder.Plan(level);
        foreach (var t in plan.Trees)
        {
            float d = TownGeometry.DistanceToRoad(level.Town.Roads, t.Position);
            // Past the 2 m pavement and a car's width beyond it, less a trunk's half.
            Assert.True(d >= 3.8f, $"a tree at {t.Position} stands {d:0.0} m from the road");
        }
        foreach (var lamp in plan.Lamps)
        {
            float d = TownGeometry.DistanceToRoad(level.Town.Roads, lamp);
            // The lower bound keeps a lamp off the asphalt, the upper one keeps it in the half of
            // the 2 m pavement nearer the road.
            Assert.InRange(d, 0.4f, 1.0f);
        }
    }

    /// <summary>
    /// Levels for which KeepsWalkingAtCar holds are left out, so the rule about the car's facing
    /// isn't asked of them.
    /// </summary>
    public static IEnumerable<object[]> CarLevels =>
        Enumerable.Range(1, LevelContent.LevelCount).Where(n => !PlayerCustomScript.KeepsWalkingAtCar(n)).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(CarLevels))]
    public void The_parked_car_faces_along_its_road_the_shorter_way_to_the_car_park(int number)
    {
        var level = Shipped.Value[number - 1];
        var roads = level.Town.Roads;
        var road = roads[RoadRoutes.Nearest(roads, level.Car.Position)];
        // Runs from the road's first end to its second. Which end comes first says nothing about
        // the car, so the check takes the absolute value and accepts both directions, to within
        // about 2.6 degrees.
        var along = Vector3.Normalize(new Vector3(road.X2 - road.X1, 0, road.Z2 - road.Z1));
        Assert.True(MathF.Abs(Vector3.Dot(along, level.Car.Forward)) > 0.999f, $"the car (yaw {level.Car.Yaw}) is not parked along its road");
        // Two probes, 5 m before and 5 m behind the car, show which way along the road is shorter.
        var ahead = level.Car.Position + level.Car.Forward * 5f;
        var behind = level.Car.Position - level.Car.Forward * 5f;
        float forwards = RoadRoutes.Distance(roads, ahead, level.CarParkEntrance);
        float backwards = RoadRoutes.Distance(roads, behind, level.CarParkEntrance);
        // The comparison is strict: equal distances fail, and so does a car park that can't be
        // reached from either probe, since infinity is not less than infinity.
        Assert.True(forwards < backwards, $"ahead of the car the car park is {forwards:0} m by road, behind it {backwards:0} m");
    }

    [Fact]
    public void Road_distances_follow_the_streets_round_a_block()
    {
        // A square block: from the middle of its south side to the middle of its north side is half the way round.
        var roads = new[]
        {
            new Road(0, 0, 100, 0, 7), new Road(100, 0, 100, 60, 7), new Road(0, 60, 100, 60, 7), new Road(0, 0, 0, 60, 7),
        };
        // Half a metre of tolerance on a way of 160 m. The next case turns one corner: 20 m east
        // to x = 100, then 10 m north, 30 in all.
        Assert.Equal(50 + 60 + 50, RoadRoutes.Distance(roads, new Vector3(50, 0, 0), new Vector3(50, 0, 60)), 0.5f);
        Assert.Equal(30, RoadRoutes.Distance(roads, new Vector3(80, 0, 0), new Vector3(100, 0, 10)), 0.5f);
        // Both starts lie 1 m off the road's middle line. From x = 80 the short way round is east,
        // heading 90; from x = 20 it is west, heading -90.
        Assert.Equal(90, RoadRoutes.HeadingTowards(roads, new Vector3(80, 0, 1), new Vector3(100, 0, 30)), 0.1f);
        Assert.Equal(-90, RoadRoutes.HeadingTowards(roads, new Vector3(20, 0, 1), new Vector3(0, 0, 30)), 0.1f);
        // Roads that do not meet give no way.
        var apart = new[] { new Road(0, 0, 10, 0, 7), new Road(0, 50, 10, 50, 7) };
        // A missing way is reported as infinity and not by an exception, so callers can compare
        // distances without a special case.
        Assert.True(float.IsPositiveInfinity(RoadRoutes.Distance(apart, new Vector3(5, 0, 0), new Vector3(5, 0, 50))));
    }
}
