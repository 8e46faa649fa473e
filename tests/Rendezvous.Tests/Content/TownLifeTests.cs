using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Scenes;
using Rendezvous.Story;
using Rendezvous.Tests.Platform;

namespace Rendezvous.Tests.Content;

public sealed class TownLifeTests
{
    private static readonly Lazy<IReadOnlyList<LevelData>> Levels =
        new(() => LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", LevelContent.FileName)));

    public static TheoryData<int> Numbers() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Cars_and_walkers_go_round_the_town_clear_of_every_street_and_goal_and_nothing_of_them_is_solid(int number)
    {
        var level = Levels.Value[number - 1];
        using var game = TestGame.Start(scene => scene.Instantiate(TownBuilder.Template(level)));
        var life = game.Find($"Level{number}Town/TownLife");

        var colliders = new List<Collider>();
        life.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        Assert.Equal(3, life.Children.Count(c => c.Name.StartsWith("PassingCar", StringComparison.Ordinal)));
        Assert.True(life.Children.Count(c => c.Name.StartsWith("Walker", StringComparison.Ordinal)) >= 4);

        // The ring's pavements, inside edge included, against everything the player's route uses.
        var ring = TownLifeBuilder.Ring(TownBuilder.Plan(level).Bounds);
        var inner = ring.Inflate(-(TownLifeBuilder.RingWidth / 2 + 2.5f));
        var route = new List<(string What, Area Where)>
        {
            ("the car park", level.CarParkLot.Inflate(1)),
            ("the clothes stall", Area.Around(level.Clothes.X, level.Clothes.Z, TownGeometry.ClothesClearance)),
            ("the car", Area.Around(level.Car.X, level.Car.Z, TownGeometry.CarClearance)),
        };
        route.AddRange(level.Town.Roads.Select((r, i) => ($"road {i}", r.Area)));
        route.AddRange(level.MeetPoints.Select(m => (m.Name, m.Footprint)));
        foreach (var (what, where) in route)
            Assert.True(where.MinX > inner.MinX && where.MaxX < inner.MaxX && where.MinZ > inner.MinZ && where.MaxZ < inner.MaxZ,
                $"level {number}: {what} {where} reaches the ring inside {inner}");

        // And they move: a passing car a few seconds on is elsewhere, still on the ring.
        var car = life.FindChild("PassingCar1")!;
        game.Frames(1);
        var start = car.Position;
        game.Seconds(3);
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
            Assert.All(sea.Children, b => Assert.Equal(3, b.GetComponent<WaterImageMover>()!.Water.Length));
            // Over a few ticks every band shows more than one frame, and the bands are not all alike.
            game.Frames(1);
            var seen = bands.Select(_ => new HashSet<Material>()).ToList();
            bool mixed = false;
            for (int tick = 0; tick < 8; tick++)
            {
                game.Seconds(WaterImageMover.Tick);
                for (int i = 0; i < bands.Count; i++) seen[i].Add(bands[i].SharedMaterial);
                mixed |= bands.Select(b => b.SharedMaterial).Distinct().Count() > 1;
            }
            Assert.All(seen, frames => Assert.True(frames.Count > 1));
            Assert.True(mixed);
        }
    }
}
