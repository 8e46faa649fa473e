using System.Numerics;
using System.Text.Json;
using Rendezvous.Platform;

namespace Rendezvous.Content;

/// <summary>
/// One piece of a set: a primitive (box, cylinder, sphere, cone, capsule), a flat lying on a
/// ground layer, a bush, a sign's words, or a group that places and turns the pieces it holds.
/// Its colour is a name the builder looks up when it knows the town: a palette colour, or one of
/// the town's own (wall, accent, leaves, brick), or a written "#rrggbb".
/// </summary>
public sealed record SetPiece(string Kind, string Name, Vector3 At, float Yaw, float Pitch, float Roll, Vector3 Size, string? Colour,
    float Shade, float Glow, bool Solid, bool Fades, bool Water, string? Ground, float Light, float Reach, string? Text, float TextSize,
    IReadOnlyList<SetPiece> Pieces);

/// <summary>The player's home and one set of props for each kind of meeting place, as written in sets.json.</summary>
public sealed record SetsData(IReadOnlyList<SetPiece> Home, IReadOnlyDictionary<string, IReadOnlyList<SetPiece>> Places)
{
    /// <summary>What stands in for a broken file: nothing written, so the builders fall back to their own sets.</summary>
    public static readonly SetsData BuiltIn = new([], new Dictionary<string, IReadOnlyList<SetPiece>>());

    public bool IsBuiltIn => Home.Count == 0;
}

/// <summary>Reads and checks the sets of the home and the meeting places.</summary>
public static class SetContent
{
    public const string FileName = "sets.json";
    public static readonly IReadOnlyList<string> PlaceKinds = ["cafe", "park", "cinema", "museum", "beach", "college", "restaurant", "square"];
    public static readonly IReadOnlyList<string> Kinds = ["box", "cylinder", "sphere", "cone", "capsule", "flat", "bush", "label", "group"];
    /// <summary>The colours a meeting place takes from its town; the home stands in no town.</summary>
    public static readonly IReadOnlyList<string> TownColours = ["wall", "accent", "leaves", "brick"];
    public static readonly IReadOnlyList<string> GroundLayers = ["lawn", "path", "surface", "floor", "overlay", "line", "rug"];
    /// <summary>A sign's words that stand for the meeting place's own name.</summary>
    public const string PlaceName = "{name}";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The shipped sets; a broken file is logged and the built-in sets stand in.</summary>
    public static SetsData LoadDefault(Log log, IEnumerable<string> paletteNames) => Load(DefaultPath, log, paletteNames);

    public static SetsData Load(string path, Log log, IEnumerable<string> paletteNames) =>
        ContentReader.Load(path, FileName, log, Reader(paletteNames), _ => SetsData.BuiltIn, _ => "the built-in home and meeting places stand in");

    /// <summary>Reads sets from JSON text, checking every colour against the palette's names.</summary>
    public static SetsData Parse(string json, IEnumerable<string> paletteNames, string file = FileName) =>
        ContentReader.Parse(json, file, Reader(paletteNames));

    private static ContentParse<SetsData> Reader(IEnumerable<string> paletteNames) =>
        (root, problems) => Read(root, paletteNames.ToHashSet(StringComparer.Ordinal), problems);

    private static SetsData? Read(JsonElement root, HashSet<string> palette, ContentProblems problems)
    {
        var file = ContentReader.Row(root, ContentJson.Default.SetsFile, problems);
        if (file is null) return null;

        // Each set is read on its own, so one set's slip does not hide the others'.
        var homeRows = ContentReader.Row(file.Home, ContentJson.Default.ListPropRow, problems, "home");
        var home = Pieces(homeRows, palette, town: false, problems.At("home"), "");
        if (homeRows is not null && home.Count == 0) problems.Add("home", "has no pieces");
        var places = new Dictionary<string, IReadOnlyList<SetPiece>>(StringComparer.Ordinal);
        foreach (var (kind, element) in file.Places)
        {
            string where = $"places.{kind}";
            if (!PlaceKinds.Contains(kind)) problems.Add(where, $"is not a kind of meeting place ({string.Join(", ", PlaceKinds)})");
            var rows = ContentReader.Row(element, ContentJson.Default.ListPropRow, problems, where);
            places[kind] = Pieces(rows, palette, town: true, problems.At(where), "");
        }
        foreach (var kind in PlaceKinds)
            if (!file.Places.ContainsKey(kind)) problems.Add($"places has no set for the kind {kind}");
        return new SetsData(home, places);
    }

    private static List<SetPiece> Pieces(List<PropRow>? rows, HashSet<string> palette, bool town, ContentProblems.Scope p, string path)
    {
        var pieces = new List<SetPiece>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < (rows?.Count ?? 0); i++)
        {
            var r = rows![i];
            string at = $"{path}[{i}]";
            string name = r.Name ?? r.Id ?? "";
            if (name.Length == 0) p.Fail($"{at}.name is missing; every piece has a name");
            else if (!names.Add(name)) p.Fail($"{at}.name \"{name}\" is used twice in one group");
            if (!Kinds.Contains(r.Kind)) p.Fail($"{at}.kind \"{r.Kind}\" is not one of {string.Join(", ", Kinds)}");
            bool flat = r.Kind is "flat" or "bush";
            if (r.Kind == "flat" && (r.Ground is null || !GroundLayers.Contains(r.Ground)))
                p.Fail($"{at}.ground must be one of {string.Join(", ", GroundLayers)} for a flat");
            if (r.Kind != "flat" && r.Ground is not null) p.Fail($"{at}.ground is for a flat only");
            if (r.Kind == "label" && string.IsNullOrWhiteSpace(r.Text)) p.Fail($"{at}.text is missing; a label shows words");
            if (r.Kind != "group" && r.Pieces is not null) p.Fail($"{at}.pieces: only a group holds pieces");
            if (r.Kind is not ("group" or "label") && r.Color is null) p.Fail($"{at}.color is missing");
            if (r.Color is not null) Colour(r.Color, palette, town, $"{at}.color", p);
            if (!(r.Shade is null or (> 0 and <= 2))) p.Fail($"{at}.shade {ContentReader.Number(r.Shade ?? 0)} is outside 0..2");
            if (!(r.Glow is null or (>= 0 and <= 1))) p.Fail($"{at}.glow {ContentReader.Number(r.Glow ?? 0)} is outside 0..1");
            if (r.Speed is not null) p.Fail($"{at}.speed: a set stands still");
            var place = Place(r.At, flat, $"{at}.at", p);
            var size = Size(r, $"{at}.size", p);
            var children = r.Kind == "group" ? Pieces(r.Pieces, palette, town, p, $"{at}.pieces") : [];
            pieces.Add(new SetPiece(r.Kind, name, place, r.Yaw, r.Pitch, r.Roll, size, r.Color, r.Shade ?? 1f, r.Glow ?? 0f, r.Solid, r.Fades,
                r.Water, r.Ground, r.Light ?? 0f, r.Reach ?? 0f, r.Text, r.TextSize ?? 22f, children));
        }
        return pieces;
    }

    private static void Colour(string text, HashSet<string> palette, bool town, string field, ContentProblems.Scope p)
    {
        if (palette.Contains(text)) return;
        if (TownColours.Contains(text))
        {
            if (!town) p.Fail($"{field} \"{text}\" is a town's colour; the home stands in no town");
            return;
        }
        if (text.StartsWith('#'))
        {
            try { Color.FromHex(text); return; }
            catch (FormatException) { }
        }
        p.Fail($"{field} \"{text}\" is neither a palette colour ({string.Join(", ", palette.Order())}), a town's colour ({string.Join(", ", TownColours)}) nor like \"#3a7bd5\"");
    }

    /// <summary>[x, y, z]; a flat or a bush lies on the ground, so [x, z].</summary>
    private static Vector3 Place(float[]? v, bool onGround, string field, ContentProblems.Scope p)
    {
        if (v is null) return Vector3.Zero;
        if (onGround ? v.Length != 2 : v.Length != 3) { p.Fail($"{field} must be {(onGround ? "[x, z]" : "[x, y, z]")}"); return Vector3.Zero; }
        if (v.Any(c => MathF.Abs(c) > 40)) p.Fail($"{field} reaches beyond 40 m from the set");
        return onGround ? new Vector3(v[0], 0, v[1]) : new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A primitive's [x, y, z]; a flat's [width, depth]; a bush's [size]; a group's optional stretch.</summary>
    private static Vector3 Size(PropRow r, string field, ContentProblems.Scope p)
    {
        var v = r.Size;
        if (r.Kind == "label")
        {
            if (v is not null) p.Fail($"{field}: a label has a textSize, not a size");
            return Vector3.One;
        }
        if (v is null)
        {
            if (r.Kind != "group") p.Fail($"{field} is missing");
            return Vector3.One;
        }
        int want = r.Kind switch { "flat" => 2, "bush" => 1, _ => 3 };
        if (v.Length != want) { p.Fail($"{field} must have {want} number{(want == 1 ? "" : "s")}"); return Vector3.One; }
        if (v.Any(c => !(c > 0 && c <= 40))) p.Fail($"{field} must be above 0 and at most 40 m on every axis");
        return want switch
        {
            1 => new Vector3(v[0]),
            2 => new Vector3(v[0], 1, v[1]),
            _ => new Vector3(v[0], v[1], v[2]),
        };
    }
}

internal sealed class SetsFile
{
    public required JsonElement Home { get; init; }
    public required Dictionary<string, JsonElement> Places { get; init; }
}
