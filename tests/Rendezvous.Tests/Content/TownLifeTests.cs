using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Scenes;
using Rendezvous.Story;
using Rendezvous.Tests.Platform;

namespace Rendezvous.Tests.Content;

/// <summary>
/// Loops written as 60 * seconds count frames, so they take a frame to be a sixtieth of a second; a
/// different step would change how long each test lasts.
/// </summary>
public sealed class TownLifeTests
{
    /// <summary>
    /// Shared by the tests of the class, which only read the levels.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelData>> Levels =
        new(() => LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", LevelContent.FileName)));

    public static TheoryData<int> Numbers() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Cars_and_walkers_go_round_the_town_clear_of_every_street_and_goal_and_nothing_of_them_is_solid(int number)
    {
        var level = Levels.Value[number - 1];
        using var game = TestGame.Start(scene => scene.Instantiate(TownBuilder.Template(level)));
        // The town is looked up by the path of names its builder gives it, so renaming Level,
        // TownLife, PassingCar or Walker pieces breaks these tests.
        var life = game.Find($"Level{number}Town/TownLife");

        var colliders = new List<Collider>();
        life.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        Assert.Equal(3, life.Children.Count(c => c.Name.StartsWith("PassingCar", StringComparison.Ordinal)));
        Assert.True(life.Children.Count(c => c.Name.StartsWith("Walker", StringComparison.Ordinal)) >= 4);

        // The ring's pavements, inside edge included, against everything the player's route uses.
        var ring = TownLifeBuilder.Ring(TownBuilder.Plan(level).Bounds);
        // Moves in from the ring's line by half the road's width, then by 2.5 m more for the
        // pavement. Whatever lies strictly inside this area can't meet the ring's traffic.
        var inner = ring.Inflate(-(TownLifeBuilder.RingWidth / 2 + 2.5f));
        var route = new List<(string What, Area Where)>
        {
            ("the car park", level.CarParkLot.Inflate(1)),
            ("the clothes stall", Area.Around(level.Clothes.X, level.Clothes.Z, TownGeometry.ClothesClearance)),
            ("the car", Area.Around(level.Car.X, level.Car.Z, TownGeometry.CarClearance)),
        };
        // The names go along only to make a failure say which road or place is at fault.
        route.AddRange(level.Town.Roads.Select((r, i) => ($"road {i}", r.Area)));
        route.AddRange(level.MeetPoints.Select(m => (m.Name, m.Footprint)));
        foreach (var (what, where) in route)
            Assert.True(where.MinX > inner.MinX && where.MaxX < inner.MaxX && where.MinZ > inner.MinZ && where.MaxZ < inner.MaxZ,
                $"level {number}: {what} {where} reaches the ring inside {inner}");

        // And they move: a passing car a few seconds on is elsewhere, still on the ring.
        var car = life.FindChild("PassingCar1")!;
        // One frame runs before the start is noted, so the measurement begins with the game
        // already under way.
        game.Frames(1);
        var start = car.Position;
        game.Seconds(3);
        // This is the straight-line distance, which is shorter than the way driven if the car
        // turns a corner meanwhile. More than 15 m in 3 s means over 5 m/s on average.
        Assert.True(Vector3.Distance(start, car.Position) > 15f);
        Assert.True(ring.Inflate(TownLifeBuilder.RingWidth).Contains(car.Position) && !inner.Contains(car.Position));
    }

    [Fact]
    public void Every_town_has_an_odd_number_of_water_surfaces_so_that_none_stands_still()
    {
        foreach (var level in Levels.Value)
        {
            using var game = TestGame.Start(scene => scene.Instantiate(TownBuilder.Template(level)));
            var movers = new List<WaterImageMover>();
            // The whole town is searched, not only TownLife, so water elsewhere in it counts too.
            // A town with no water fails as well, as zero is even.
            game.Find($"Level{level.Number}Town").GetComponentsInChildren(movers);
            Assert.True(movers.Count % 2 == 1, $"level {level.Number} has {movers.Count} water surfaces");
        }
    }

    [Fact]
    public void Seaside_towns_have_an_animated_sea()
    {
        foreach (var level in Levels.Value.Where(l => l.Town.Style == "seaside"))
        {
            using var game = TestGame.Start(scene => scene.Instantiate(TownBuilder.Template(level)));
            var sea = game.Find($"Level{level.Number}Town/TownLife/Sea");
            var bands = sea.Children.Select(b => b.GetComponent<MeshRenderer>()!).ToList();
            // Each child of Sea must be a band with a water mover of three frames.
            Assert.All(sea.Children, b => Assert.Equal(3, b.GetComponent<WaterImageMover>()!.Water.Length));
            // Over a few ticks every band shows more than one frame, and the bands are not all alike.
            game.Frames(1);
            // One set per band, collecting the different materials it has shown.
            var seen = bands.Select(_ => new HashSet<Material>()).ToList();
            bool mixed = false;
            for (int tick = 0; tick < 8; tick++)
            {
                // Moves on by exactly one tick, so each pass samples the bands once per change of
                // frame.
                game.Seconds(WaterImageMover.Tick);
                for (int i = 0; i < bands.Count; i++) seen[i].Add(bands[i].SharedMaterial);
                // Stays true once any tick has shown two bands with different materials; the bands
                // may agree at other ticks.
                mixed |= bands.Select(b => b.SharedMaterial).Distinct().Count() > 1;
            }
            Assert.All(seen, frames => Assert.True(frames.Count > 1));
            Assert.True(mixed);
        }
    }

    /// <summary>A town with a stand-in for the player, whom the test moves by hand.</summary>
    private static (HeadlessGame Game, GameObject Life, GameObject Player) TownWithPlayer(int number)
    {
        // The caller owns the returned game and must dispose it. The player is created and tagged
        // before the town is instantiated, so it is there from the town's first frame.
        var level = Levels.Value[number - 1];
        GameObject? player = null;
        var game = TestGame.Start(scene =>
        {
            player = scene.Create("Player");
            player.Tag = Rendezvous.Play.Tags.Player;
            scene.Instantiate(TownBuilder.Template(level));
        });
        game.Frames(1);
        return (game, game.Find($"Level{number}Town/TownLife"), player!);
    }

    /// <summary>
    /// The point that lies the given metres further along the mover's loop. Distance grows
    /// whichever way it travels, so for a reversed mover the place is counted back from the full
    /// perimeter: with a perimeter of 400, distance 390 and 15 m ahead, 405 wraps to 5 and the
    /// point is at 395.
    /// </summary>
    private static Vector3 Ahead(LoopMover mover, float metres)
    {
        float perimeter = 2 * (mover.Path.Width + mover.Path.Depth);
        float d = mover.Distance + metres;
        return LoopMover.At(mover.Path, mover.Reverse ? perimeter - d % perimeter : d).At;
    }

    /// <summary>
    /// Measured on the ground only, so the different heights of the two pieces don't add to the
    /// gap.
    /// </summary>
    private static float Apart(GameObject a, GameObject b) => Vector2.Distance(new(a.Position.X, a.Position.Z), new(b.Position.X, b.Position.Z));

    // (level, walker, how the player meets it): standing on its line, walking at it head-on, crossing in front of it.
    [Theory]
    [InlineData(2, "Walker1", "stands")]
    [InlineData(2, "Walker2", "stands")]
    [InlineData(2, "Walker1", "walks at it")]
    [InlineData(2, "Walker2", "walks at it")]
    [InlineData(7, "Walker3", "crosses")]
    [InlineData(13, "Walker4", "walks at it")]
    public void A_walker_steps_round_the_player_or_waits_and_never_walks_through(int number, string name, string how)
    {
        var (game, life, player) = TownWithPlayer(number);
        using var _ = game;
        var walker = life.FindChild(name)!;
        var mover = walker.GetComponent<LoopMover>()!;
        // Set-up: the player a few metres ahead on the walker's line.
        var start = Ahead(mover, 5f);
        // Unit vector from the player's spot to the walker, with height dropped. Across is the
        // same vector turned a quarter about the vertical, so a crossing player starts 3 m to one
        // side of the line.
        var toward = Vector3.Normalize(walker.Position with { Y = 0 } - start);
        var across = new Vector3(toward.Z, 0, -toward.X);
        player.Position = how == "crosses" ? start - across * 3f : start;
        float startedAt = mover.Distance;
        float closest = float.MaxValue;
        // Crossing, the player sets off so as to reach the walker's line just as the walker does.
        int crossFrom = (int)((5f / mover.Speed - 3f / 1.4f) * 60), crossTo = crossFrom + (int)(6f / 1.4f * 60);
        // The walker needs 5 / Speed seconds to the meeting point and the player 3 / 1.4 = 2.14 s,
        // so crossFrom is the difference in frames. Crossing then lasts 257 frames, just under 6
        // m, which ends about 3 m beyond the line.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            float step = 1.4f * game.Step;
            // Walks for 4 s, 5.6 m in all, and then stands still, so the walker also has to get
            // past a player who has stopped.
            if (how == "walks at it" && frame < 60 * 4) player.Position += toward * step;
            if (how == "crosses" && frame >= crossFrom && frame < crossTo) player.Position += across * step;
            game.Frames(1);
            closest = Math.Min(closest, Apart(walker, player));
        }
        // The two bodies may touch but not overlap, with 2 cm of slack for the size of a step.
        Assert.True(closest >= LoopMover.PersonRadius * 2 - 0.02f, $"{name} came within {closest:0.00} m of the player");
        // Keeping clear is not enough, since a walker that waited for ever would pass that check.
        // It must also have made headway and, by the end, be well away from the player.
        Assert.True(mover.Distance - startedAt > 9f, $"{name} was still held up after 12 s ({mover.Distance - startedAt:0.0} m on)");
        Assert.True(Apart(walker, player) > 2f);
    }

    [Fact]
    public void A_passing_car_waits_behind_a_player_standing_in_its_lane_and_drives_on_when_the_way_is_clear()
    {
        var (game, life, player) = TownWithPlayer(2);
        using var _ = game;
        var car = life.FindChild("PassingCar1")!;
        var mover = car.GetComponent<LoopMover>()!;
        // Far enough ahead for the car to be seen driving up and stopping within the 6 s that
        // follow.
        player.Position = Ahead(mover, 15f);
        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            game.Frames(1);
            closest = Math.Min(closest, Apart(car, player));
        }
        Assert.True(closest >= LoopMover.CarRadius + LoopMover.PersonRadius - 0.02f, $"the car came within {closest:0.00} m");
        // The car must have come to a full stop by now: over one more second its distance may not
        // change in the third decimal.
        float held = mover.Distance;
        game.Seconds(1);
        Assert.Equal(held, mover.Distance, 3);

        // The player walks off the road, back into town.
        player.Position = Vector3.Zero;
        game.Seconds(2);
        // Over 10 m in 2 s shows that the car picks up again by itself once the lane is free.
        Assert.True(mover.Distance - held > 10f);
    }
}
