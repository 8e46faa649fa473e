using System.Globalization;
using System.Text.Json;
using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Languages;

/// <summary>
/// Every text the player reads, looked up by key in the strings table of the chosen language
/// (content/strings.LANG.json). English is the whole table; another language may miss a key, and
/// then the English text shows and the log names the key once.
/// </summary>
public static class Strings
{
    /// <summary>The store's key for the chosen language's code.</summary>
    public const string StoreKey = "Language";
    public const string English = "en";

    /// <summary>The languages the game ships, in the order the settings offer them, each with its own name for itself.</summary>
    public static IReadOnlyList<(string Code, string Name)> Languages => [(English, "English"), ("de", "Deutsch")];

    public static string Get(string key) => Tables.Get(key);

    /// <summary>A content file's text in the chosen language: <paramref name="english"/> is the text as the file writes it.</summary>
    public static string Or(string key, string english) => Tables.Or(key, english);

    /// <summary>The text of <paramref name="key"/> with {0}, {1} ... filled in, numbers written the one way whatever the machine's culture.</summary>
    public static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>A level's briefing as the player reads it: levels.json writes the English.</summary>
    public static string BriefingOf(Content.LevelData level) => Or($"level.{level.Number}.briefing", level.Briefing);

    /// <summary>A closing shot's caption as the player reads it: stages.json writes the English.</summary>
    public static string CaptionOf(Content.StageShot shot) => Or($"shot.{shot.Group}.caption", shot.Caption);

    /// <summary>The chosen language's code ("en", "de").</summary>
    public static string Code => Tables.Code;

    /// <summary>
    /// Where a content file's texts live in the chosen language: "chats.json" becomes "chats.de.json"
    /// beside it when that file is there, the English file otherwise.
    /// </summary>
    public static string Localized(string englishPath)
    {
        string code = Code;
        if (code == English) return englishPath;
        string companion = Path.ChangeExtension(englishPath, code + Path.GetExtension(englishPath));
        return File.Exists(companion) ? companion : englishPath;
    }

    /// <summary>Reads the stored choice when the app starts, so no text is looked up before it is known.</summary>
    public static void Apply(App app) => Use(app, app.Store.GetString(StoreKey, English));

    /// <summary>Chooses a language for this run and keeps the choice in the store; the next text looked up is in it.</summary>
    public static void Choose(App app, string code)
    {
        if (!Languages.Any(l => l.Code == code))
        {
            app.Log.Warning($"there is no language \"{code}\"; the game stays in {Code}");
            return;
        }
        app.Store.SetString(StoreKey, code);
        Use(app, code);
    }

    private static void Use(App app, string code)
    {
        var tables = new StringTables();
        tables.Load(app, code);
        _current = new Owned(app, tables);
    }

    // The running app's tables, with the app they belong to. A test that runs beside an app, on a
    // thread of its own and with no app of its own, reads English: it never touches another app's
    // store or its kept objects, and only ever reads this one reference.
    private sealed record Owned(App App, StringTables Tables);

    private static volatile Owned? _current;

    internal static void ResetStatics() => _current = null;

    private static readonly Lazy<StringTables> EnglishTables = new(StringTables.EnglishOnly);

    private static StringTables Tables =>
        _current is { } current && ReferenceEquals(current.App, App.Current) ? current.Tables : EnglishTables.Value;
}

/// <summary>The strings tables one app reads: English, and the chosen language over it.</summary>
public sealed class StringTables
{
    public const string FilePrefix = "strings.";

    private IReadOnlyDictionary<string, string> _english = new Dictionary<string, string>();
    private IReadOnlyDictionary<string, string> _chosen = new Dictionary<string, string>();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Log? _log;

    public bool Loaded { get; private set; }
    public string Code { get; private set; } = Strings.English;

    public static string PathOf(string code) => Path.Combine(AppContext.BaseDirectory, "content", FilePrefix + code + ".json");

    /// <summary>An English table outside any app (a builder under test); it reports nothing.</summary>
    public static StringTables EnglishOnly()
    {
        var tables = new StringTables { _english = StringsFile.Read(PathOf(Strings.English), null) ?? new Dictionary<string, string>() };
        tables._chosen = tables._english;
        tables.Loaded = true;
        return tables;
    }

    /// <summary>Tables given whole, for a check of how a missing text is told; <paramref name="log"/> hears of it.</summary>
    public static StringTables Of(Log log, string code, IReadOnlyDictionary<string, string> english, IReadOnlyDictionary<string, string> chosen) =>
        new() { _log = log, Code = code, _english = english, _chosen = code == Strings.English ? english : chosen, Loaded = true };

    public void Load(App app, string code)
    {
        _log = app.Log;
        if (!Strings.Languages.Any(l => l.Code == code))
        {
            app.Log.Warning($"the stored language \"{code}\" is not one the game has; it speaks English");
            code = Strings.English;
        }
        if (!Loaded) _english = StringsFile.Read(PathOf(Strings.English), app.Log) ?? new Dictionary<string, string>();
        _chosen = code == Strings.English ? _english : StringsFile.Read(PathOf(code), app.Log) ?? new Dictionary<string, string>();
        lock (_reported) _reported.Clear();
        Code = code;
        Loaded = true;
    }

    // The first scene is built while the menu's gallery is read on another core, and both may find the same text missing.
    private bool FirstReport(string key)
    {
        lock (_reported) return _reported.Add(key);
    }

    public string Or(string key, string english)
    {
        if (ReferenceEquals(_chosen, _english)) return english;
        if (_chosen.TryGetValue(key, out var text)) return text;
        if (FirstReport(key)) _log?.Warning($"strings.{Code}.json has no text for \"{key}\"; it shows in English");
        return english;
    }

    public string Get(string key)
    {
        if (_chosen.TryGetValue(key, out var text)) return text;
        if (_english.TryGetValue(key, out text))
        {
            if (FirstReport(key)) _log?.Warning($"strings.{Code}.json has no text for \"{key}\"; it shows in English");
            return text;
        }
        if (FirstReport(key)) _log?.Error($"strings.{Strings.English}.json has no text for \"{key}\"; the key shows instead");
        return key;
    }
}

/// <summary>
/// Reads one strings file: a JSON object of keys and their texts ("menu.play": "Play"). A key that
/// is not a text is named with the file and refused alone; the rest of the file is used.
/// </summary>
public static class StringsFile
{
    public static IReadOnlyDictionary<string, string>? Read(string path, Log? log)
    {
        string file = "content/" + Path.GetFileName(path);
        if (log is null)
        {
            try { return Parse(RegularFile.ReadAllText(path), file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException) { return null; }
        }
        var read = ContentReader.Load<Table>(path, file, log, (root, p) => Read(root, p), used => used ?? new Table(), t =>
            t.Texts.Count == 0 ? "its texts show in English" : $"the other {t.Texts.Count} texts are used, the rest show in English");
        return read.Texts;
    }

    /// <summary>The table in <paramref name="json"/>, or a <see cref="ContentException"/> naming every field at fault.</summary>
    public static IReadOnlyDictionary<string, string> Parse(string json, string file) => ContentReader.Parse<Table>(json, file, Read).Texts;

    private static Table? Read(JsonElement root, ContentProblems problems)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"is {ContentReader.Describe(root)}; it must be an object of keys and their texts");
            return null;
        }
        var table = new Table();
        foreach (var entry in root.EnumerateObject())
        {
            if (entry.Name.StartsWith('_')) continue; // notes to translators
            if (entry.Value.ValueKind != JsonValueKind.String)
                problems.Add($"{entry.Name} is {ContentReader.Describe(entry.Value)}; it must be a text");
            else if (!table.Texts.TryAdd(entry.Name, entry.Value.GetString()!))
                problems.Add($"{entry.Name} is written twice");
        }
        return table;
    }

    public sealed class Table
    {
        public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);
    }
}
