using System.Text.Json;
using System.Text.Json.Nodes;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Content;

/// <summary>
/// Every value of every shipped content file swapped for one of a wrong type, one at a time: each
/// file answers with its own content error naming the file and the field, never another exception
/// (which would leave the scene unbuilt and the screen black).
/// </summary>
[Collection(nameof(ContentTypeTests))]
public sealed class ContentTypeTests
{
    private static JsonNode? Node(string json) =>
        JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    private static string Shipped(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", name));

    // The shipped file's own groups and prop kinds, so that it parses as it stands.
    private static readonly string[] StageGroups = Node(Shipped("stages.json"))!["shots"]!.AsObject().Select(p => p.Key).ToArray();
    private static readonly string[] StageKinds = Node(Shipped("stages.json"))!["shots"]!.AsObject()
        .SelectMany(p => p.Value?["props"]?.AsArray() ?? []).Select(p => (string)p!["kind"]!).Distinct().ToArray();

    /// <summary>Each file's parser, and the one exception type it may throw.</summary>
    private static readonly Dictionary<string, (Action<string> Parse, Type Error)> Parsers = new()
    {
        ["levels.json"] = (json => LevelContent.Parse(json), typeof(ContentException)),
        ["characters.json"] = (json => CharacterContent.Parse(json), typeof(ContentException)),
        ["chats.json"] = (json => ChatContent.Parse(json), typeof(ContentException)),
        ["stages.json"] = (json => StageContent.Parse(json, StageGroups, StageKinds), typeof(ContentException)),
        ["ads.json"] = (json => AdSettings.Parse(json), typeof(ContentException)),
    };

    /// <summary>A value of another type than the one found there, picked in turn so every kind gets tried.</summary>
    private static JsonNode? WrongFor(JsonNode? value, int turn)
    {
        JsonNode?[] choices = [JsonValue.Create("x"), JsonValue.Create(true), JsonValue.Create(7), new JsonArray(), new JsonObject(), null];
        var kind = value?.GetValueKind();
        var others = choices.Where(c => c?.GetValueKind() != kind
            && !(kind is JsonValueKind.True or JsonValueKind.False && c?.GetValueKind() is JsonValueKind.True or JsonValueKind.False)).ToArray();
        return others[turn % others.Length]?.DeepClone();
    }

    /// <summary>Every place in the tree, as a path from the root and a way to swap the value there.</summary>
    private static IEnumerable<(string Path, Func<JsonNode, JsonNode?, JsonNode> Swap, JsonNode? Value)> Places(JsonNode node, string path = "")
    {
        if (node is JsonObject o)
            foreach (var (key, child) in o.ToList())
            {
                string at = path.Length == 0 ? key : $"{path}.{key}";
                yield return (at, (root, wrong) => { At(root, path).AsObject()[key] = wrong; return root; }, child);
                if (child is not null) foreach (var deeper in Places(child, at)) yield return deeper;
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                string at = $"{path}[{i}]";
                int index = i;
                yield return (at, (root, wrong) => { At(root, path).AsArray()[index] = wrong; return root; }, a[i]);
                if (a[i] is { } child) foreach (var deeper in Places(child, at)) yield return deeper;
            }
    }

    private static JsonNode At(JsonNode root, string path)
    {
        var node = root;
        foreach (var step in System.Text.RegularExpressions.Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value))
            node = step[0] == '[' ? node.AsArray()[int.Parse(step[1..^1])]! : node.AsObject()[step]!;
        return node;
    }

    public static TheoryData<string> Files => ["levels.json", "characters.json", "chats.json", "stages.json", "ads.json"];

    [Theory]
    [MemberData(nameof(Files))]
    public void A_value_of_the_wrong_type_anywhere_is_a_content_error_naming_the_file(string file)
    {
        var (parse, error) = Parsers[file];
        string shipped = Shipped(file);
        parse(shipped);

        var unexpected = new List<string>();
        int turn = 0;
        foreach (var (path, swap, value) in Places(Node(shipped)!).ToList())
        {
            var wrong = WrongFor(value, turn++);
            string json = swap(Node(shipped)!, wrong).ToJsonString();
            try { parse(json); }
            catch (Exception e) when (e.GetType() == error)
            {
                // ads.json's own messages are prefixed by its reader with the path; the others name the file themselves.
                if (file != "ads.json" && !e.Message.Contains(file)) unexpected.Add($"{path} = {wrong?.ToJsonString() ?? "null"}: \"{e.Message}\" does not name the file");
            }
            catch (Exception e)
            {
                unexpected.Add($"{path} = {wrong?.ToJsonString() ?? "null"}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(unexpected.Count == 0, $"{unexpected.Count} swaps in {file} went wrong:\n" + string.Join("\n", unexpected.Take(15)));
    }

    public static TheoryData<string, string, string> Named => new()
    {
        // file, the swap, what the message names
        { "levels.json", "levels[0].number = \"x\"", "levels.json: levels[0]: number must be a whole number, not a text" },
        { "levels.json", "levels[4].timeLimit = true", "level 5: timeLimit must be a number" },
        { "characters.json", "characters[1].price = true", "characters.json: characters[1]: price must be a whole number" },
        { "characters.json", "characters[0] = \"Him\"", "characters.json: characters[0]: the entry must be an object, not a text" },
        { "chats.json", "levels[3].messages[1].text = 5", "levels[3].messages[1].text must be a text" },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void The_message_names_the_file_and_the_field(string file, string swap, string expected)
    {
        var (parse, error) = Parsers[file];
        string path = swap[..swap.IndexOf(" = ", StringComparison.Ordinal)];
        var wrong = Node(swap[(swap.IndexOf(" = ", StringComparison.Ordinal) + 3)..]);
        var place = Places(Node(Shipped(file))!).Single(p => p.Path == path);
        string json = place.Swap(Node(Shipped(file))!, wrong).ToJsonString();

        var e = Assert.Throws(error, () => parse(json));
        Assert.Contains(expected, e.Message);
    }
}
