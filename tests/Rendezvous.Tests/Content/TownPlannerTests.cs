/*
 * Checks that planning a level's town is repeatable and that the built scene agrees with the plan.
 * The theory plans one level twice and compares the lists, then builds the town in a test game.
 * Each planned piece is looked up there by its list index, so plan order and object names must
 * stay in step.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Scenes;
using Rendezvous.Tests.Platform;

namespace Rendezvous.Tests.Content;

public sealed class TownPlannerTests
{
    /// <summary>
    /// Loaded on first use and kept static, because xunit makes a new instance of the class for
    /// each row.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelData>> Levels =
        new(() => LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", LevelContent.FileName)));

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(14)]
    [InlineData(20)]
    public void A_town_is_planned_from_its_content_alone_and_built_where_the_plan_says(int number)
    {
        var level = Levels.Value[number - 1];
        // No scene: the same content plans the same town every time.
        var plan = TownPlanner.Plan(level);
        var again = TownPlanner.Plan(level);
        Assert.Equal(plan.Houses, again.Houses);
        Assert.Equal(plan.Trees, again.Trees);
        Assert.Equal(plan.Lamps, again.Lamps);
        Assert.NotEmpty(plan.Houses);

        using var game = TestGame.Start(scene => scene.Instantiate(TownBuilder.Template(level)));
        var town = game.Find($"Level{number}Town");
        for (int i = 0; i < plan.Houses.Count; i++)
            Assert.True(Vector3.Distance(plan.Houses[i].Footprint.Center, town.Find($"Houses/House{i}")!.Position) < 1e-3f, $"house {i}");
        for (int i = 0; i < plan.Trees.Count; i++)
            Assert.True(Vector3.Distance(plan.Trees[i].Position, town.Find($"Trees/Tree{i}")!.Position) < 1e-3f, $"tree {i}");
        for (int i = 0; i < plan.Lamps.Count; i++)
            Assert.True(Vector3.Distance(plan.Lamps[i], town.Find($"Lamps/Lamp{i}")!.Position) < 1e-3f, $"lamp {i}");
        // Names count from 0, so this asks for one house past the last planned one.
        Assert.Null(town.Find($"Houses/House{plan.Houses.Count}"));
    }
}
