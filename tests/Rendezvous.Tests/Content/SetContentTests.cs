/*
 * Builds each set twice in a headless scene, once from the shipped sets.json and once from
 * SetsData.BuiltIn, and walks the two trees side by side with Same, which stops at the first
 * difference and names its path. The other tests edit a copy of the JSON in memory, hand it to
 * SetContent.Parse or StageContent.Parse, and check the problems that the ContentException
 * carries. No test writes to the files on disk, so the tests can run in any order.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Scenes;
using Rendezvous.Story;
using Rendezvous.Tests.Platform;

namespace Rendezvous.Tests.Content;

/// <summary>
/// The home and the meeting places read from sets.json are the sets the game builds without the
/// file, piece for piece: the same names, places, sizes, turns, colours (to the file's 1/255),
/// glow, solidity, fading, water, lights and signs.
/// </summary>
public sealed class SetContentTests
{
    /// <summary>
    /// Read on first use and then shared by the tests of the class, so they must leave the levels
    /// unchanged.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelData>> Levels =
        new(() => LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", LevelContent.FileName)));

    /// <summary>
    /// The palette's colour names are passed in because the loader is told from outside which names
    /// a colour may use.
    /// </summary>
    private static SetsData Shipped() => SetContent.Load(SetContent.DefaultPath, new Log((string?)null, toConsole: false), SetBuilder.PaletteColours.Keys);

    [Fact]
    public void The_written_home_is_the_built_in_home()
    {
        // IsBuiltIn has to be false first: otherwise the test would compare the built-in home with
        // itself and prove nothing about the file.
        var sets = Shipped();
        Assert.False(sets.IsBuiltIn);
        HomeLayout? written = null, builtIn = null;
        using var game = TestGame.Start(scene =>
        {
            // Both homes are built in the callback, where the scene is at hand; the two variables
            // stay null until Start has run it, hence the "!" further down.
            var kit = new PrimitiveKit(scene);
            written = HomeBuilder.Build(kit, scene.Create("Written"), sets);
            builtIn = HomeBuilder.Build(kit, scene.Create("BuiltIn"), SetsData.BuiltIn);
        });

        Same(builtIn!.Root, written!.Root, "Home");
        // Sleep spots and the player's start are compared exactly and in order, without the small
        // tolerance Same allows, so reordering the spots in the file fails here.
        Assert.Equal(builtIn.SleepSpots.Select(s => s.LocalPosition), written.SleepSpots.Select(s => s.LocalPosition));
        Assert.Equal(builtIn.PlayerStart, written.PlayerStart);
    }

    [Fact]
    public void Every_meeting_place_of_every_level_is_built_from_the_file_as_without_it()
    {
        var sets = Shipped();
        // Gathers the kinds met over all levels, for the coverage check at the end.
        var kinds = new HashSet<string>();
        using var game = TestGame.Start(scene =>
        {
            var kit = new PrimitiveKit(scene);
            foreach (var level in Levels.Value)
                for (int i = 0; i < level.MeetPoints.Count; i++)
                {
                    var place = level.MeetPoints[i];
                    kinds.Add(place.Kind);
                    // Level and index keep the root names apart within the one scene. Same
                    // compares only the names of children, so the differing roots do no harm.
                    var written = scene.Create($"Written{level.Number}.{i}");
                    var builtIn = scene.Create($"BuiltIn{level.Number}.{i}");
                    // Level, place and index are the same in both calls; the sets are the only
                    // thing that differs, so any difference found comes from them.
                    new MeetPlaceSets(kit, sets).Build(level, place, i, written);
                    new MeetPlaceSets(kit, SetsData.BuiltIn).Build(level, place, i, builtIn);
                    Same(builtIn, written, $"level {level.Number} {place.Kind}");
                }
        });
        // The kinds met must include every entry of PlaceKinds. A kind that no level uses would
        // otherwise go uncompared without anyone noticing.
        Assert.Superset(SetContent.PlaceKinds.ToHashSet(), kinds);
    }

    public static TheoryData<string, string> Slips => new()
    {
        // what a writer gets wrong (a JSON path and its new value), the line that names it
        { "home[0].color=wall", "sets.json: home: [0].color \"wall\" is a town's colour; the home stands in no town" },
        { "places.park[0].ground=grass", "sets.json: places.park: [0].ground must be one of lawn, path, surface, floor, overlay, line, rug for a flat" },
        { "places.cafe[2].at=[1,2]", "sets.json: places.cafe: [2].at must be [x, y, z]" },
        { "places.square[1].kind=statue", "sets.json: places.square: [1].kind \"statue\" is not one of box, cylinder, sphere, cone, capsule, flat, bush, label, group" },
        { "places.museum[0].glow=3", "sets.json: places.museum: [0].glow 3 is outside 0..1" },
    };

    [Theory]
    [MemberData(nameof(Slips))]
    public void A_slip_in_a_set_is_named_with_the_set_and_the_field(string change, string line)
    {
        // Parsed afresh for each case, so one slip can't leak into the next. Comments have to be
        // skipped explicitly, because the JSON parser rejects them by default.
        var json = JsonNode.Parse(File.ReadAllText(SetContent.DefaultPath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Splits at the first "=": "home[0].color=wall" gives the path "home[0].color" and the
        // value "wall".
        var (path, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
        JsonNode node = json;
        // Turns brackets into dots, so "places.park[0].ground" becomes the steps places, park, 0,
        // ground.
        var steps = path.Replace("[", ".").Replace("]", "").Split('.');
        // Stops one step short, leaving node at the parent of the field to change. A numeric step
        // indexes an array, any other is a property name.
        for (int i = 0; i < steps.Length - 1; i++)
            node = int.TryParse(steps[i], out int index) ? node[index]! : node[steps[i]]!;
        // "[1,2]" and "3" are parsed as JSON, giving an array and a number; "grass" is not valid
        // JSON by itself and is stored as a string. The last step is used as a property name, so a
        // path must end in a field and not in an index.
        node[steps[^1]] = value.StartsWith('[') || char.IsDigit(value[0]) ? JsonNode.Parse(value) : JsonValue.Create(value);

        var e = Assert.Throws<ContentException>(() => SetContent.Parse(json.ToJsonString(), SetBuilder.PaletteColours.Keys));
        // The whole list is compared: one slip must give exactly one problem, with no follow-on
        // messages.
        Assert.Equal([line], e.Problems);
    }

    [Fact]
    public void A_closing_shot_refuses_what_only_a_set_may_say()
    {
        var json = JsonNode.Parse(File.ReadAllText(StageContent.DefaultPath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Takes the first shot that has at least one prop, whichever that is, and keeps its name
        // for the expected message. First throws if no shot has any.
        var (name, shot) = json["shots"]!.AsObject().First(s => s.Value!["props"] is JsonArray { Count: > 0 });
        shot!["props"]![0]!["solid"] = true;
        // Groups and kinds are taken from the file itself, so every name it uses is a known one
        // and neither list gives the parser a reason to complain.
        var groups = json["shots"]!.AsObject().Select(s => s.Key).ToArray();
        var kinds = json["shots"]!.AsObject().SelectMany(s => s.Value!["props"]?.AsArray() ?? []).Select(p => (string)p!["kind"]!).Distinct().ToArray();

        var e = Assert.Throws<ContentException>(() => StageContent.Parse(json.ToJsonString(), groups, kinds));
        // Only the start of the line is matched, and other problems may stand beside it.
        Assert.Contains(e.Problems, p => p.StartsWith($"stages.json: shots.{name}: props[0]: name, pitch", StringComparison.Ordinal));
    }

    /// <summary>Two trees alike, children matched by name (the file may list them in another order).</summary>
    private static void Same(GameObject expected, GameObject actual, string path)
    {
        // Local values are compared, so a shifted parent is reported at its own path and not at
        // its children's.
        Assert.True(Near(expected.LocalPosition, actual.LocalPosition), $"{path}: at {actual.LocalPosition}, not {expected.LocalPosition}");
        Assert.True(Near(expected.LocalScale, actual.LocalScale), $"{path}: size {actual.LocalScale}, not {expected.LocalScale}");
        // A quaternion and its negative are the same turn, hence the absolute value. The limit
        // lets through about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.LocalRotation, actual.LocalRotation)) > 0.99999f, $"{path}: turned otherwise");
        // Sorted type names, duplicates included. Once they agree, each component found on the
        // expected piece has a counterpart, which the lookups with "!" below rely on.
        Assert.Equal(expected.Components.Select(c => c.GetType().Name).Order(), actual.Components.Select(c => c.GetType().Name).Order());

        if (expected.GetComponent<MeshRenderer>() is { } e)
        {
            var a = actual.GetComponent<MeshRenderer>()!;
            Assert.Equal(e.Mesh, a.Mesh);
            Assert.Equal(e.CastsShadow, a.CastsShadow);
            Assert.True(Near(e.SharedMaterial!.Color, a.SharedMaterial!.Color), $"{path}: colour {a.SharedMaterial.Color}, not {e.SharedMaterial.Color}");
            Assert.Equal(e.SharedMaterial.Glow, a.SharedMaterial.Glow, 4);
        }
        if (expected.GetComponent<WorldLabel>() is { } el)
        {
            var al = actual.GetComponent<WorldLabel>()!;
            // Text, size and reach must match exactly; only the colour gets the tolerance of the
            // file's rounding.
            Assert.Equal((el.Text, el.Size, el.MaxDistance), (al.Text, al.Size, al.MaxDistance));
            Assert.True(Near(el.Color, al.Color), $"{path}: sign colour");
        }
        if (expected.GetComponent<Light>() is { } lt)
        {
            var la = actual.GetComponent<Light>()!;
            // Unlike the other colours, a light's colour is compared exactly.
            Assert.Equal((lt.Kind, lt.Color, lt.Intensity, lt.Range), (la.Kind, la.Color, la.Intensity, la.Range));
        }
        if (expected.GetComponent<WaterImageMover>() is { } w)
        {
            var wa = actual.GetComponent<WaterImageMover>()!;
            // The lengths must agree before the loop indexes both arrays. Frames are compared in
            // order.
            Assert.Equal(w.Water.Length, wa.Water.Length);
            for (int i = 0; i < w.Water.Length; i++) Assert.True(Near(w.Water[i].Color, wa.Water[i].Color), $"{path}: water frame {i}");
        }

        Assert.Equal(expected.Children.Select(c => c.Name).Order(), actual.Children.Select(c => c.Name).Order());
        // Single throws if two siblings share a name, so names must be unique under one parent for
        // the matching to work.
        foreach (var child in expected.Children)
            Same(child, actual.Children.Single(c => c.Name == child.Name), $"{path}/{child.Name}");
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    // A colour written as "#rrggbb" is the built-in one to within half a step of 255.
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) <= 0.0021f && MathF.Abs(a.G - b.G) <= 0.0021f && MathF.Abs(a.B - b.B) <= 0.0021f && a.A == b.A;
}
