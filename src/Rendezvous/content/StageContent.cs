using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rendezvous.Platform;

namespace Rendezvous.Content;

/// <summary>Where a shot's camera stands and what it looks at, in the shot's own axes; it may ride on a prop.</summary>
public sealed record ShotCamera(Vector3 Eye, Vector3 Look, float FieldOfView, string? Follow);

/// <summary>
/// One person in a shot. "player" and "partner" are the look-alike figures; "friend" and "staff"
/// are plain figures in their own shirt. A figure may sit in or on a prop that has an id.
/// </summary>
public sealed record ShotFigure(string Who, string Pose, Vector3 At, float Yaw, bool Dance, float Speed, string? Seat, string? In,
    bool Female, Color Shirt)
{
    /// <summary>How the face looks between words: "smile" (as a day out mostly is), "rest" or "sad".</summary>
    public string Mood { get; init; } = "smile";
}

/// <summary>One piece from the prop library, placed in the shot's axes; a size scales the piece as built.</summary>
public sealed record ShotProp(string Kind, Vector3 At, float Yaw, Vector3 Scale, Color? Color, float Speed, string? Id, string? Text);

/// <summary>A thing that passes from one figure's hands to the player's, and the moments of each half.</summary>
public sealed record ShotHandOver(string From, string Item, Color Color, float Give, float Take);

/// <summary>
/// A shot of a closing scene: what the director's group of that name shows. A shot "with" another
/// stands on that shot's ground and adds to its picture.
/// </summary>
public sealed record StageShot(string Group, string Caption, string? With, Color Ground, float GroundSize, Color Sky, bool Night,
    ShotCamera Camera, IReadOnlyList<ShotFigure> Figures, IReadOnlyList<ShotProp> Props, ShotHandOver? HandOver, ShotSun? Sun = null);

/// <summary>A sun of the shot's own, in place of the town's while the shot is on: a daytime scene in a level played at night.</summary>
public sealed record ShotSun(Color Color, float Intensity, float Yaw, float Pitch);

/// <summary>Reads and checks the shots of the closing scenes.</summary>
public static class StageContent
{
    public const string FileName = "stages.json";
    public static readonly IReadOnlyList<string> Roles = ["player", "partner", "friend", "staff"];
    /// <summary>
    /// The four sitting poses must keep the prefix "sit": the seat rule in Read goes by that
    /// prefix, not by a list of its own.
    /// </summary>
    public static readonly IReadOnlyList<string> Poses = ["stand", "walk", "sit", "sitFloor", "talk", "hold", "sitTalk", "sitHold", "wave"];
    public static readonly IReadOnlyList<string> Moods = ["smile", "rest", "sad"];
    public static readonly IReadOnlyList<string> Seats = ["chair", "stool"];

    /// <summary>
    /// Built on the program's own folder, not the working directory, so the file is found wherever
    /// the program is started from.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The shipped shots; a broken file is logged and the closing scenes show plain shots instead.</summary>
    public static IReadOnlyDictionary<string, StageShot> LoadDefault(Log log, IEnumerable<string> groups, IEnumerable<string> propKinds) =>
        Load(DefaultPath, log, groups, propKinds);

    /// <summary>
    /// Passes a fallback of no shots at all, so a caller of this overload must be ready for a group
    /// that has no entry.
    /// </summary>
    public static IReadOnlyDictionary<string, StageShot> Load(string path, Log log, IEnumerable<string> groups, IEnumerable<string> propKinds) =>
        ContentReader.Load(path, FileName, log, Reader(groups, propKinds), _ => new Dictionary<string, StageShot>(),
            _ => "the closing scenes show plain shots instead");

    /// <summary>
    /// Takes no log and passes no fallback; problems are reported under the last part of the path
    /// rather than the fixed FileName.
    /// </summary>
    public static IReadOnlyDictionary<string, StageShot> Load(string path, IEnumerable<string> groups, IEnumerable<string> propKinds) =>
        ContentReader.Read(path, Path.GetFileName(path), Reader(groups, propKinds));

    /// <summary>Reads shots from JSON text and checks them against the director's groups and the prop library.</summary>
    public static IReadOnlyDictionary<string, StageShot> Parse(string json, IEnumerable<string> groups, IEnumerable<string> propKinds, string file = FileName) =>
        ContentReader.Parse(json, file, Reader(groups, propKinds));

    /// <summary>
    /// The two sequences become sets when the delegate runs, not when it is made. Comparison is
    /// ordinal, so a group or prop kind must match in upper and lower case too.
    /// </summary>
    private static ContentParse<IReadOnlyDictionary<string, StageShot>> Reader(IEnumerable<string> groups, IEnumerable<string> propKinds) =>
        (root, problems) => Read(root, groups.ToHashSet(StringComparer.Ordinal), propKinds.ToHashSet(StringComparer.Ordinal), problems);

    /// <summary>
    /// Works in two passes, because a shot may stand with one written further down the file. Null
    /// means the root itself could not be read.
    /// </summary>
    private static Dictionary<string, StageShot>? Read(JsonElement root, HashSet<string> known, HashSet<string> kinds, ContentProblems problems)
    {
        var file = ContentReader.Row(root, ContentJson.Default.StagesFile, problems);
        if (file is null) return null;

        var shots = new Dictionary<string, StageShot>(StringComparer.Ordinal);
        foreach (var (name, element) in file.Shots)
        {
            string where = $"shots.{name}";
            // A shot under an unknown name is reported but still read, so its other faults come
            // out in the same run.
            if (!known.Contains(name)) problems.Add(where, "is not a group of the closing scenes");
            var row = ContentReader.Row(element, ContentJson.Default.ShotRow, problems, where);
            // Only rows that could be read get an entry, so from here on the shots dictionary may
            // hold fewer names than file.Shots.
            if (row is not null) shots[name] = Read(name, row, kinds, problems.At(where));
        }
        // Looks in file.Shots, not in shots: a group whose row was unreadable has had its problem
        // recorded and is not called missing as well.
        foreach (var group in known)
            if (!file.Shots.ContainsKey(group)) problems.Add($"shots has no shot for the group {group}");
        foreach (var shot in shots.Values)
        {
            if (shot.With is null) continue;
            var p = problems.At($"shots.{shot.Group}");
            // One step of "with" is the limit. If A stands with B and B with C, A is reported; a
            // shot that stands with itself is caught the same way, since the other shot it finds
            // has a With.
            if (!shots.TryGetValue(shot.With, out var other))
            {
                // A target that is written but unreadable stays quiet here, as its own fault is
                // already recorded.
                if (!file.Shots.ContainsKey(shot.With)) p.Fail($"with: \"{shot.With}\" is not a shot");
            }
            else if (other.With is not null) p.Fail($"with: \"{shot.With}\" stands with another shot itself; name the shot it stands with");
        }
        return shots;
    }

    private static StageShot Read(string name, ShotRow s, HashSet<string> kinds, ContentProblems.Scope p)
    {
        if (string.IsNullOrWhiteSpace(s.Caption)) p.Fail("caption is empty");
        if (s.Caption.Length > 48) p.Fail($"caption has {s.Caption.Length} characters; a caption fits 48");
        var eye = Point(s.Camera.Eye, "camera.eye", p);
        var look = Point(s.Camera.Look, "camera.look", p);
        // A camera standing on the point it looks at would have no direction to look in.
        if (Vector3.Distance(eye, look) < 0.5f) p.Fail("camera.look must be at least 0.5 m from camera.eye");
        float fov = s.Camera.Fov ?? 50f;
        // Written as "not within" so that NaN fails too; a test for below 20 or above 90 would let
        // it pass. The other range checks are shaped alike for the same reason.
        if (!(fov >= 20 && fov <= 90)) p.Fail($"camera.fov {F(fov)} is outside 20..90");
        float groundSize = s.GroundSize ?? 60f;
        if (!(groundSize >= 4 && groundSize <= 200)) p.Fail($"groundSize {F(groundSize)} is outside 4..200");

        // Props come before the follow check and the figures, since both may name a prop's id and
        // need the full set of ids.
        var props = new List<ShotProp>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < (s.Props?.Count ?? 0); i++)
        {
            var r = s.Props![i];
            string at = $"props[{i}]";
            // A prop with a wrong kind still goes through the rest of the loop, so its id counts
            // and a figure placed in it raises no second complaint.
            if (!kinds.Contains(r.Kind)) p.Fail($"{at}.kind \"{r.Kind}\" is not in the prop library ({string.Join(", ", kinds.Order())})");
            // ShotProp has no room for these fields, so without this check they would be dropped
            // without a word.
            if (r.SaysSetOnly) p.Fail($"{at}: name, pitch, roll, shade, glow, solid, fades, water, ground, light, reach, textSize and pieces are for sets.json");
            if (r.Id is not null && !ids.Add(r.Id)) p.Fail($"{at}.id \"{r.Id}\" is used twice");
            var scale = r.Size is null ? Vector3.One : Point(r.Size, $"{at}.size", p);
            if (scale.X <= 0 || scale.Y <= 0 || scale.Z <= 0) p.Fail($"{at}.size must be above 0 on every axis");
            props.Add(new ShotProp(r.Kind, Place(r.At, $"{at}.at", p), r.Yaw, scale, Colour(r.Color, $"{at}.color", p), Speed(r.Speed, $"{at}.speed", p), r.Id, r.Text));
        }

        if (s.Camera.Follow is not null && !ids.Contains(s.Camera.Follow)) p.Fail($"camera.follow \"{s.Camera.Follow}\" is not the id of a prop of this shot");

        var figures = new List<ShotFigure>();
        for (int i = 0; i < (s.Figures?.Count ?? 0); i++)
        {
            var r = s.Figures![i];
            string at = $"figures[{i}]";
            // An unknown role is the one fault that drops the figure. The names in messages use
            // the index in the file, so they stay right when the figures list is shorter.
            if (!Roles.Contains(r.Who)) { p.Fail($"{at}.who \"{r.Who}\" is not one of {string.Join(", ", Roles)}"); continue; }
            string pose = r.Pose ?? "stand";
            if (!Poses.Contains(pose)) p.Fail($"{at}.pose \"{pose}\" is not one of {string.Join(", ", Poses)}");
            if (r.Seat is not null && !Seats.Contains(r.Seat)) p.Fail($"{at}.seat \"{r.Seat}\" is not one of {string.Join(", ", Seats)}");
            // Works one way only: a "chair" with "stand" is reported, while "sit" without a seat
            // is accepted.
            if (r.Seat is not null && !pose.StartsWith("sit", StringComparison.Ordinal)) p.Fail($"{at}.seat needs a sitting pose");
            if (r.In is not null && !ids.Contains(r.In)) p.Fail($"{at}.in \"{r.In}\" is not the id of a prop of this shot");
            // A missing speed counts as 0, so "walk" has to be given one above 0.
            if (pose == "walk" && (r.Speed ?? 0) <= 0) p.Fail($"{at}: a walking figure needs a speed");
            string mood = r.Mood ?? "smile";
            if (!Moods.Contains(mood)) p.Fail($"{at}.mood \"{mood}\" is not one of {string.Join(", ", Moods)}");
            bool extra = r.Who is "friend" or "staff";
            if (extra && r.Shirt is null) p.Fail($"{at}.shirt is missing; a {r.Who} wears a shirt of the writer's colour");
            // White stands in for a player's or partner's missing shirt, and for a shirt whose
            // colour could not be read.
            figures.Add(new ShotFigure(r.Who, pose, Place(r.At, $"{at}.at", p), r.Yaw, r.Dance, Speed(r.Speed, $"{at}.speed", p), r.Seat, r.In,
                r.Female, Colour(r.Shirt, $"{at}.shirt", p) ?? Color.White)
            { Mood = mood });
        }
        // A shot that stands with another adds to that shot's picture, so it may hold friends or
        // staff alone; a shot on its own may not.
        if (s.With is null && !figures.Any(f => f.Who is "player" or "partner"))
            p.Fail("figures has neither the player nor the partner; every closing scene shows one of them");
        // Counts this shot's figures only, not those of the shot it stands with. Friends and staff
        // may appear any number of times.
        if (figures.Count(f => f.Who == "player") > 1 || figures.Count(f => f.Who == "partner") > 1)
            p.Fail("figures has the player or the partner twice");

        ShotHandOver? handOver = null;
        if (s.HandOver is { } h)
        {
            if (h.From is not ("partner" or "friend")) p.Fail("handOver.from must be \"partner\" or \"friend\"");
            if (!figures.Any(f => f.Who == h.From)) p.Fail($"handOver.from: the shot has no {h.From}");
            if (!figures.Any(f => f.Who == "player")) p.Fail("handOver: the shot has no player to take it");
            if (h.Item is not ("gift" or "bag" or "card" or "phone")) p.Fail("handOver.item must be gift, bag, card or phone");
            // Give 2 and take 3.5 pass, as do equal moments; give 4 and take 3 fail.
            if (!(h.Give >= 0 && h.Give <= h.Take && h.Take <= 10)) p.Fail("handOver: give and take are seconds with 0 <= give <= take <= 10");
            // Built even when a check above has failed, so From or Item can be null here despite
            // the record's types; the problem is recorded by then.
            handOver = new ShotHandOver(h.From!, h.Item!, Colour(h.Color, "handOver.color", p) ?? Color.FromHex("e53935"), h.Give, h.Take);
        }

        ShotSun? sun = null;
        if (s.Sun is { } u)
        {
            if (s.Night) p.Fail("sun: a night shot has no sun");
            // A value left out passes and gets its default below. The "?? 0" only satisfies the
            // type, since a null never reaches the message.
            if (!(u.Intensity is null or (>= 0.1f and <= 2f))) p.Fail($"sun.intensity {F(u.Intensity ?? 0)} is outside 0.1..2");
            if (!(u.Pitch is null or (>= 5f and <= 90f))) p.Fail($"sun.pitch {F(u.Pitch ?? 0)} is outside 5..90 degrees");
            sun = new ShotSun(Colour(u.Color, "sun.color", p) ?? Color.FromHex("fff1d6"), u.Intensity ?? 1f, u.Yaw ?? 60f, u.Pitch ?? 32f);
        }

        // The default ground and sky serve both for a colour left out and for one that could not
        // be read.
        return new StageShot(name, s.Caption, s.With, Colour(s.Ground, "ground", p) ?? Color.FromHex("7fae5f"), groundSize,
            Colour(s.Sky, "sky", p) ?? Color.FromHex("8cbff0"), s.Night,
            new ShotCamera(eye, look, fov, s.Camera.Follow), figures, props, handOver, sun);
    }

    /// <summary>
    /// Also reads a prop's size, which is why a wrong count of numbers gives ones, not zeros: a
    /// zero scale would set off the "above 0" complaint as well.
    /// </summary>
    private static Vector3 Point(float[] v, string field, ContentProblems.Scope p)
    {
        if (v.Length != 3) { p.Fail($"{field} must be [x, y, z]"); return Vector3.One; }
        if (v.Any(c => MathF.Abs(c) > 100)) p.Fail($"{field} reaches beyond 100 m from the shot");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A place on the ground as [x, z], or [x, y, z] for a thing set on something else.</summary>
    private static Vector3 Place(float[]? v, string field, ContentProblems.Scope p)
    {
        // A place left out is a fault here, not the origin. Two numbers are x and z, so [3, -2]
        // becomes (3, 0, -2).
        if (v is null || v.Length is not (2 or 3)) { p.Fail($"{field} must be [x, z] or [x, y, z]"); return Vector3.Zero; }
        if (v.Any(c => MathF.Abs(c) > 100)) p.Fail($"{field} reaches beyond 100 m from the shot");
        return v.Length == 2 ? new Vector3(v[0], 0, v[1]) : new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// A speed left out means standing still. One out of range is reported but returned as written,
    /// not clamped.
    /// </summary>
    private static float Speed(float? v, string field, ContentProblems.Scope p)
    {
        float speed = v ?? 0;
        if (!(speed >= 0 && speed <= 20)) p.Fail($"{field} {F(speed)} is outside 0..20 m/s");
        return speed;
    }

    /// <summary>
    /// Null has two meanings: no colour was written, which is no fault, or it was unreadable, which
    /// has been reported. Callers choose a default with "??", except that a prop keeps the null.
    /// </summary>
    private static Color? Colour(string? text, string field, ContentProblems.Scope p)
    {
        if (text is null) return null;
        try { return Color.FromHex(text); }
        catch (FormatException) { p.Fail($"{field} \"{text}\" is not a colour like \"#3a7bd5\""); return null; }
    }

    private static string F(float v) => ContentReader.Number(v);
}

// ---- the file as written ----

internal sealed class StagesFile
{
    /// <summary>
    /// Held as raw elements so that each shot is turned into a ShotRow on its own and a wrong type
    /// in one does not stop the others from being read.
    /// </summary>
    public required Dictionary<string, JsonElement> Shots { get; init; }
}

/// <summary>
/// A required member that is absent makes the row unreadable; the optional ones are left to Read,
/// which fills in defaults.
/// </summary>
internal sealed class ShotRow
{
    public required string Caption { get; set; }
    public string? With { get; set; }
    public string? Ground { get; set; }
    /// <summary>
    /// Nullable so that a size left out becomes 60, while a written 0 is turned away by the range
    /// check.
    /// </summary>
    public float? GroundSize { get; set; }
    public string? Sky { get; set; }
    public bool Night { get; set; }
    public required CameraRow Camera { get; set; }
    public List<FigureRow>? Figures { get; set; }
    public List<PropRow>? Props { get; set; }
    public HandOverRow? HandOver { get; set; }
    public SunRow? Sun { get; set; }
}

internal sealed class SunRow
{
    public string? Color { get; set; }
    public float? Intensity { get; set; }
    public float? Yaw { get; set; }
    public float? Pitch { get; set; }
}

internal sealed class CameraRow
{
    /// <summary>
    /// The row takes an array of any length; Point insists on three numbers.
    /// </summary>
    public required float[] Eye { get; set; }
    public required float[] Look { get; set; }
    public float? Fov { get; set; }
    public string? Follow { get; set; }
}

internal sealed class FigureRow
{
    public required string Who { get; set; }
    public string? Pose { get; set; }
    public float[]? At { get; set; }
    public float Yaw { get; set; }
    public bool Dance { get; set; }
    public float? Speed { get; set; }
    public string? Seat { get; set; }
    public string? In { get; set; }
    public bool Female { get; set; }
    public string? Shirt { get; set; }
    public string? Mood { get; set; }
}

/// <summary>
/// Serves shots and sets alike, each refusing what belongs to the other: shots through SaysSetOnly,
/// sets by rejecting Speed. A new field only sets may use must be added to SaysSetOnly too.
/// </summary>
internal sealed class PropRow
{
    public required string Kind { get; set; }
    public float[]? At { get; set; }
    public float Yaw { get; set; }
    /// <summary>
    /// In a shot this is a scale on three axes; in a set it is measured in metres, and how many
    /// numbers it needs depends on the kind.
    /// </summary>
    public float[]? Size { get; set; }
    public string? Color { get; set; }
    public float? Speed { get; set; }
    public string? Id { get; set; }
    public string? Text { get; set; }

    // What a set's piece says beyond a shot's prop: the shots' props come whole from the prop
    // library, a set is built piece by piece.
    public string? Name { get; set; }
    /// <summary>
    /// Not nullable, so a written 0 looks the same as nothing: a shot's prop with "pitch": 0 passes
    /// SaysSetOnly, while "shade": 1 does not. The flags behave like pitch when written false.
    /// </summary>
    public float Pitch { get; set; }
    public float Roll { get; set; }
    public float? Shade { get; set; }
    public float? Glow { get; set; }
    public bool Solid { get; set; }
    public bool Fades { get; set; }
    public bool Water { get; set; }
    public string? Ground { get; set; }
    public float? Light { get; set; }
    public float? Reach { get; set; }
    public float? TextSize { get; set; }
    public List<PropRow>? Pieces { get; set; }

    /// <summary>True when the row says something only a set's piece may say.</summary>
    public bool SaysSetOnly => Name is not null || Pitch != 0 || Roll != 0 || Shade is not null || Glow is not null || Solid || Fades || Water
        || Ground is not null || Light is not null || Reach is not null || TextSize is not null || Pieces is not null;
}

/// <summary>
/// From and Item are not required, so leaving one out gets a message of its own from Read and the
/// rest of the shot is still checked. Give and Take start at 0, so a give of 2 with no take fails
/// the order rule.
/// </summary>
internal sealed class HandOverRow
{
    public string? From { get; set; }
    public string? Item { get; set; }
    public string? Color { get; set; }
    public float Give { get; set; }
    public float Take { get; set; }
}
