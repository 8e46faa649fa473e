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
    public void Seaside_towns_have_an_animated_sea()
    {
        foreach (var level in Levels.Value.Where(l => l.Town.Style == "seaside"))
        {
            using var game = TestGame.Start(scene => scene.Instantiate(TownBuilder.Template(level)));
            var sea = game.Find($"Level{level.Number}Town/TownLife/Sea");
            Assert.Equal(3, sea.GetComponent<WaterImageMover>()!.Water.Length);
        }
    }
}
