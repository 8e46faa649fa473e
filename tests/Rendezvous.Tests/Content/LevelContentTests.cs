/*
 * Checks the shipped level file, the errors raised for damaged copies of it, and the towns built
 * from its levels. The levels load once, on first use, and the tests share them. Error tests edit
 * a freshly parsed tree or supply raw text, write it to a temporary folder under the real file
 * name, and match the start of the exception's message. Town tests start a headless game holding
 * the home and one town, then put questions to its physics. For reachability, Flood draws the
 * solid boxes onto a grid, spreads out from a start point and returns a Reach that answers for
 * single goals.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Scenes;
using Rendezvous.Tests.Platform;

namespace Rendezvous.Tests.Content;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose bracket every case
/// with its own folder.
/// </summary>
public sealed class LevelContentTests : IDisposable
{
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", LevelContent.FileName);
    /// <summary>
    /// Lazy, so that a load failure surfaces inside the tests that read the levels rather than as a
    /// type initializer error, which would also take down the tests that never touch them.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelData>> Shipped = new(() => LevelContent.Load(ShippedPath));

    // The car as the game scene builds it: its body box and where the player steps out.
    private static readonly Vector3 CarBodySize = new(1.9f, 1.5f, 4.3f);
    /// <summary>
    /// With a height of 1.5 the box spans 0.05 to 1.55 above the car's origin, so its underside
    /// clears the ground.
    /// </summary>
    private static readonly Vector3 CarBodyCenter = new(0, 0.8f, 0);
    /// <summary>
    /// In the car's own axes: it goes through TransformPoint, so the exit turns with the car.
    /// </summary>
    private static readonly Vector3 GetOutOffset = new(-3f, 0, 3f);
    private const float WalkerRadius = 0.4f;
    /// <summary>
    /// Half the body's width of 1.9, so a circle of this radius just spans the car from side to
    /// side.
    /// </summary>
    private const float CarRadius = 0.95f;

    /// <summary>
    /// The random suffix keeps cases and parallel runs from writing over one another's file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rendezvous-levels-" + Guid.NewGuid().ToString("N"));

    public LevelContentTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, hence the check first.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Built from the level count alone, so listing the theory cases does not read the level file.
    /// </summary>
    public static IEnumerable<object[]> LevelNumbers => Enumerable.Range(1, LevelContent.LevelCount).Select(n => new object[] { n });

    /// <summary>
    /// Takes a number from 1. It finds the right level only because the file lists them in order,
    /// which ShippedLevelsLoadWithTheirRules asserts.
    /// </summary>
    private static LevelData Level(int number) => Shipped.Value[number - 1];

    // ---- the shipped file ----

    [Fact]
    public void ShippedLevelsLoadWithTheirRules()
    {
        var levels = Shipped.Value;

        // Compares as a sequence, so a gap, a duplicate, a swapped pair or a missing level all
        // fail here.
        Assert.Equal(Enumerable.Range(1, 20), levels.Select(l => l.Number));
        Assert.All(levels, l =>
        {
            // InRange includes both ends: 90 and 300 themselves pass.
            Assert.InRange(l.TimeLimit, 90f, 300f);
            Assert.InRange(l.MeetPoints.Count, 2, 4);
            Assert.False(string.IsNullOrWhiteSpace(l.Briefing));
            Assert.True(l.Briefing.Length <= 140, $"level {l.Number}: the briefing has {l.Briefing.Length} characters");
            Assert.All(l.MeetPoints, m => Assert.Contains(m.Kind, MeetPlace.Kinds));
            Assert.All(l.MeetPoints, m => Assert.False(string.IsNullOrWhiteSpace(m.Name)));
        });
        // The flag is tied to these level numbers, not free data: BrokenFiles expects the loader
        // to refuse it on level 1 and to demand it on level 11.
        Assert.Equal(new[] { 11, 12, 18 }, levels.Where(l => l.CarIsBusStop).Select(l => l.Number));
    }

    [Fact]
    public void TownsDifferFromLevelToLevel()
    {
        var levels = Shipped.Value;
        // Roads are compared through their text, so two towns count as the same when all their
        // roads print alike in the same order.
        Assert.Equal(20, levels.Select(l => string.Join(";", l.Town.Roads)).Distinct().Count());
        // The pair has to be unique, not its halves: two levels may share a car park if their
        // first meeting places differ.
        Assert.Equal(20, levels.Select(l => (l.CarPark, l.MeetPoints[0].Spot)).Distinct().Count());
        Assert.Equal(20, levels.Select(l => l.Town.Seed).Distinct().Count());
        // Looser than the checks above: among 20 levels up to five may reuse a ground colour.
        Assert.True(levels.Select(l => l.Town.Palette.Ground).Distinct().Count() >= 15);
        // Ties the levels to the list of styles: a style added there without a level that uses it
        // fails this line. The kinds of meeting place below work the same way.
        Assert.Equal(TownLayout.Styles.Count, levels.Select(l => l.Town.Style).Distinct().Count());
        Assert.Equal(MeetPlace.Kinds.Count, levels.SelectMany(l => l.MeetPoints).Select(m => m.Kind).Distinct().Count());
    }

    [Fact]
    public void GoalsStandOutsideEveryHouseAndTheHomeSquare()
    {
        var home = TownGeometry.HomeSquare;
        foreach (var level in Shipped.Value)
        {
            // The plan gives the positions of houses, trees and lamps as plain data, so this test
            // needs no running game.
            var plan = TownBuilder.Plan(level);
            var goals = new List<(string Name, Vector3 At)>
            {
                ("clothes", level.Clothes.Position),
                ("car", level.Car.Position),
                ("car park", level.CarPark.Position),
                ("car park entrance", level.CarParkEntrance),
            };
            // Meeting places are named by their index from 0, as in the loader's own messages.
            goals.AddRange(level.MeetPoints.Select((m, i) => ($"meeting place {i}", m.Spot.Position)));

            foreach (var (name, at) in goals)
            {
                Assert.False(home.Contains(at), $"level {level.Number}: the {name} is in the home's square");
                foreach (var house in plan.Houses)
                    Assert.True(house.Footprint.DistanceTo(at) > 3, $"level {level.Number}: the {name} at {at} is by or in a house at {house.Footprint}");
                // Measured in three dimensions between the two positions, so a difference in
                // height would count towards the 2 as well.
                foreach (var tree in plan.Trees)
                    Assert.True(Vector3.Distance(tree.Position, at) > 2, $"level {level.Number}: a tree stands on the {name}");
            }
            foreach (var house in plan.Houses)
            {
                // Inflating the square keeps houses a further unit away from it, not merely
                // outside.
                Assert.False(house.Footprint.Overlaps(home.Inflate(1)), $"level {level.Number}: a house at {house.Footprint} is in the home's square");
                Assert.DoesNotContain(level.Town.Roads, r => r.Area.Overlaps(house.Footprint));
                Assert.False(house.Footprint.Overlaps(level.CarParkLot), $"level {level.Number}: a house stands in the car park");
                Assert.All(level.MeetPoints, m => Assert.False(house.Footprint.Overlaps(m.Footprint), $"level {level.Number}: a house stands in {m.Name}"));
            }
            // Trees and lamps are tested by their position alone, while houses above are tested by
            // their whole footprint.
            Assert.All(plan.Trees, t => Assert.False(home.Contains(t.Position)));
            Assert.All(plan.Lamps, l => Assert.False(home.Contains(l)));
        }
    }

    // ---- broken files ----

    public static IEnumerable<object[]> BrokenFiles =>
        new (string Why, Action<JsonNode> Break, string Message)[]
        {
            ("time too short", j => j["levels"]![6]!["timeLimit"] = 40, "levels.json: level 7: timeLimit 40 is outside 90..300"),
            ("time as text", j => j["levels"]![1]!["timeLimit"] = "soon", "levels.json: level 2: timeLimit must be a number, not a text"),
            ("time beyond any number", j => j["levels"]![1]!["timeLimit"] = JsonNode.Parse("1e400"), "levels.json: level 2: timeLimit 1e400 is out of range"),
            ("seed with a fraction", j => j["levels"]![2]!["town"]!["seed"] = 1.5, "levels.json: level 3: town.seed must be a whole number, not 1.5"),
            ("no briefing", j => j["levels"]![2]!["briefing"] = " ", "levels.json: level 3: briefing is empty"),
            ("no clothes spot", j => j["levels"]![8]!.AsObject().Remove("clothes"), "levels.json: level 9: clothes is missing"),
            ("spot without yaw", j => j["levels"]![3]!["car"]!.AsObject().Remove("yaw"), "levels.json: level 4: car.yaw is missing"),
            ("one meeting place", j => KeepFirst(j["levels"]![1]!["meetPoints"]!.AsArray(), 1), "levels.json: level 2: meetPoints lists 1; a level has 2 to 4"),
            ("unknown kind", j => j["levels"]![3]!["meetPoints"]![0]!["kind"] = "zoo", "levels.json: level 4: meetPoints[0].kind \"zoo\" is not one of cafe, park"),
            ("bus stop in level 1", j => j["levels"]![0]!["carIsBusStop"] = true, "levels.json: level 1: carIsBusStop must be false"),
            ("car in level 11", j => j["levels"]![10]!["carIsBusStop"] = false, "levels.json: level 11: carIsBusStop must be true"),
            ("numbers out of order", j => j["levels"]![4]!["number"] = 6, "levels.json: levels[4]: number 6 should be 5"),
            ("a level missing", j => j["levels"]!.AsArray().RemoveAt(19), "levels.json: levels has 19 entries; the game has 20 levels"),
            ("not a colour", j => j["levels"]![4]!["town"]!["palette"]!["walls"]![1] = "#12", "levels.json: level 5: town.palette.walls[1] \"#12\" is not a colour"),
            ("slanted road", j => j["levels"]![0]!["town"]!["roads"]![0]!["to"] = new JsonArray(50, 40), "levels.json: level 1: town.roads[0] runs at a slant"),
            ("road point not a pair", j => j["levels"]![0]!["town"]!["roads"]![1]!["from"] = new JsonArray(50), "levels.json: level 1: town.roads[1].from must be a pair of numbers"),
            ("unknown style", j => j["levels"]![12]!["town"]!["style"] = "castle", "levels.json: level 13: town.style \"castle\" is not one of"),
            ("clothes at home", j => { j["levels"]![5]!["clothes"]!["x"] = 0; j["levels"]![5]!["clothes"]!["z"] = 0; }, "levels.json: level 6: clothes (0, 0) is inside the home's square"),
            ("meeting place far off", j => j["levels"]![7]!["meetPoints"]![0]!["x"] = 300, "levels.json: level 8: meetPoints[0] (300, "),
            ("slanted car park", j => j["levels"]![9]!["carPark"]!["yaw"] = 45, "levels.json: level 10: carPark.yaw 45 must be a multiple of 90"),
            ("car park on a road", j => j["levels"]![0]!["carPark"]!["z"] = 60, "levels.json: level 1: carPark: the lot"),
            ("no levels", j => j.AsObject().Remove("levels"), "levels.json: levels is missing"),
        }.Select(c => new object[] { c.Why, c.Break, c.Message });

    /// <summary>
    /// Removes from the end, so the entries kept hold their indexes; an array already short enough
    /// is left as it is.
    /// </summary>
    private static void KeepFirst(JsonArray array, int count)
    {
        while (array.Count > count) array.RemoveAt(array.Count - 1);
    }

    /// <summary>
    /// The edits index levels from 0 while most messages give the level's number from 1: setting
    /// levels[6].timeLimit to 40 must report "level 7: timeLimit 40 is outside 90..300".
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileNamesTheField(string why, Action<JsonNode> breakIt, string message)
    {
        // Parsed anew for each case because the edit changes the tree in place. Comments must be
        // skipped explicitly, since the parser rejects them by default.
        var json = JsonNode.Parse(File.ReadAllText(ShippedPath), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        breakIt(json);
        // Keeps the real file name, because the expected messages begin with it.
        string path = Path.Combine(_folder, LevelContent.FileName);
        File.WriteAllText(path, json.ToJsonString());

        // Assert.Throws wants exactly this type: a JSON or cast exception escaping the loader
        // fails the case.
        var e = Assert.Throws<ContentException>(() => LevelContent.Load(path));
        // Only the start is compared, so an expected text may stop before details such as the full
        // list of allowed kinds.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), $"{why}: got \"{e.Message}\"");
    }

    /// <summary>
    /// The cases go one layer deeper each time: the syntax, the root, the list and then an entry in
    /// it.
    /// </summary>
    [Theory]
    [InlineData("{ \"levels\": [ ", "levels.json: is not valid JSON")]
    [InlineData("[]", "levels.json: the file must be an object, not a list")]
    [InlineData("{ \"levels\": 3 }", "levels.json: levels must be a list, not a number")]
    [InlineData("{ \"levels\": [ 7 ] }", "levels.json: levels[0]: the entry must be an object")]
    public void UnreadableTextIsAContentException(string text, string message)
    {
        string path = Path.Combine(_folder, LevelContent.FileName);
        File.WriteAllText(path, text);
        var e = Assert.Throws<ContentException>(() => LevelContent.Load(path));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void MissingFileIsAContentException()
    {
        // The constructor made the folder but nothing has been written into it, so the path is
        // valid and only the file is absent.
        var e = Assert.Throws<ContentException>(() => LevelContent.Load(Path.Combine(_folder, LevelContent.FileName)));
        Assert.StartsWith("levels.json: cannot be read", e.Message);
    }

    [Fact]
    public void FallbackLevelsPassTheirOwnChecks()
    {
        var levels = LevelContent.Fallback();
        // There is nothing to assert on: the check passes by not throwing.
        LevelContent.Validate(levels);
        Assert.Equal(new[] { 11, 12, 18 }, levels.Where(l => l.CarIsBusStop).Select(l => l.Number));
    }

    [Fact]
    public void LoadDefaultReadsTheShippedFileWithoutComplaint()
    {
        // With no file and no console the records are read back from the log's Recent list.
        using var log = new Log(filePath: null, toConsole: false);
        var levels = LevelContent.LoadDefault(log);
        // Matching briefings in order show that the levels came from the shipped file, and the
        // next line rejects a load that logged an error on the way.
        Assert.Equal(Shipped.Value.Select(l => l.Briefing), levels.Select(l => l.Briefing));
        Assert.DoesNotContain(log.Recent, r => r.Level == LogLevel.Error);
    }

    // ---- the built towns ----

    /// <summary>A headless game whose only scene holds the home and one level's town.</summary>
    private static HeadlessGame StartTown(LevelData level, out HomeLayout home)
    {
        // A lambda cannot capture an out parameter, so the layout passes through this local.
        HomeLayout? built = null;
        var game = TestGame.Start(scene =>
        {
            built = TownBuilder.Home(scene, scene.Create("World"));
            scene.Instantiate(TownBuilder.Template(level));
        });
        // Relies on Start having run the scene callback before it returns. The caller owns the
        // game and disposes it.
        home = built!;
        return game;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void EveryTownTemplateCreatesItsThreeTriggerVolumes(int number)
    {
        var level = Level(number);
        using var game = StartTown(level, out _);
        var town = game.Find($"Level{number}Town");

        (string Name, string Tag, Spot Around, Vector3 Size)[] expected =
        [
            ("ClothChangeTrigger", Tags.ClothChange, level.Clothes, new Vector3(3, 2.5f, 3)),
            ("CarTrigger", Tags.Car, level.Car, new Vector3(6, 3, 6)),
            ("CarParkTrigger", Tags.CarPark, level.CarPark, new Vector3(14, 3, 14)),
        ];
        foreach (var (name, tag, around, size) in expected)
        {
            var trigger = town.FindChild(name);
            Assert.NotNull(trigger);
            Assert.Equal(tag, trigger.Tag);
            var box = trigger.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box.IsTrigger);
            Assert.Equal(size, box.Size);
            // Probes one unit above the spot, well within the height of these volumes, so the test
            // turns on where the box stands rather than on its floor.
            Assert.True(Inside(box, around.Position + new Vector3(0, 1, 0)), $"{name} does not hold its goal");
        }

        var all = new List<Component>();
        town.GetComponentsInChildren(all);
        // The three named volumes were found above, so a total of three rules out any further
        // trigger in the town.
        Assert.Equal(3, all.OfType<Collider>().Count(c => c.IsTrigger));
        Assert.DoesNotContain(all, c => c.GameObject.Tag == Tags.Meet);
        // The town, with its four walkers (each with a face and two hands).
        Assert.InRange(all.OfType<MeshRenderer>().Count(), 150, 480);

        var labels = all.OfType<WorldLabel>().Select(l => l.Text).ToList();
        Assert.All(level.MeetPoints, m => Assert.Contains(m.Name, labels));
        Assert.Contains(level.CarIsBusStop ? "Bus stop" : "Car park", labels);
        // The object must be there in bus stop levels and absent in the others, so both directions
        // are checked.
        Assert.Equal(level.CarIsBusStop, town.FindChild("BusStop") is not null);
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void CarEnteringStraightThroughTheGapLetsThePlayerOutInsideTheCarParkTrigger(int number)
    {
        var level = Level(number);
        using var game = StartTown(level, out _);
        var park = level.CarPark;

        // Lined up with the gap, its nose half a metre short of the entrance line.
        var car = game.Scene.Create("TestCar", null, level.CarParkEntrance - park.Forward * (CarBodySize.Z / 2 + 0.5f), park.Yaw);
        // The car starts 4.3 / 2 + 0.5 = 2.65 short of the entrance, measured to its centre.
        car.AddComponent(new BoxCollider { Size = CarBodySize, Center = CarBodyCenter });
        // Kinematic because the loop below sets the position itself.
        car.AddComponent(new Rigidbody { IsKinematic = true });
        // Added before the first frame runs, so that no entry is missed.
        var carSeen = car.AddComponent(new TagRecorder());

        // Drives in at town speed, one frame at a time, until the car park's volume reports the car.
        const float speed = 12f;
        // The limit of 600 frames ends the loop when the trigger never fires, and the assertion
        // after it reports that.
        for (int frame = 0; frame < 600 && !carSeen.Saw(Tags.CarPark); frame++)
        {
            // The car is passed along so that its own solid box does not count as an obstacle to
            // its circles.
            var moved = game.App.Physics.MoveGroup(Circles(car), park.Forward * speed * game.Step, CarRadius, car);
            // The one percent allows for rounding; a car held up by a gatepost or wall moves less
            // than that and fails at once.
            Assert.True(moved.Length() > speed * game.Step * 0.99f, $"the car is blocked at {car.Position} on its way into the car park");
            car.Position += moved;
            game.Frames();
        }
        Assert.True(carSeen.Saw(Tags.CarPark), "the car never reached the car park");

        // Taken in the first frame the car is seen, when it has driven in the least, which is the
        // hardest moment for the exit to lie inside the volume.
        var getOut = car.TransformPoint(GetOutOffset);
        var player = game.Scene.Create("TestPlayer", null, getOut);
        player.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.7f, 1.8f, 0.7f), Center = new Vector3(0, 0.9f, 0) });
        player.AddComponent(new Rigidbody { IsKinematic = true });
        var playerSeen = player.AddComponent(new TagRecorder());
        game.Frames();

        Assert.True(playerSeen.Saw(Tags.CarPark), $"level {number}: the player gets out at {getOut}, outside the car park's volume");
        // Being inside the volume is not enough: the exit must also leave room for a walker.
        Assert.False(game.App.Physics.Blocked([getOut], WalkerRadius, player), $"level {number}: the player gets out into something solid at {getOut}");
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void EveryGoalCanBeWalkedToAndTheCarCanDriveToTheCarPark(int number)
    {
        var level = Level(number);
        using var game = StartTown(level, out var home);
        var physics = game.App.Physics;
        var plan = TownBuilder.Plan(level);

        // One flood from the bed serves all the walking checks. It runs before the test car is
        // created.
        var walkable = Flood(physics, plan.Bounds, home.PlayerStart, WalkerRadius);
        void Reach(string what, Vector3 at) =>
            Assert.True(walkable.Reaches(at), $"level {number}: the {what} at {at} cannot be walked to from the bed");

        Reach("clothes stall", level.Clothes.Position);
        Reach(level.CarIsBusStop ? "bus stop" : "car", level.Car.ToWorld(0, level.CarIsBusStop ? 1.5f : 0));
        // Aims 1.5 beyond the entrance line, so the walker has to get through the gap and not just
        // up to it.
        Reach("car park", level.CarParkEntrance + level.CarPark.Forward * 1.5f);
        for (int i = 0; i < level.MeetPoints.Count; i++) Reach($"meeting place {i}", level.MeetPoints[i].Spot.Position);

        // Bus stop levels have no car to drive, so they end with the walking checks.
        if (level.CarIsBusStop) return;
        var car = game.Scene.Create("TestCar", null, level.Car.Position, level.Car.Yaw);
        // The test car has no collider; it only lends its position and yaw to Circles. This checks
        // the whole body at its parking angle, while the flood after it moves a single circle.
        Assert.False(physics.Blocked(Circles(car), CarRadius, car), $"level {number}: the car's spot is blocked");
        var drivable = Flood(physics, plan.Bounds, level.Car.Position, CarRadius);
        Assert.True(drivable.Reaches(level.CarParkEntrance - level.CarPark.Forward * 3f), $"level {number}: the car cannot get to the car park's entrance");
    }

    [Fact]
    public void HomeIsAWalledRoomWithItsDoorOnTheFrontAndThreeSleepSpots()
    {
        HomeLayout? home = null;
        using var game = TestGame.Start(scene => home = TownBuilder.Home(scene, scene.Create("World")));
        var physics = game.App.Physics;

        Assert.NotNull(home);
        Assert.Equal(3, home.SleepSpots.Count);
        Assert.All(home.SleepSpots, s => Assert.InRange(s.Position.Y, 0f, 0.7f));
        Assert.All(home.SleepSpots, s => Assert.True(MathF.Abs(s.Position.X) < 3.9f && MathF.Abs(s.Position.Z) < 3.9f));
        Assert.True(MathF.Abs(home.PlayerStart.X) < 3.5f && MathF.Abs(home.PlayerStart.Z) < 3.5f, "the player starts outside the room");
        Assert.False(physics.Blocked([home.PlayerStart], WalkerRadius), "the player starts inside furniture");
        // The bed's height is dropped so that only the distance along the floor counts.
        Assert.True(Vector3.Distance(home.PlayerStart, home.SleepSpots[0].Position with { Y = 0 }) < 2.5f, "the player starts far from the bed");

        // Walls all round at 2.6 m, with the only way out through the door on the +Z side.
        (Vector3 Inside, Vector3 Outside)[] walls =
        {
            (new Vector3(-3.5f, 0, 0), new Vector3(-4.6f, 0, 0)),
            (new Vector3(3.5f, 0, -1), new Vector3(4.6f, 0, -1)),
            (new Vector3(0, 0, -3.5f), new Vector3(0, 0, -4.6f)),
            (new Vector3(-2.5f, 0, 3.5f), new Vector3(-2.5f, 0, 4.6f)),
            (new Vector3(2.5f, 0, 3.5f), new Vector3(2.5f, 0, 4.6f)),
        };
        // Each walk is 1.1 long and aims through a wall; the wall must stop it more than 0.5 short
        // of the far point.
        foreach (var (inside, outside) in walls)
        {
            var reached = physics.Move(inside, outside - inside, WalkerRadius);
            Assert.True(Vector3.Distance(reached, outside) > 0.5f, $"no wall stops a walk from {inside} to {outside}");
        }
        // The same kind of walk through the door must not be hindered: from 3, a move of 3 has to
        // end at 6.
        var door = physics.Move(new Vector3(0, 0, 3f), new Vector3(0, 0, 3f), WalkerRadius);
        Assert.Equal(6f, door.Z, 2);
        Assert.Equal(2.6f, game.Find("World/Home/WallBack").LocalScale.Y, 3);
    }

    // ---- helpers ----

    private static bool Inside(BoxCollider box, Vector3 world)
    {
        // Working in the box's own space makes the test hold for turned boxes too. Points on a
        // face count as inside.
        var local = box.GameObject.InverseTransformPoint(world) - box.Center;
        var half = box.Size / 2;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>The car's body as the physics moves it: circles along its length.</summary>
    private static Vector3[] Circles(GameObject car)
    {
        // 2.15 - 0.95 = 1.2, so the end circles just touch the nose and the tail. Neighbours 1.2
        // apart overlap, as each is 1.9 across, and leave no gap along the body.
        float span = CarBodySize.Z / 2 - CarRadius;
        return [car.TransformPoint(new Vector3(0, 0, -span)), car.Position, car.TransformPoint(new Vector3(0, 0, span))];
    }

    /// <summary>
    /// Ground reached from a start by a round body of the radius, on a half-metre grid. The solid
    /// colliders are drawn onto the grid once (with the physics' height band), so a whole town
    /// floods in a moment; the start itself is checked against the real physics.
    /// </summary>
    private static Reach Flood(PhysicsWorld physics, Area bounds, Vector3 start, float radius)
    {
        const float cell = 0.5f;
        // Rounded outwards to whole units, so the grid covers the full area and its points fall on
        // multiples of 0.5.
        bounds = new Area(MathF.Floor(bounds.MinX), MathF.Floor(bounds.MinZ), MathF.Ceiling(bounds.MaxX), MathF.Ceiling(bounds.MaxZ));
        // The extra one gives points on both edges: a width of 100 takes 201 points.
        int w = (int)MathF.Ceiling(bounds.Width / cell) + 1, h = (int)MathF.Ceiling(bounds.Depth / cell) + 1;
        var blocked = new bool[w, h];
        Vector3 At(int x, int z) => new(bounds.MinX + x * cell, 0, bounds.MinZ + z * cell);

        foreach (var collider in physics.Colliders)
        {
            // Triggers and disabled colliders stop nobody, and only boxes are drawn onto the grid.
            if (collider.IsTrigger || !collider.IsActiveAndEnabled || collider is not BoxCollider box) continue;
            var (min, max) = WorldBounds(box);
            // A box whose top is below step height is walked over, and one that begins above body
            // height is passed under.
            if (max.Y < PhysicsWorld.StepHeight || min.Y > PhysicsWorld.BodyHeight) continue;
            // An upright rectangle around the box: exact at quarter turns, larger than the box at
            // other angles, which can only block more ground.
            var solid = new Area(min.X, min.Z, max.X, max.Z);
            // Narrows the scan to points near the box, clamped to the grid. With MinX -50, radius
            // 0.4 and a box from 10 to 12 this gives 119 to 125; the distance test below then
            // decides point by point. A box wholly off the grid gives an empty range.
            int x0 = Math.Max(0, (int)MathF.Floor((min.X - radius - bounds.MinX) / cell)), x1 = Math.Min(w - 1, (int)MathF.Ceiling((max.X + radius - bounds.MinX) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((min.Z - radius - bounds.MinZ) / cell)), z1 = Math.Min(h - 1, (int)MathF.Ceiling((max.Z + radius - bounds.MinZ) / cell));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (solid.DistanceTo(At(x, z)) < radius) blocked[x, z] = true;
        }

        var reached = new bool[w, h];
        var queue = new Queue<(int, int)>();
        int cx = (int)MathF.Round((start.X - bounds.MinX) / cell), cz = (int)MathF.Round((start.Z - bounds.MinZ) / cell);
        Assert.False(physics.Blocked([start], radius), $"the flood starts inside something solid at {start}");
        // Seeds the nine points around the start, as the nearest one may be blocked although the
        // start is free. The indexes are not checked, so the start must lie at least a cell inside
        // the bounds.
        for (int sx = cx - 1; sx <= cx + 1; sx++)
            for (int sz = cz - 1; sz <= cz + 1; sz++)
                if (!blocked[sx, sz]) { reached[sx, sz] = true; queue.Enqueue((sx, sz)); }
        Assert.True(queue.Count > 0, $"nothing can be reached from {start}");
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            // No diagonal steps, so the flood cannot slip between two blocked points that touch
            // only at a corner.
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nx = x + dx, nz = z + dz;
                // The range tests come first, so that the arrays are not read outside their
                // bounds.
                if (nx < 0 || nz < 0 || nx >= w || nz >= h || reached[nx, nz] || blocked[nx, nz]) continue;
                // Marked when queued rather than when taken out, so a point enters the queue only
                // once.
                reached[nx, nz] = true;
                queue.Enqueue((nx, nz));
            }
        }
        // Hands over the rounded bounds, since Reach must count cells from the same corner as the
        // grid.
        return new Reach(reached, bounds, cell);
    }

    /// <summary>
    /// A turned box can have any of its corners outermost, so all eight are transformed before the
    /// extremes are taken.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(BoxCollider box)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var go = box.GameObject;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose the signs of X, Y and Z: i = 5 is binary 101 and gives
            // +X, -Y, +Z.
            var corner = box.Center + box.Size / 2 * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = go.TransformPoint(corner);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    private sealed class Reach(bool[,] reached, Area bounds, float cell)
    {
        /// <summary>Whether a reached grid point lies beside the point.</summary>
        public bool Reaches(Vector3 p)
        {
            // The nearest grid point and its eight neighbours are tried, so a reached point up to
            // 0.75 away on either axis is enough. With MinX -50, an X of 10.2 rounds to index 120
            // and covers 9.5 to 10.5.
            int cx = (int)MathF.Round((p.X - bounds.MinX) / cell), cz = (int)MathF.Round((p.Z - bounds.MinZ) / cell);
            for (int x = cx - 1; x <= cx + 1; x++)
                for (int z = cz - 1; z <= cz + 1; z++)
                    if (x >= 0 && z >= 0 && x < reached.GetLength(0) && z < reached.GetLength(1) && reached[x, z]) return true;
            return false;
        }
    }

    /// <summary>Remembers the tags of every trigger volume its object has entered.</summary>
    private sealed class TagRecorder : Component
    {
        /// <summary>
        /// Tags are added and not taken out again, so a volume the object has already left still
        /// counts as seen.
        /// </summary>
        private readonly HashSet<string> _tags = new();
        public bool Saw(string tag) => _tags.Contains(tag);
        protected override void OnTriggerEnter(Collider other) => _tags.Add(other.GameObject.Tag);
    }
}
