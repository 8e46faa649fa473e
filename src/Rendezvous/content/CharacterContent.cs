using System.Globalization;
using System.Text.Json;
using Rendezvous.Platform;

namespace Rendezvous.Content;

/// <summary>A playable character of the selection: its label, body, price and look.</summary>
public sealed record CharacterData(string Name, bool Female, int Price, Color Shirt, Color Hair, Color? Cap);

/// <summary>Reads content/characters.json and checks it; a broken file leaves the built-in pair and a log line.</summary>
public static class CharacterContent
{
    public const string FileName = "characters.json";
    public const int MaxPrice = 100_000;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public static IReadOnlyList<CharacterData> LoadDefault(Log log) => Load(DefaultPath, log);

    public static IReadOnlyList<CharacterData> Load(string path, Log log)
    {
        try
        {
            return Parse(RegularFile.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{FileName}: cannot be read: {e.Message}; offering the built-in characters instead");
            return Fallback;
        }
        catch (ContentException e)
        {
            log.Error(e.Message + "; offering the built-in characters instead");
            return Fallback;
        }
    }

    public static readonly IReadOnlyList<CharacterData> Fallback = new[]
    {
        new CharacterData("Him", false, 0, Color.FromHex("e0603a"), Color.FromHex("5a3a22"), null),
        new CharacterData("Her", true, 0, Color.FromHex("2f6fb3"), Color.FromHex("2b1d16"), null),
    };

    public static IReadOnlyList<CharacterData> Parse(string json, string file = FileName)
    {
        JsonDocument doc = ContentException.ParseJson(json, file);
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("characters", out var array) || array.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{file}: needs a \"characters\" list");
            var list = new List<CharacterData>();
            int i = 0;
            foreach (var item in array.EnumerateArray())
            {
                string where = $"{file}: characters[{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw new ContentException($"{where} must be an object with a name, figure, price and colours");
                string name = Str(item, "name", where);
                if (name.Trim().Length == 0 || name.Length > 14) throw new ContentException($"{where}: name must be 1 to 14 characters");
                string figure = Str(item, "figure", where);
                if (figure is not ("male" or "female")) throw new ContentException($"{where}: figure \"{figure}\" must be \"male\" or \"female\"");
                if (!item.TryGetProperty("price", out var p) || p.ValueKind != JsonValueKind.Number || !p.TryGetInt32(out int price) || price < 0 || price > MaxPrice)
                    throw new ContentException($"{where}: price must be a whole number from 0 to {MaxPrice}");
                var cap = item.TryGetProperty("cap", out _) ? Hex(item, "cap", where) : (Color?)null;
                list.Add(new CharacterData(name, figure == "female", price, Hex(item, "shirt", where), Hex(item, "hair", where), cap));
                i++;
            }
            if (list.Count < 2) throw new ContentException($"{file}: characters has {list.Count} entries; the game needs at least the male and the female character");
            if (list[0].Female || !list[1].Female) throw new ContentException($"{file}: the first character must be \"male\" and the second \"female\", as the levels count them");
            if (list[0].Price != 0) throw new ContentException($"{file}: characters[0].price must be 0; the first character is always owned");
            return list;
        }
    }

    private static string Str(JsonElement item, string field, string where) =>
        item.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException($"{where}: {field} must be a text");

    private static Color Hex(JsonElement item, string field, string where)
    {
        string s = Str(item, field, where);
        if (s.Length != 6 || !int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            throw new ContentException($"{where}: {field} \"{s}\" must be a colour of six hex digits");
        return Color.FromHex(s);
    }
}
