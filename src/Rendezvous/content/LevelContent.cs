/*
 * Turns the levels file into LevelData records and tests them against the measures in TownGeometry
 * that towns are laid out by. Load and Parse hand the private Read to ContentReader; Read turns
 * each entry into a row, ReadLevel turns the row into a level, and Check then looks at the order
 * of the levels and the ground plan of each. Slips are gathered in one ContentProblems instead of
 * stopping at the first, so a writer sees them together. Validate runs the same Check on levels
 * that are already built, and Fallback supplies a complete set made in code. The row classes at
 * the end mirror the JSON and hold no rules beyond which fields must be present.
 */
using System.Numerics;
using System.Text.Json;
using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Content;

/// <summary>Reads and checks the twenty levels of the game.</summary>
public static class LevelContent
{
    public const string FileName = "levels.json";
    public const int LevelCount = GameNumbers.LevelCount;
    public const float MinTimeLimit = 90f;
    public const float MaxTimeLimit = 300f;
    public const int MaxBriefingLength = 160;

    /// <summary>The shipped levels; a broken file is logged and the game carries on with plain built-in levels.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public static IReadOnlyList<LevelData> LoadDefault(Log log) => Load(DefaultPath, log);

    /// <summary>
    /// The fallback callback ignores whatever was read, so the built-in levels replace the whole
    /// list and are never mixed with levels from the file.
    /// </summary>
    public static IReadOnlyList<LevelData> Load(string path, Log log) =>
        ContentReader.Load(path, FileName, log, Read, _ => Fallback(), _ => "playing the built-in levels instead");

    /// <summary>
    /// Without a log or a fallback to pass on, this overload suits callers that want to hear about
    /// a broken file rather than play on.
    /// </summary>
    public static IReadOnlyList<LevelData> Load(string path) => ContentReader.Read(path, Path.GetFileName(path), Read);

    /// <summary>Reads levels from JSON text; the file name only labels the messages.</summary>
    public static IReadOnlyList<LevelData> Parse(string json, string file = FileName) => ContentReader.Parse(json, file, Read);

    /// <summary>
    /// Gives null only when the root itself does not fit LevelsFile. Otherwise it returns the
    /// levels it could build even if problems were added, so a list alone does not mean the file
    /// passed.
    /// </summary>
    private static IReadOnlyList<LevelData>? Read(JsonElement root, ContentProblems problems)
    {
        var file = ContentReader.Row(root, ContentJson.Default.LevelsFile, problems);
        if (file is null) return null;

        var levels = new List<LevelData>();
        bool whole = true;
        for (int i = 0; i < file.Levels.Count; i++)
        {
            var element = file.Levels[i];
            // The kinds are tested first because TryGetProperty throws on anything but an object
            // and TryGetInt32 on anything but a number. An entry with "number": 7 is called "level
            // 7" in messages; one with 7.5 or no number is called by its index, such as
            // "levels[6]".
            string where = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("number", out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out int number)
                ? $"level {number}" : $"levels[{i}]";
            var row = ContentReader.Row(element, ContentJson.Default.LevelRow, problems, where);
            var level = row is null ? null : ReadLevel(row, problems.At(where));
            // A single unread entry shifts the later ones in the list, so Check must be told that
            // index and level number may no longer match.
            if (level is null) whole = false;
            else levels.Add(level);
        }
        // Levels that could not be read are already named; the rest are still checked, so one run shows every slip.
        Check(levels, file.Levels.Count, whole, problems);
        return levels;
    }

    /// <summary>
    /// Converts one row, reporting colours and road points that cannot be understood. The local
    /// functions share ok: on a slip they clear it and return a substitute, so the remaining fields
    /// are still read and reported in the same run.
    /// </summary>
    private static LevelData? ReadLevel(LevelRow f, ContentProblems.Scope p)
    {
        bool ok = true;
        Color Colour(string text, string field)
        {
            try { return Color.FromHex(text); }
            catch (FormatException) { p.Fail($"{field} \"{text}\" is not a colour like \"#3a7bd5\""); ok = false; return Color.White; }
        }
        // ToList makes the conversions run here; left lazy, a bad colour could clear ok after it
        // had been read at the end.
        List<Color> Colours(List<string> texts, string field) => texts.Select((t, i) => Colour(t, $"{field}[{i}]")).ToList();
        (float X, float Z) Pair(float[] v, string field)
        {
            // The row type accepts an array of any length, so the count is checked before either
            // element is used.
            if (v.Length == 2) return (v[0], v[1]);
            p.Fail($"{field} must be a pair of numbers [x, z]");
            ok = false;
            return (0, 0);
        }

        var town = f.Town;
        var roads = new List<Road>();
        for (int i = 0; i < town.Roads.Count; i++)
        {
            var r = town.Roads[i];
            var from = Pair(r.From, $"town.roads[{i}].from");
            var to = Pair(r.To, $"town.roads[{i}].to");
            roads.Add(new Road(from.X, from.Z, to.X, to.Z, r.Width));
        }
        var palette = new TownPalette(Colour(town.Palette.Ground, "town.palette.ground"), Colour(town.Palette.Road, "town.palette.road"),
            Colours(town.Palette.Walls, "town.palette.walls"), Colours(town.Palette.Roofs, "town.palette.roofs"), Colours(town.Palette.Leaves, "town.palette.leaves"));
        var sun = new SunLight(town.Sun.Yaw, town.Sun.Pitch, Colour(town.Sun.Color, "town.sun.color"), town.Sun.Intensity);

        var level = new LevelData(f.Number, f.TimeLimit, f.Briefing, f.Clothes.Spot, f.Car.Spot, f.CarIsBusStop, f.CarPark.Spot,
            f.MeetPoints.Select(m => new MeetPlace(new Spot(m.X, m.Z, m.Yaw), m.Kind, m.Name)).ToList(),
            new TownLayout(town.Seed, town.Style, palette, sun, roads));
        // A level with substitutes in it must not reach Check: a road point replaced by (0, 0)
        // would be reported as running through the home, which the file never said.
        return ok ? level : null;
    }

    // ---- checks ----

    /// <summary>Checks levels already read, against the rules the game and its towns rely on.</summary>
    public static void Validate(IReadOnlyList<LevelData> levels, string file = FileName)
    {
        // The levels come as a finished list with nothing left unread, so the count is their own
        // and the strict numbering applies. All problems go into one exception.
        var problems = new ContentProblems(file);
        Check(levels, levels.Count, true, problems);
        if (problems.Count > 0) throw problems.ToException();
    }

    /// <summary>
    /// Takes the number of entries in the file apart from the levels read: with 20 entries of which
    /// one is unreadable, 19 levels arrive here and no wrong count is reported.
    /// </summary>
    private static void Check(IReadOnlyList<LevelData> levels, int entries, bool whole, ContentProblems problems)
    {
        if (entries != LevelCount)
            problems.Add($"levels has {entries} entries; the game has {LevelCount} levels");
        for (int i = 0; i < levels.Count; i++)
        {
            // In a whole list, index 4 must hold number 5. With an entry unread the numbers need
            // only rise: 1, 2, 4 passes, while 1, 2, 2 does not.
            var level = levels[i];
            // With an entry left unread the places no longer line up, so only the order of the numbers is checked.
            if (whole ? level.Number != i + 1 : i > 0 && level.Number <= levels[i - 1].Number)
                problems.Add($"levels[{i}]", $"number {level.Number} should be {i + 1}; levels are numbered 1 to {LevelCount} in order");
            ValidateLevel(level, problems.At($"level {level.Number}"));
        }
    }

    /// <summary>
    /// Nothing here returns early, so one level can report several problems. The areas worked out
    /// for the clothes, the car and the fenced lot are used again for the meeting places below.
    /// </summary>
    private static void ValidateLevel(LevelData level, ContentProblems.Scope p)
    {
        // Written as a negated range because NaN fails every comparison: this form refuses NaN,
        // while "less than min or more than max" would let it through. The sun and road width
        // checks do the same.
        if (!(level.TimeLimit >= MinTimeLimit && level.TimeLimit <= MaxTimeLimit))
            p.Fail($"timeLimit {F(level.TimeLimit)} is outside {F(MinTimeLimit)}..{F(MaxTimeLimit)}");
        if (string.IsNullOrWhiteSpace(level.Briefing)) p.Fail("briefing is empty");
        if (level.Briefing.Length > MaxBriefingLength)
            p.Fail($"briefing has {level.Briefing.Length} characters; the briefing panel fits {MaxBriefingLength}");

        // The content must agree with the player script about which levels are played on foot. The
        // level numbers in the message below are plain text and do not follow a change in that
        // script.
        bool bus = PlayerCustomScript.KeepsWalkingAtCar(level.Number);
        if (level.CarIsBusStop != bus)
            p.Fail(bus ? "carIsBusStop must be true: this level is played on foot, with a bus stop for a car"
                       : "carIsBusStop must be false: only levels 11, 12 and 18 have a bus stop for a car");

        var town = level.Town;
        if (!TownLayout.Styles.Contains(town.Style))
            p.Fail($"town.style \"{town.Style}\" is not one of {string.Join(", ", TownLayout.Styles)}");
        if (town.Palette.Walls.Count == 0) p.Fail("town.palette.walls needs at least one colour");
        if (town.Palette.Roofs.Count == 0) p.Fail("town.palette.roofs needs at least one colour");
        if (town.Palette.Leaves.Count == 0) p.Fail("town.palette.leaves needs at least one colour");
        if (!(town.Sun.Pitch >= 10 && town.Sun.Pitch <= 90)) p.Fail($"town.sun.pitch {F(town.Sun.Pitch)} is outside 10..90");
        if (!(town.Sun.Intensity >= 0.1f && town.Sun.Intensity <= 2f)) p.Fail($"town.sun.intensity {F(town.Sun.Intensity)} is outside 0.1..2");

        ValidateRoads(town.Roads, p);
        var roads = town.Roads;
        var home = TownGeometry.HomeSquare;

        CheckSpot(level.Clothes, "clothes", p);
        CheckSpot(level.Car, "car", p);
        CheckSpot(level.CarPark, "carPark", p);

        // Goals: off the home's square, off the roads where their structures would block traffic, and near a road to be found.
        var clothesArea = Area.Around(level.Clothes.X, level.Clothes.Z, TownGeometry.ClothesClearance);
        // Overlaps does not count touching edges, so 5 + 2.5 = 7.5 m along X or Z is just enough.
        // A stall at (9, 1) covers X 6.5 to 11.5 and clears the home, which ends at 5.
        if (clothesArea.Overlaps(home)) p.Fail($"clothes ({F(level.Clothes.X)}, {F(level.Clothes.Z)}) is inside the home's square; keep it {F(TownGeometry.HomeHalfSize + TownGeometry.ClothesClearance)} m out");
        if (Overlaps(roads, clothesArea, out int ci)) p.Fail($"clothes ({F(level.Clothes.X)}, {F(level.Clothes.Z)}) stands on town.roads[{ci}]");

        var carArea = Area.Around(level.Car.X, level.Car.Z, TownGeometry.CarClearance);
        // The 6 m in the message is a gap along X or along Z, not a straight-line distance, since
        // two squares are compared.
        if (carArea.Overlaps(clothesArea)) p.Fail($"car ({F(level.Car.X)}, {F(level.Car.Z)}) stands too close to the clothes stall; keep them {F(TownGeometry.CarClearance + TownGeometry.ClothesClearance)} m apart");
        if (carArea.Overlaps(home)) p.Fail($"car ({F(level.Car.X)}, {F(level.Car.Z)}) is inside the home's square; keep it {F(TownGeometry.HomeHalfSize + TownGeometry.CarClearance)} m out");
        // Measured to the road's edge, not its middle line, and 0 on the road itself: a car may
        // stand on a road, but the next check keeps a bus shelter off it.
        float carToRoad = TownGeometry.DistanceToRoad(roads, level.Car.Position);
        if (carToRoad > 5) p.Fail($"car ({F(level.Car.X)}, {F(level.Car.Z)}) is {F(carToRoad)} m from the nearest road; it must be within 5 m");
        // The clearance square is shrunk from 3.5 m to 1.5 m each way, so a shelter can stand at
        // the kerb. The built-in stop at Z 4.5 then covers Z 3 to 6, beside a road that starts at
        // 6.5; the full square would reach 8 and be refused.
        if (level.CarIsBusStop && Overlaps(roads, carArea.Inflate(-2f), out int bi)) p.Fail($"car: the bus shelter at ({F(level.Car.X)}, {F(level.Car.Z)}) stands on town.roads[{bi}]");

        // Bounds returns a box with sides along X and Z, which matches the lot only at right
        // angles; at a slant it would claim more ground than the lot covers.
        if (!IsRightAngle(level.CarPark.Yaw)) p.Fail($"carPark.yaw {F(level.CarPark.Yaw)} must be a multiple of 90 so the lot lines up with the streets");
        var lot = level.CarParkLot;
        // One metre of free ground on each side of the lot. The entrance lies on the lot's own
        // edge, so the road it faces must be at least 1 m away here and at most 3 m by the
        // entrance check below.
        var fenced = lot.Inflate(1f);
        if (fenced.Overlaps(home)) p.Fail($"carPark: the lot {lot} reaches into the home's square");
        if (Overlaps(roads, fenced, out int li)) p.Fail($"carPark: the lot {lot} overlaps town.roads[{li}]; put it beside the road with its entrance facing it");
        var entrance = level.CarParkEntrance;
        float entranceToRoad = TownGeometry.DistanceToRoad(roads, entrance);
        if (entranceToRoad > 3) p.Fail($"carPark: the entrance at ({F(entrance.X)}, {F(entrance.Z)}) is {F(entranceToRoad)} m from the nearest road; it must face a road within 3 m");
        if (fenced.Overlaps(clothesArea)) p.Fail("clothes stands inside the car park's lot");
        if (fenced.Overlaps(carArea)) p.Fail("car stands inside the car park's lot");

        // The distance runs to the entrance gap, not to the middle of the lot, and decides how
        // long the trip is. The built-in car at (-12, 4.5) is about 89.6 m from the entrance at
        // (75, 26); the bus stop at (44, 4.5) is about 37.7 m away, within the shorter range for
        // walking.
        float carToPark = Vector3.Distance(level.Car.Position, entrance);
        if (level.CarIsBusStop)
        {
            if (carToPark < 20 || carToPark > 40)
                p.Fail($"carPark: the entrance is {F(carToPark)} m from the bus stop; on foot it must be 20..40 m");
        }
        else if (carToPark < 40 || carToPark > 150)
            p.Fail($"carPark: the entrance is {F(carToPark)} m from the car in a straight line; a drive needs 40..150 m");

        if (level.MeetPoints.Count < 2 || level.MeetPoints.Count > 4)
            p.Fail($"meetPoints lists {level.MeetPoints.Count}; a level has 2 to 4 meeting places");
        for (int i = 0; i < level.MeetPoints.Count; i++)
        {
            var m = level.MeetPoints[i];
            string at = $"meetPoints[{i}]";
            CheckSpot(m.Spot, at, p);
            if (!MeetPlace.Kinds.Contains(m.Kind)) p.Fail($"{at}.kind \"{m.Kind}\" is not one of {string.Join(", ", MeetPlace.Kinds)}");
            if (string.IsNullOrWhiteSpace(m.Name)) p.Fail($"{at}.name is empty");
            if (m.Name.Length > 32) p.Fail($"{at}.name has {m.Name.Length} characters; a sign fits 32");
            if (!IsRightAngle(m.Spot.Yaw)) p.Fail($"{at}.yaw {F(m.Spot.Yaw)} must be a multiple of 90 so the place lines up with the streets");

            // The footprint is 12 m wide and runs from 8 m behind the spot to 1.5 m ahead of it,
            // turned with the yaw. The overlap checks use this ground, while the distances to road
            // and entrance are taken from the spot itself.
            var props = m.Footprint;
            if (props.Overlaps(home)) p.Fail($"{at} ({F(m.Spot.X)}, {F(m.Spot.Z)}): the {m.Kind} reaches into the home's square");
            if (Overlaps(roads, props, out int ri)) p.Fail($"{at} ({F(m.Spot.X)}, {F(m.Spot.Z)}): the {m.Kind}'s ground {props} overlaps town.roads[{ri}]");
            float toRoad = TownGeometry.DistanceToRoad(roads, m.Spot.Position);
            if (toRoad > 10) p.Fail($"{at} ({F(m.Spot.X)}, {F(m.Spot.Z)}) is {F(toRoad)} m from the nearest road; it must be within 10 m");
            if (props.Overlaps(fenced)) p.Fail($"{at}: the {m.Kind} overlaps the car park's lot");
            if (props.Overlaps(clothesArea)) p.Fail($"{at}: the {m.Kind} overlaps the clothes stall");
            if (props.Overlaps(carArea)) p.Fail($"{at}: the {m.Kind} overlaps the {(level.CarIsBusStop ? "bus stop" : "car")}");
            // A straight line, so the path on foot can be longer. The built-in cafe at (88, 52) is
            // about 29 m from the entrance at (75, 26).
            float walk = Vector3.Distance(entrance, m.Spot.Position);
            if (walk < 12 || walk > 40) p.Fail($"{at} is {F(walk)} m from the car park's entrance; the walk must be 12..40 m");
            // Looking only at earlier places compares each pair once and reports it under the
            // later one.
            for (int j = 0; j < i; j++)
                if (props.Overlaps(level.MeetPoints[j].Footprint))
                    p.Fail($"{at}: the {m.Kind} overlaps meetPoints[{j}]'s {level.MeetPoints[j].Kind}");
        }
    }

    /// <summary>
    /// Checks each road alone, then the network as a whole. An empty list is also reported as
    /// missing the gate, because DistanceToRoad then returns the largest float.
    /// </summary>
    private static void ValidateRoads(IReadOnlyList<Road> roads, ContentProblems.Scope p)
    {
        if (roads.Count == 0) p.Fail("town.roads is empty");
        var home = TownGeometry.HomeSquare;
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            string at = $"town.roads[{i}]";
            // The sum is finite only if all four coordinates are, so one test catches NaN and
            // infinity, which the comparisons with 400 would miss in the case of NaN.
            if (!float.IsFinite(r.X1 + r.Z1 + r.X2 + r.Z2) || MathF.Abs(r.X1) > 400 || MathF.Abs(r.X2) > 400 || MathF.Abs(r.Z1) > 400 || MathF.Abs(r.Z2) > 400)
                p.Fail($"{at} reaches beyond 400 m from home");
            // A road's Area is the box around its two ends, so a slanted road would claim a whole
            // rectangle of ground and spoil the overlap checks. One of the two differences must
            // stay within a millimetre.
            if (MathF.Abs(r.X2 - r.X1) > 1e-3f && MathF.Abs(r.Z2 - r.Z1) > 1e-3f)
                p.Fail($"{at} runs at a slant from ({F(r.X1)}, {F(r.Z1)}) to ({F(r.X2)}, {F(r.Z2)}); roads run along X or along Z");
            if (r.Length < 1) p.Fail($"{at}: from and to are the same point");
            if (!(r.Width >= 4 && r.Width <= 14)) p.Fail($"{at}.width {F(r.Width)} is outside 4..14");
            // The area reaches half the width beyond the road's line and its ends: a 7 m wide road
            // along Z 10 starts at Z 6.5 and passes, while one along Z 8 would start at 4.5 and
            // enter the square.
            if (r.Area.Overlaps(home)) p.Fail($"{at} runs through the home's square (10 x 10 m around the origin)");
        }

        if (TownGeometry.DistanceToRoad(roads, TownGeometry.HomeGate) > 1.5f)
            p.Fail($"town.roads: no road passes the home's gate at (0, {F(TownGeometry.HomeGate.Z)}); the first street must start within 1.5 m of it");

        // Every road must join the one at the gate, or a goal near it could not be driven to.
        var reached = new bool[roads.Count];
        // A breadth-first search from the gate, with the same 1.5 m limit as the check above. If
        // no road is that near, the queue starts empty and each road is reported as not joined.
        var queue = new Queue<int>();
        for (int i = 0; i < roads.Count; i++)
            if (roads[i].Area.DistanceTo(TownGeometry.HomeGate) <= 1.5f) { reached[i] = true; queue.Enqueue(i); }
        while (queue.Count > 0)
        {
            int a = queue.Dequeue();
            // Overlaps leaves out touching edges, so the area is widened by a centimetre to let
            // roads that meet edge to edge count as joined. Marking a road as it is queued keeps
            // it from being queued twice. In the built-in town the third road does not touch the
            // first but is reached through the second.
            for (int b = 0; b < roads.Count; b++)
                if (!reached[b] && roads[a].Area.Inflate(0.01f).Overlaps(roads[b].Area)) { reached[b] = true; queue.Enqueue(b); }
        }
        for (int i = 0; i < roads.Count; i++)
            if (!reached[i]) p.Fail($"town.roads[{i}] does not join the streets from home; every road must touch another");
    }

    /// <summary>
    /// Tests each axis on its own, so the limit is a square of 400 m each way rather than a circle.
    /// A yaw that is not finite is refused here too.
    /// </summary>
    private static void CheckSpot(Spot s, string at, ContentProblems.Scope p)
    {
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Z) || !float.IsFinite(s.Yaw) || MathF.Abs(s.X) > 400 || MathF.Abs(s.Z) > 400)
            p.Fail($"{at} ({F(s.X)}, {F(s.Z)}) is beyond 400 m from home");
    }

    /// <summary>
    /// Stops at the first road that overlaps, so a goal on two roads names just the lower index;
    /// index is -1 when there is none.
    /// </summary>
    private static bool Overlaps(IReadOnlyList<Road> roads, Area area, out int index)
    {
        for (index = 0; index < roads.Count; index++)
            if (roads[index].Area.Overlaps(area)) return true;
        index = -1;
        return false;
    }

    /// <summary>
    /// The remainder keeps the sign of the yaw and can fall just short of 90, so both ends are
    /// tested: 89.995 leaves 89.995, which is within 0.01 of 90, and -180.005 leaves about -0.005.
    /// NaN gives false.
    /// </summary>
    private static bool IsRightAngle(float yaw)
    {
        float r = yaw % 90f;
        return MathF.Abs(r) < 0.01f || MathF.Abs(MathF.Abs(r) - 90f) < 0.01f;
    }

    private static string F(float v) => ContentReader.Number(v);

    // ---- the fallback ----

    /// <summary>
    /// Twenty plain levels on one small street, used when the content file cannot be read: the
    /// player can still finish every date, only the towns and the words are plainer. The tests hold
    /// these to the same checks as the file, so they are not checked again on the player's machine.
    /// </summary>
    public static IReadOnlyList<LevelData> Fallback()
    {
        var palette = new TownPalette(new Color(0.42f, 0.62f, 0.36f), new Color(0.3f, 0.3f, 0.33f),
            [new Color(0.9f, 0.85f, 0.75f), new Color(0.75f, 0.82f, 0.9f)], [new Color(0.6f, 0.3f, 0.25f)], [new Color(0.3f, 0.55f, 0.28f)]);
        // The first road passes the home's gate, the second turns off its far end, and the third
        // crosses the second to serve the meeting places. Moving any of them, or a goal, means
        // keeping to the distances in ValidateLevel.
        var town = new TownLayout(7, "suburb", palette, new SunLight(40, 50, Color.White, 1f),
            [new Road(-30, 10, 70, 10, 7), new Road(70, 10, 70, 60, 7), new Road(40, 45, 100, 45, 7)]);
        // Both places face back toward the third road, whose edge is at Z 48.5. Their ground
        // starts at Z 50.5 and their spots are 3.5 m from the road.
        var meets = new[]
        {
            new MeetPlace(new Spot(88, 52, 180), "cafe", "Corner Cafe"),
            new MeetPlace(new Spot(54, 52, 180), "park", "Town Park"),
        };
        var levels = new List<LevelData>();
        for (int n = 1; n <= LevelCount; n++)
        {
            bool bus = PlayerCustomScript.KeepsWalkingAtCar(n);
            // On foot the car park must be a short walk away, so the bus stop stands further along the street.
            var car = bus ? new Spot(44, 4.5f, 0) : new Spot(-12, 4.5f, 90);
            // The twenty levels share one town and one array of meeting places; only the number,
            // the bus flag and the car's spot differ. The lot's yaw of 90 puts its entrance at
            // (75, 26), 1.5 m from the edge of the second road.
            levels.Add(new LevelData(n, 240, "Get ready, drive into town and meet your date.", new Spot(9, 1, 270), car, bus,
                new Spot(85, 26, 90), meets, town));
        }
        return levels;
    }
}

// ---- the file as written ----

internal sealed class LevelsFile
{
    /// <summary>
    /// Kept as raw elements so that Read can convert the levels one by one; typed rows here would
    /// let one bad level fail the whole file.
    /// </summary>
    public required List<JsonElement> Levels { get; init; }
}

/// <summary>
/// The JSON serializer refuses an object that lacks a required member, so a forgotten field is an
/// error rather than a silent 0 or false.
/// </summary>
internal sealed class LevelRow
{
    public required int Number { get; init; }
    public required float TimeLimit { get; init; }
    public required string Briefing { get; init; }
    public required SpotRow Clothes { get; init; }
    public required SpotRow Car { get; init; }
    public required bool CarIsBusStop { get; init; }
    public required SpotRow CarPark { get; init; }
    public required List<MeetRow> MeetPoints { get; init; }
    public required TownRow Town { get; init; }
}

internal sealed class SpotRow
{
    public required float X { get; init; }
    public required float Z { get; init; }
    public required float Yaw { get; init; }
    /// <summary>
    /// Computed from the three fields and without a setter, so it is not filled from the file.
    /// </summary>
    public Spot Spot => new(X, Z, Yaw);
}

internal sealed class MeetRow
{
    public required float X { get; init; }
    public required float Z { get; init; }
    public required float Yaw { get; init; }
    public required string Kind { get; init; }
    public required string Name { get; init; }
}

internal sealed class TownRow
{
    public required int Seed { get; init; }
    public required string Style { get; init; }
    public required PaletteRow Palette { get; init; }
    public required TownSunRow Sun { get; init; }
    public required List<RoadRow> Roads { get; init; }
}

/// <summary>
/// Colours stay as text here so that ReadLevel can parse them and name the field of a bad one.
/// </summary>
internal sealed class PaletteRow
{
    public required string Ground { get; init; }
    public required string Road { get; init; }
    public required List<string> Walls { get; init; }
    public required List<string> Roofs { get; init; }
    public required List<string> Leaves { get; init; }
}

internal sealed class TownSunRow
{
    public required float Yaw { get; init; }
    public required float Pitch { get; init; }
    public required string Color { get; init; }
    public required float Intensity { get; init; }
}

/// <summary>
/// The ends are written as [x, z] arrays; the type does not fix their length, so Pair checks it in
/// ReadLevel.
/// </summary>
internal sealed class RoadRow
{
    public required float[] From { get; init; }
    public required float[] To { get; init; }
    public required float Width { get; init; }
}
