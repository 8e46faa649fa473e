using System.Text.Json;
using System.Text.Json.Nodes;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Scenes;

namespace Rendezvous.Tests.Content;

/// <summary>
/// Every content file is read the one way: all of its slips reported at once, each naming the file
/// and the field, unknown fields refused, and one rule for what stands in when the file is broken.
/// </summary>
public sealed class ContentReaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder and an empty log, and
    /// the counts of logged lines do not mix.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rendezvous-content-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new((string?)null, toConsole: false);

    public ContentReaderTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static string ShippedPath(string name) => Path.Combine(AppContext.BaseDirectory, "content", name);

    /// <summary>
    /// Comments are skipped because JsonNode.Parse refuses them by default. Each call returns a new
    /// tree, which the caller may change without touching another test's.
    /// </summary>
    private static JsonNode Shipped(string name) =>
        JsonNode.Parse(File.ReadAllText(ShippedPath(name)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;

    /// <summary>
    /// Must stay above Slips: static fields are set in the order they are written, and Slips uses
    /// these names in its expected lines.
    /// </summary>
    private static readonly string[] ShotNames = Shipped("stages.json")["shots"]!.AsObject().Select(p => p.Key).ToArray();
    /// <summary>
    /// A shot without props adds nothing, and kinds used by several shots are kept once.
    /// </summary>
    private static readonly string[] PropKinds = Shipped("stages.json")["shots"]!.AsObject()
        .SelectMany(p => p.Value?["props"]?.AsArray() ?? []).Select(p => (string)p!["kind"]!).Distinct().ToArray();

    /// <summary>Per file: three slips in three entries (a bad value, a wrong type, an unknown field) and the line each one gives.</summary>
    private static readonly Dictionary<string, (Action<JsonNode> Break, string[] Lines)> Slips = new()
    {
        ["levels.json"] = (j =>
        {
            // The damage is done to levels 7, 2 and 4, but the lines are expected in level order.
            // Position 6 is level 7, as this file's messages name the level and not the position.
            j["levels"]![6]!["timeLimit"] = 40;
            j["levels"]![1]!["timeLimit"] = "soon";
            j["levels"]![3]!["town"]!["colour"] = "red";
        }, [
            "levels.json: level 2: timeLimit must be a number, not a text",
            "levels.json: level 4: unknown field \"town.colour\" (the fields are seed, style, palette, sun, roads)",
            "levels.json: level 7: timeLimit 40 is outside 90..300",
        ]),
        ["characters.json"] = (j =>
        {
            j["characters"]![0]!["hat"] = "x";
            j["characters"]![1]!["price"] = true;
            j["characters"]![2]!["figure"] = "robot";
        }, [
            "characters.json: characters[0]: unknown field \"hat\"",
            "characters.json: characters[1]: price must be a whole number, not true or false",
            "characters.json: characters[2]: figure \"robot\" must be \"male\" or \"female\"",
        ]),
        ["chats.json"] = (j =>
        {
            // Here the messages give positions from zero: 2, 4 and 11 are levels 3, 5 and 12,
            // which the log test expects to be left without a chat.
            j["levels"]![2]!["messages"] = 5;
            j["levels"]![4]!["mood"] = "shy";
            j["levels"]![11]!["answers"]![0]!["ending"] = "1";
        }, [
            "content/chats.json: levels[2].messages must be a list, not a number",
            "content/chats.json: unknown field \"levels[4].mood\"",
            "content/chats.json: levels[11].answers[0].ending must be a whole number, not a text",
        ]),
        ["stages.json"] = (j =>
        {
            // Shots have names and no numbers, so the first three names in the file are used,
            // whatever they are.
            j["shots"]![ShotNames[0]]!["caption"] = " ";
            j["shots"]![ShotNames[1]]!["camera"]!["fov"] = 5;
            j["shots"]![ShotNames[2]]!["zoom"] = 2;
        }, [
            $"stages.json: shots.{ShotNames[0]}: caption is empty",
            $"stages.json: shots.{ShotNames[1]}: camera.fov 5 is outside 20..90",
            $"stages.json: shots.{ShotNames[2]}: unknown field \"zoom\"",
        ]),
        ["sets.json"] = (j =>
        {
            // The slips sit in different sections, and the third is a whole kind taken out. Some
            // expected lines stop before the end of the message, since only its beginning is
            // compared.
            j["home"]![0]!["color"] = "Sunset";
            j["places"]!["museum"]![1]!["pieces"]![0]!["pitch"] = "up";
            j["places"]!.AsObject().Remove("beach");
        }, [
            "sets.json: home: [0].color \"Sunset\" is neither a palette colour",
            "sets.json: places.museum: [1].pieces[0].pitch must be a number, not a text",
            "sets.json: places has no set for the kind beach",
        ]),
        ["ads.json"] = (j =>
        {
            // One slip in each of three networks, so a reader that stopped at the first bad
            // network would miss the others.
            j["audienceNetwork"]!["banner"]!["colour"] = "red";
            j["admob"]!["banner"]!["fill"] = "sometimes";
            j["videoAdNetwork"]!["video"]!["seconds"] = -3;
        }, [
            "ads.json: unknown field \"audienceNetwork.banner.colour\"",
            "ads.json: admob.banner.fill must be one of \"fills\", \"never\", \"fails\"",
            "ads.json: videoAdNetwork.video.seconds must be a number from 0 to 3600",
        ]),
    };

    /// <summary>
    /// Stages and sets also need the names they may use: shots and prop kinds from the shipped
    /// file, colours from the builder. A name without a case of its own is parsed as ad settings.
    /// </summary>
    private static void Parse(string file, string json)
    {
        switch (file)
        {
            case "levels.json": LevelContent.Parse(json); break;
            case "characters.json": CharacterContent.Parse(json); break;
            case "chats.json": ChatContent.Parse(json); break;
            case "stages.json": StageContent.Parse(json, ShotNames, PropKinds); break;
            case "sets.json": SetContent.Parse(json, SetBuilder.PaletteColours.Keys); break;
            default: AdSettings.Parse(json); break;
        }
    }

    public static TheoryData<string> Files => ["levels.json", "characters.json", "chats.json", "stages.json", "sets.json", "ads.json"];

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_slip_of_a_file_is_reported_at_once_each_naming_the_file_and_the_field(string file)
    {
        var (breakIt, lines) = Slips[file];
        var json = Shipped(file);
        breakIt(json);

        var e = Assert.Throws<ContentException>(() => Parse(file, json.ToJsonString()));

        // The count is checked as well as the lines, so an extra problem set off by one of the
        // slips fails the test.
        Assert.Equal(lines.Length, e.Problems.Count);
        for (int i = 0; i < lines.Length; i++) Assert.StartsWith(lines[i], e.Problems[i]);
        Assert.Equal(string.Join("\n", e.Problems), e.Message);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_field_the_reader_does_not_know_is_refused_wherever_it_is_written(string file)
    {
        var json = Shipped(file);
        // Listed before any field is added, so that the number of objects is fixed for the
        // comparison at the end.
        var objects = Objects(json).ToList();
        foreach (var o in objects) o["zzUnknown"] = 1;

        var e = Assert.Throws<ContentException>(() => Parse(file, json.ToJsonString()));

        // Every object is named: as an unknown field, or where names are free (shots, networks, kinds) as an unknown name.
        string label = file == "chats.json" ? ChatContent.ContentFile : file;
        Assert.All(e.Problems, p => Assert.StartsWith(label + ": ", p));
        // At least as many, not exactly as many: a file with 30 objects must give 30 or more
        // problems that mention the field.
        Assert.True(e.Problems.Count(p => p.Contains("zzUnknown", StringComparison.Ordinal)) >= objects.Count,
            $"{objects.Count} objects, but only these problems:\n{e.Message}");
    }

    /// <summary>
    /// Walks the tree depth first, giving an object before those inside it. Null and plain values
    /// match neither branch and give nothing, while lists are only passed through.
    /// </summary>
    private static IEnumerable<JsonObject> Objects(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            yield return o;
            foreach (var (_, child) in o.ToList())
                foreach (var deeper in Objects(child)) yield return deeper;
        }
        else if (node is JsonArray a)
            foreach (var child in a)
                foreach (var deeper in Objects(child)) yield return deeper;
    }

    /// <summary>
    /// The number 3 in each row is the number of slips made for that file in Slips; the two must
    /// change together.
    /// </summary>
    public static TheoryData<string, string> StandIns => new()
    {
        // file, what the last line of the log says the player gets
        { "levels.json", "levels.json: 3 problems; playing the built-in levels instead" },
        { "characters.json", "characters.json: 3 problems; offering the built-in characters instead" },
        { "chats.json", "content/chats.json: 3 problems; no chat for level 3, 5, 12, which end on the timer; the other levels keep theirs" },
        { "stages.json", "stages.json: 3 problems; the closing scenes show plain shots instead" },
        { "sets.json", "sets.json: 3 problems; the built-in home and meeting places stand in" },
        { "ads.json", "ads.json: 3 problems; using the default ad settings" },
    };

    [Theory]
    [MemberData(nameof(StandIns))]
    public void A_broken_file_logs_every_slip_then_what_stands_in_and_the_game_goes_on(string file, string last)
    {
        var (breakIt, lines) = Slips[file];
        var json = Shipped(file);
        breakIt(json);
        string path = Path.Combine(_folder, file);
        File.WriteAllText(path, json.ToJsonString());

        switch (file)
        {
            case "levels.json":
                // The briefings stand for the levels here: the same texts in the same order mean
                // that the built-in set was loaded.
                Assert.Equal(LevelContent.Fallback().Select(l => l.Briefing), LevelContent.Load(path, _log).Select(l => l.Briefing));
                break;
            case "characters.json":
                Assert.Same(CharacterContent.Fallback, CharacterContent.Load(path, _log));
                break;
            case "chats.json":
                var chats = ChatContent.LoadEach(path, _log);
                // LoadEach keeps a place for every level and leaves null where the chat was
                // broken, so level 3 is found at chats[2].
                Assert.Equal([3, 5, 12], Enumerable.Range(1, 20).Where(level => chats[level - 1] is null));
                break;
            case "stages.json":
                Assert.Empty(StageContent.Load(path, _log, ShotNames, PropKinds));
                break;
            case "sets.json":
                Assert.Same(SetsData.BuiltIn, SetContent.Load(path, _log, SetBuilder.PaletteColours.Keys));
                break;
            default:
                // Loaded first without a player's file, to have settings to compare with. Both
                // loads write to the same log, so the count below also needs the shipped file to
                // give no warning.
                var shipped = AdSettings.Load(ShippedPath(file), null, _log);
                var settings = AdSettings.Load(ShippedPath(file), path, _log);
                // The banner is one of the damaged entries, so equal settings show that the value
                // "sometimes" was not taken over.
                Assert.Equal(shipped.For(AdSettings.AdMob, "banner"), settings.For(AdSettings.AdMob, "banner"));
                break;
        }

        // A file the player writes is theirs to mend, so it is a warning; a shipped file's slip is an error.
        var level = file == "ads.json" ? LogLevel.Warning : LogLevel.Error;
        var said = _log.Recent.Where(r => r.Level == level).Select(r => r.Message).ToList();
        // One line for each slip and one more for what stands in: 3 + 1 = 4.
        Assert.Equal(lines.Length + 1, said.Count);
        for (int i = 0; i < lines.Length; i++) Assert.Contains(lines[i], said[i]);
        Assert.EndsWith(last, said[^1]);
    }

    [Fact]
    public void The_level_count_is_the_one_the_content_and_the_save_count_with()
    {
        // The constants are compared with each other and with the shipped levels, so a level added
        // in only one of these places fails here. For the endings, the answers of the first chat
        // are counted.
        Assert.Equal(GameNumbers.LevelCount, LevelContent.LevelCount);
        Assert.Equal(GameNumbers.LevelCount, ChatContent.LevelCount);
        Assert.Equal(GameNumbers.LevelCount, Rendezvous.Progress.Preferences.LevelCount);
        Assert.Equal(GameNumbers.LevelCount, LevelContent.Load(ShippedPath("levels.json")).Count);
        Assert.Equal(GameNumbers.EndingCount, ChatContent.Load(ChatContent.DefaultPath)[0].Answers.Count);
    }
}
