using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Rendezvous.Platform;

/// <summary>Turns a content file's JSON into what the game uses, adding every problem it meets; null when nothing can be used.</summary>
public delegate T? ContentParse<T>(JsonElement root, ContentProblems problems) where T : class;

/// <summary>
/// How every content file is read: opened as a plain file only, parsed as JSON with comments and
/// trailing commas allowed for writers, each entry checked against the rows of a source-generated
/// JSON context (an unknown field, a field missing or of the wrong type is a problem at its path)
/// and only then read into its row. Problems are collected, never thrown one by one.
/// </summary>
public static class ContentReader
{
    private static readonly JsonDocumentOptions Writers = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads content from text; any problem throws one <see cref="ContentException"/> holding them all.</summary>
    public static T Parse<T>(string text, string file, ContentParse<T> parse) where T : class
    {
        var problems = new ContentProblems(file);
        var value = Attempt(text, problems, parse);
        if (problems.Count > 0 || value is null) throw Refusal(problems);
        return value;
    }

    /// <summary>Reads content from a file; any problem, including a file that cannot be opened, throws one <see cref="ContentException"/>.</summary>
    public static T Read<T>(string path, string file, ContentParse<T> parse) where T : class
    {
        var problems = new ContentProblems(file);
        string? text = ReadText(path, problems);
        var value = text is null ? null : Attempt(text, problems, parse);
        if (problems.Count > 0 || value is null) throw Refusal(problems);
        return value;
    }

    /// <summary>
    /// The one fallback rule of every content file. A file without a problem is used as written.
    /// Otherwise every problem is logged, one line each naming the file and the field, and then what
    /// stands in: <paramref name="standIn"/> is given what the file's reader could still use (for
    /// a file read entry by entry, the entries without a problem; for others, nothing) and makes
    /// the file's built-in stand-in from it. The game never stops for content.
    /// </summary>
    /// <param name="instead">Says what the player gets instead, for the log's last line.</param>
    /// <param name="level">An error for the files the game ships; a warning for a file the player wrote.</param>
    public static T Load<T>(string path, string file, Log log, ContentParse<T> parse, Func<T?, T> standIn, Func<T, string> instead,
        LogLevel level = LogLevel.Error) where T : class
    {
        var problems = new ContentProblems(file);
        string? text = ReadText(path, problems);
        var value = text is null ? null : Attempt(text, problems, parse);
        if (problems.Count == 0 && value is not null) return value;
        if (problems.Count == 0) problems.Add("cannot be used");

        var used = standIn(value);
        if (problems.Count == 1) log.Write(level, $"{problems.Lines[0]}; {instead(used)}");
        else
        {
            foreach (string line in problems.Lines) log.Write(level, line);
            log.Write(level, $"{file}: {problems.Count} problems; {instead(used)}");
        }
        return used;
    }

    private static ContentException Refusal(ContentProblems problems)
    {
        if (problems.Count == 0) problems.Add("cannot be used");
        return problems.ToException();
    }

    private static string? ReadText(string path, ContentProblems problems)
    {
        try
        {
            return RegularFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"cannot be read: {e.Message}");
            return null;
        }
    }

    private static T? Attempt<T>(string text, ContentProblems problems, ContentParse<T> parse) where T : class
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Writers);
        }
        catch (JsonException e)
        {
            problems.Add($"is not valid JSON (line {(e.LineNumber ?? 0) + 1}): {FirstLine(e.Message)}");
            return null;
        }
        using (doc) return parse(doc.RootElement, problems);
    }

    /// <summary>
    /// Reads one entry of a file into its row. Every field that is unknown, missing or of the
    /// wrong type is added as a problem of the entry <paramref name="where"/>, at its path from
    /// <paramref name="path"/>. The row is null when a field is missing or of the wrong type; an
    /// unknown field is refused but leaves the row readable, so the checks go on to the rest.
    /// </summary>
    public static T? Row<T>(JsonElement element, JsonTypeInfo<T> info, ContentProblems problems, string where = "", string path = "") where T : class
    {
        if (!Check(element, info, problems, where, path)) return null;
        try
        {
            return element.Deserialize(info);
        }
        catch (JsonException e)
        {
            // The check above knows every shape the rows take; this is a last guard, not a path the files take.
            problems.Add(where, $"{Subject(where, path)} cannot be read: {FirstLine(e.Message)}");
            return null;
        }
    }

    /// <summary>Checks a value against its row type, adding every problem; false when it cannot be read into the row.</summary>
    private static bool Check(JsonElement e, JsonTypeInfo info, ContentProblems p, string where, string path)
    {
        var type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        if (type == typeof(JsonElement)) return true;

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String || Wrong(p, where, path, "a text", e);
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False || Wrong(p, where, path, "true or false", e);
        if (type == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _) || Wrong(p, where, path, "a whole number", e);
        if (type == typeof(float) || type == typeof(double))
        {
            if (e.ValueKind != JsonValueKind.Number) return Wrong(p, where, path, "a number", e);
            if (e.TryGetDouble(out double d) && double.IsFinite(d) && (type == typeof(double) || Math.Abs(d) <= float.MaxValue)) return true;
            p.Add(where, $"{Subject(where, path)} {e.GetRawText()} is out of range");
            return false;
        }

        bool readable = true;
        if (info.Kind == JsonTypeInfoKind.Enumerable)
        {
            if (e.ValueKind != JsonValueKind.Array) return Wrong(p, where, path, "a list", e);
            var item = info.Options.GetTypeInfo(info.ElementType!);
            int i = 0;
            foreach (var element in e.EnumerateArray()) readable &= CheckItem(element, item, p, where, $"{path}[{i++}]");
        }
        else if (info.Kind == JsonTypeInfoKind.Dictionary)
        {
            if (e.ValueKind != JsonValueKind.Object) return Wrong(p, where, path, "an object", e);
            var value = info.Options.GetTypeInfo(info.ElementType!);
            foreach (var property in e.EnumerateObject()) readable &= CheckItem(property.Value, value, p, where, Name(path, property.Name));
        }
        else if (info.Kind == JsonTypeInfoKind.Object)
        {
            if (e.ValueKind != JsonValueKind.Object) return Wrong(p, where, path, "an object", e);
            foreach (var property in e.EnumerateObject())
            {
                var known = Find(info, property.Name);
                string at = Name(path, property.Name);
                if (known is null)
                    p.Add(where, $"unknown field \"{at}\" (the fields are {string.Join(", ", info.Properties.Select(f => f.Name))})");
                else if (property.Value.ValueKind != JsonValueKind.Null)
                    readable &= Check(property.Value, info.Options.GetTypeInfo(known.PropertyType), p, where, at);
                else if (known.IsRequired)
                    readable = Missing(p, where, at);
                else if (known.PropertyType.IsValueType && Nullable.GetUnderlyingType(known.PropertyType) is null)
                    readable = Wrong(p, where, at, Expected(info.Options.GetTypeInfo(known.PropertyType)), property.Value);
            }
            foreach (var field in info.Properties)
                if (field.IsRequired && !e.TryGetProperty(field.Name, out _)) readable = Missing(p, where, Name(path, field.Name));
        }
        return readable;
    }

    /// <summary>An item of a list or a map: an empty one is a problem like any value of the wrong type.</summary>
    private static bool CheckItem(JsonElement e, JsonTypeInfo info, ContentProblems p, string where, string path) =>
        e.ValueKind == JsonValueKind.Null && info.Type != typeof(JsonElement) ? Wrong(p, where, path, Expected(info), e) : Check(e, info, p, where, path);

    private static bool Missing(ContentProblems p, string where, string path)
    {
        p.Add(where, $"{path} is missing");
        return false;
    }

    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        foreach (var property in info.Properties)
            if (property.Name == name) return property;
        return null;
    }

    private static string Expected(JsonTypeInfo info)
    {
        var type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        if (type == typeof(string)) return "a text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        return info.Kind == JsonTypeInfoKind.Enumerable ? "a list" : "an object";
    }

    /// <summary>Adds the problem of a value of the wrong type; always false, for the checks to return.</summary>
    private static bool Wrong(ContentProblems p, string where, string path, string expected, JsonElement found)
    {
        p.Add(where, $"{Subject(where, path)} must be {expected}, not {(found.ValueKind == JsonValueKind.Number && expected != "a whole number" ? "a number" : Describe(found))}");
        return false;
    }

    private static string Subject(string where, string path) => path.Length > 0 ? path : where.Length > 0 ? "the entry" : "the file";

    private static string Name(string path, string field) => path.Length == 0 ? field : $"{path}.{field}";

    /// <summary>What a value is, in a writer's words; a number is shown as written.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "empty",
    };

    private static string FirstLine(string message) => message.Split('\n')[0];

    /// <summary>A number for a message, as a writer would write it.</summary>
    public static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
