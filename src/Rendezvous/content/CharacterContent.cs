/*
 * Loads the list of selectable characters from JSON and validates it. Load and Parse both hand
 * Read to ContentReader; Load also supplies the built-in pair as a fallback. Read binds the file,
 * passes each row through ReadCharacter, and then checks the order and price rules of the list as
 * a whole. Faults are gathered in a shared ContentProblems rather than thrown here, so one pass
 * can report several.
 */
using System.Globalization;
using System.Text.Json;
using Rendezvous.Platform;

namespace Rendezvous.Content;

/// <summary>A playable character of the selection: its label, body, price and look.</summary>
public sealed record CharacterData(string Name, bool Female, int Price, Color Shirt, Color Hair, Color? Cap)
{
    /// <summary>The character's hairstyle; without one, short for a male figure and long for a female one.</summary>
    public Scenes.HairStyle Style { get; init; } = Female ? Scenes.HairStyle.Long : Scenes.HairStyle.Short;
}

/// <summary>Reads content/characters.json and checks it; a broken file leaves the built-in pair and a log line.</summary>
public static class CharacterContent
{
    public const string FileName = "characters.json";
    public const int MaxPrice = 100_000;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public static IReadOnlyList<CharacterData> LoadDefault(Log log) => Load(DefaultPath, log);

    public static IReadOnlyList<CharacterData> Load(string path, Log log) =>
        ContentReader.Load(path, FileName, log, Read, _ => Fallback, _ => "offering the built-in characters instead");

    /// <summary>
    /// This pair keeps the rules Read enforces: male first, female second, and the first one free.
    /// </summary>
    public static readonly IReadOnlyList<CharacterData> Fallback = new[]
    {
        new CharacterData("Him", false, 0, Color.FromHex("e0603a"), Color.FromHex("5a3a22"), null),
        new CharacterData("Her", true, 0, Color.FromHex("2f6fb3"), Color.FromHex("2b1d16"), null),
    };

    /// <summary>
    /// Takes no fallback, unlike Load, so a caller gets no built-in characters from here.
    /// </summary>
    public static IReadOnlyList<CharacterData> Parse(string json, string file = FileName) => ContentReader.Parse(json, file, Read);

    private static IReadOnlyList<CharacterData>? Read(JsonElement root, ContentProblems problems)
    {
        var file = ContentReader.Row(root, ContentJson.Default.CharactersFile, problems);
        if (file is null) return null;
        var list = new List<CharacterData>();
        // Remembers the count so that the test after the loop reacts only to problems raised by
        // the rows.
        int before = problems.Count;
        for (int i = 0; i < file.Characters.Count; i++)
        {
            string where = $"characters[{i}]";
            // Rows are bound one at a time, so a malformed entry is reported under its own index
            // and the later ones are still checked.
            var row = ContentReader.Row(file.Characters[i], ContentJson.Default.CharacterRow, problems, where);
            if (row is not null && ReadCharacter(row, problems.At(where)) is { } character) list.Add(character);
        }
        // A rejected row is missing from the list and would shift the positions, making the order
        // checks below blame the wrong entry.
        if (problems.Count > before) return null;

        // The tests are chained because the later ones index entries 0 and 1, which must exist
        // first. Only the first broken rule is reported.
        if (list.Count < 2) problems.Add($"characters has {list.Count} entries; the game needs at least the male and the female character");
        else if (list[0].Female || !list[1].Female) problems.Add("the first character must be \"male\" and the second \"female\", as the levels count them");
        else if (list[0].Price != 0) problems.Add("characters[0].price must be 0; the first character is always owned");
        // A broken list rule does not make the result null as a bad row does; it shows only in
        // problems.
        return list;
    }

    private static CharacterData? ReadCharacter(CharacterRow row, ContentProblems.Scope p)
    {
        bool ok = true;
        // Records the fault and carries on, so a row with a bad name and a bad price reports both.
        void Fail(string text) { p.Fail(text); ok = false; }
        Color Hex(string s, string field)
        {
            if (s.Length == 6 && int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)) return Color.FromHex(s);
            Fail($"{field} \"{s}\" must be a colour of six hex digits");
            // White merely lets the record be built; ok is already false, so that character is
            // discarded.
            return Color.White;
        }

        // Blank names fail on the trimmed text, but the limit counts the raw text, spaces
        // included, and the name is stored untrimmed.
        if (row.Name.Trim().Length == 0 || row.Name.Length > 14) Fail("name must be 1 to 14 characters");
        if (row.Figure is not ("male" or "female")) Fail($"figure \"{row.Figure}\" must be \"male\" or \"female\"");
        if (row.Price < 0 || row.Price > MaxPrice) Fail($"price must be a whole number from 0 to {MaxPrice}");
        var character = new CharacterData(row.Name, row.Figure == "female", row.Price, Hex(row.Shirt, "shirt"), Hex(row.Hair, "hair"),
            row.Cap is null ? null : Hex(row.Cap, "cap"));
        if (row.HairStyle is { } style)
        {
            // Enum.TryParse also accepts numbers, so a style such as "1" is turned away by the
            // integer test. Case is ignored here, unlike for figure.
            if (Enum.TryParse<Scenes.HairStyle>(style, ignoreCase: true, out var parsed) && !int.TryParse(style, CultureInfo.InvariantCulture, out _))
                character = character with { Style = parsed };
            else Fail($"hairStyle \"{style}\" must be one of {string.Join(", ", Enum.GetNames<Scenes.HairStyle>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]))}");
        }
        return ok ? character : null;
    }
}

// ---- the file as written ----

internal sealed class CharactersFile
{
    /// <summary>
    /// Kept as raw elements so that Read can bind each row separately.
    /// </summary>
    public required List<JsonElement> Characters { get; init; }
}

/// <summary>
/// The required members must be present in the JSON. Cap and HairStyle may be left out: a null Cap
/// means no cap, and a null HairStyle keeps the default that goes with the figure.
/// </summary>
internal sealed class CharacterRow
{
    public required string Name { get; init; }
    public required string Figure { get; init; }
    public required int Price { get; init; }
    public required string Shirt { get; init; }
    public required string Hair { get; init; }
    public string? Cap { get; init; }
    public string? HairStyle { get; init; }
}
