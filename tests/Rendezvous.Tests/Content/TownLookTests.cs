/*
 * Checks the generators behind a town's looks and the scene that is built from them. The first
 * tests call TownLook, HouseGenerator, TreeGenerator and StreetGenerator directly and examine the
 * moods, kinds and corner positions they return. The last two instantiate whole towns in a
 * headless game and match the pieces to the plan by index, House0 to the first planned house and
 * so on, so the builder must keep the planner's order.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Scenes;
using Rendezvous.Tests.Platform;

namespace Rendezvous.Tests.Content;

/// <summary>The towns as drawn: their moods, the generated houses, trees and streets, and what each costs to draw.</summary>
public sealed class TownLookTests
{
    /// <summary>
    /// Shared by the tests of the class, which only read the levels. Level n is at index n - 1.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelData>> Levels =
        new(() => LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", LevelContent.FileName)));

    [Theory]
    [InlineData(1, TownMood.Morning)]
    [InlineData(4, TownMood.Noon)]
    [InlineData(3, TownMood.Dusk)]
    [InlineData(10, TownMood.Dusk)]
    [InlineData(14, TownMood.Night)]
    [InlineData(19, TownMood.Night)]
    [InlineData(7, TownMood.Seaside)]
    [InlineData(15, TownMood.Seaside)]
    public void A_town_takes_its_mood_from_its_light_and_its_style(int level, TownMood mood) =>
        Assert.Equal(mood, TownLook.MoodOf(Levels.Value[level - 1].Town));

    [Fact]
    public void The_evening_windows_are_lit_and_the_day_ones_are_not()
    {
        // The limits leave a gap between 0.2 and 0.4, so the glow can be tuned on either side
        // without day and evening windows coming to look alike.
        Assert.True(TownLook.For(TownMood.Night).GlassGlow > 0.5f);
        Assert.True(TownLook.For(TownMood.Dusk).GlassGlow > 0.4f);
        Assert.True(TownLook.For(TownMood.Noon).GlassGlow < 0.2f);
    }

    /// <summary>
    /// Pairs of a style and the flat flag that is handed to the house generator; suburb and seaside
    /// are tried both ways.
    /// </summary>
    public static TheoryData<string, bool> Styles => new()
    {
        { "village", false }, { "suburb", false }, { "suburb", true }, { "downtown", true }, { "seaside", false }, { "seaside", true },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_house_is_remade_the_same_from_its_seed_and_keeps_out_of_the_pavement(string style, bool flat)
    {
        // The house is centred on the origin with its front towards +Z, and the yard is the ground
        // between the front wall and the road.
        const float w = 8f, d = 7f, yard = 4.5f;
        // Downtown gets 12 m, a flat seaside house 5 m, everything else 3.4 m.
        float h = style == "downtown" ? 12f : style == "seaside" && flat ? 5f : 3.4f;
        var a = HouseGenerator.Make(style, w, d, h, flat, 2.2f, yard, 42);
        var b = HouseGenerator.Make(style, w, d, h, flat, 2.2f, yard, 42);
        // Only the trim is compared, corner by corner and without tolerance, so anything random
        // that does not come from the seed shows up here.
        Assert.Equal(a.Trim.Positions.ToArray(), b.Trim.Positions.ToArray());
        // Six rectangles of two triangles each are the least that passes. The roof must have more
        // than the 12 triangles of a single box.
        Assert.True(a.Glass.TriangleCount >= 2 * 6, "windows on every side");
        Assert.True(a.Roof.TriangleCount > 12, "a roof and a door");
        foreach (var shape in new[] { a.Walls, a.Roof, a.Trim, a.Glass })
            foreach (var p in shape.Positions)
            {
                // Below head height nothing reaches the pavement (the last 2 m before the road) or a neighbour's plot.
                if (p.Y > 2.0f) continue;
                // With these sizes the front limit is 3.5 + 4.5 - 2 = 6 m, the sides 4 + 0.75 =
                // 4.75 m and the back -3.8 m. Corners above 2 m are skipped, so eaves and
                // balconies may reach further.
                Assert.True(p.Z <= d / 2 + yard - 2f + 1e-3f, $"{style}: {p} is on the pavement");
                Assert.True(MathF.Abs(p.X) <= w / 2 + 0.75f, $"{style}: {p} is past the plot");
                Assert.True(p.Z >= -d / 2 - 0.3f, $"{style}: {p} is behind the house");
            }
    }

    [Fact]
    public void Houses_of_one_town_differ_from_seed_to_seed()
    {
        // The number of trim triangles serves as a rough fingerprint. Different houses can share a
        // count, so only three distinct values are asked of eight seeds.
        var shapes = Enumerable.Range(0, 8).Select(seed => HouseGenerator.Make("suburb", 8f, 7f, 3.4f, false, 2.2f, 5f, seed).Trim.TriangleCount).ToList();
        Assert.True(shapes.Distinct().Count() >= 3, string.Join(", ", shapes));
    }

    [Fact]
    public void The_towns_grow_trees_of_every_kind_and_no_town_of_round_trees_grows_just_one()
    {
        // Collected over all towns: a single town need not grow every kind, but together they
        // must.
        var kinds = new HashSet<TreeKind>();
        foreach (var level in Levels.Value)
        {
            var plan = TownPlanner.Plan(level);
            var mood = TownLook.MoodOf(level.Town);
            // The last argument gives each tree a number of its own from the town's seed and its
            // place in the list, so neighbours can differ in kind while the numbers stay the same
            // from run to run.
            var here = plan.Trees.Select((t, i) => TreeGenerator.KindOf(t.Shape, mood, level.Town.Seed * 7919 + i)).ToList();
            kinds.UnionWith(here);
            // Towns with fewer than six round trees are let off, as so few may well turn out
            // alike.
            if (plan.Trees.Count(t => t.Shape == TreeShape.Round) >= 6)
                Assert.True(here.Distinct().Count() >= 2, $"level {level.Number} grows {string.Join(", ", here.Distinct())}");
        }
        // Kinds is a set of TreeKind values, so an equal count means that none is missing.
        Assert.Equal(Enum.GetValues<TreeKind>().Length, kinds.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(20)]
    public void Kerbs_leave_every_junction_open_and_the_paint_lies_on_the_roads(int number)
    {
        var roads = Levels.Value[number - 1].Town.Roads;
        // The roads are drawn in by 1 cm, so a kerb lying exactly on a road's edge passes. For the
        // paint they are widened by the same amount, and each corner needs only one road to lie
        // on.
        foreach (var p in StreetGenerator.Kerbs(roads).Positions)
            foreach (var r in roads)
                Assert.False(r.Area.Inflate(-0.01f).Contains(p), $"a kerb corner {p} stands in a road");
        foreach (var p in StreetGenerator.Paint(roads, 0.05f).Positions)
            Assert.Contains(roads, r => r.Area.Inflate(0.01f).Contains(p));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(11)]
    public void A_town_draws_a_house_in_four_meshes_a_tree_in_two_and_keeps_its_solid_shapes(int number)
    {
        var level = Levels.Value[number - 1];
        var plan = TownPlanner.Plan(level);
        using var game = TestGame.Start(scene => scene.Instantiate(TownBuilder.Template(level)));
        var town = game.Find($"Level{number}Town");
        var renderers = new List<MeshRenderer>();
        var colliders = new List<BoxCollider>();
        for (int i = 0; i < plan.Houses.Count; i++)
        {
            var house = town.Find($"Houses/House{i}")!;
            // The lists are reused from house to house and emptied first, so that each count is
            // for one house alone.
            renderers.Clear();
            colliders.Clear();
            house.GetComponentsInChildren(renderers);
            Assert.Equal(4, renderers.Count);
            house.GetComponentsInChildren(colliders);
            // The body and the roof block, as the plain box house had.
            Assert.Equal(2, colliders.Count);
            var body = house.Find("Body")!;
            var f = plan.Houses[i].Footprint;
            var size = body.LocalScale;
            // A house turned by 90 or 270 degrees has its own X axis along the world's Z, so its
            // width is the footprint's depth: on a footprint 8 wide and 7 deep, size.X must be 7.
            bool sideways = plan.Houses[i].Yaw is 90 or 270;
            Assert.Equal(sideways ? f.Depth : f.Width, size.X, 3);
            Assert.Equal(plan.Houses[i].Height, size.Y, 3);
        }
        for (int i = 0; i < plan.Trees.Count; i++)
        {
            renderers.Clear();
            // A tree is two meshes whatever its kind, which keeps the drawing cost of a town in
            // step with its number of trees.
            town.Find($"Trees/Tree{i}")!.GetComponentsInChildren(renderers);
            Assert.Equal(2, renderers.Count);
        }
        renderers.Clear();
        town.Find("Roads")!.GetComponentsInChildren(renderers);
        // Each road and its two pavements, then the paint and the kerbs of all of them.
        Assert.Equal(level.Town.Roads.Count * 3 + 2, renderers.Count);
    }

    [Theory]
    [InlineData(Quality.Low)]
    [InlineData(Quality.Medium)]
    [InlineData(Quality.High)]
    public void The_houses_trim_shows_within_the_reach_the_quality_level_gives(int quality)
    {
        // Index 2 is level 3.
        var level = Levels.Value[2];
        var plan = TownPlanner.Plan(level);
        var near = plan.Houses[0].Footprint.Center;
        using var game = TestGame.Start(scene =>
        {
            scene.Instantiate(TownBuilder.Template(level));
            // Set up the moment: a camera standing by the first house.
            scene.Create("Eye", null, near + new Vector3(0, 2, 0)).AddComponent<Camera>();
        });
        // The quality is set once the town stands, and some frames are run before any Enabled is
        // read, so the test sees what a running game arrives at.
        game.App.Services.QualityLevel = quality;
        game.Frames(7);
        float reach = DetailRange.ReachAt(quality);
        var town = game.Find($"Level{level.Number}Town");
        for (int i = 0; i < plan.Houses.Count; i++)
        {
            // Measured from the camera's place, 2 m up, so even the first house is 2 m away and
            // not 0. A house exactly at the reach still shows its trim.
            float distance = Vector3.Distance(plan.Houses[i].Footprint.Center, near + new Vector3(0, 2, 0));
            bool shows = town.Find($"Houses/House{i}/Trim")!.GetComponent<MeshRenderer>()!.Enabled;
            Assert.Equal(distance <= reach, shows);
            // The walls, the roof and the windows show at every distance.
            Assert.True(town.Find($"Houses/House{i}/Windows")!.GetComponent<MeshRenderer>()!.Enabled);
        }
        // At high quality the reach must cover this whole town, and the component's own count has
        // to agree with the renderers.
        if (quality == Quality.High) Assert.Equal(plan.Houses.Count, town.Find("Houses")!.GetComponent<DetailRange>()!.Shown);
    }
}
