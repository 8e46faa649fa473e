using System.Text.Json;

namespace Rendezvous.Content;

/// <summary>One line of a chat and who says it.</summary>
public sealed record ChatLine(bool FromPlayer, string Text);

/// <summary>An answer button: its text, and the ending (1 good, 2 and 3 bad) that it leads to.</summary>
public sealed record ChatAnswer(int Ending, string Text);

/// <summary>
/// One level's conversation at the meeting point: a heading, the lines in the order they are read,
/// the partner's closing question, and the answers in their order on screen.
/// </summary>
public sealed record LevelChat(int Level, string Title, IReadOnlyList<ChatLine> Messages, string Question, IReadOnlyList<ChatAnswer> Answers);

/// <summary>Reads content/chats.json and checks every field; a problem names the file and the field.</summary>
public static class ChatContent
{
    public const int LevelCount = 20;
    public const int AnswerCount = 3;
    public const int MinMessages = 4;
    public const int MaxMessages = 8;
    public const string ContentFile = "content/chats.json";
    public const string PartnerSpeaker = "partner";
    public const string PlayerSpeaker = "player";

    // An answer button shows one line; longer texts would run past its edges.
    public const int MaxAnswerLength = 48;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "chats.json");

    public static IReadOnlyList<LevelChat> Load(string path)
    {
        string json;
        try { json = Rendezvous.Platform.RegularFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
        return Parse(json, path);
    }

    public static IReadOnlyList<LevelChat> Parse(string json, string source = ContentFile)
    {
        var problems = new List<string>();
        var chats = ParseEach(json, source, problems);
        if (problems.Count > 0) throw new InvalidDataException(problems[0]);
        return chats!;
    }

    /// <summary>
    /// The chat of each level, or null for a level whose entry is broken, with every problem found
    /// in the order of the file. A slip in one level's chat takes only that level's chat away; a
    /// file that is not JSON, or has no list of levels, takes them all.
    /// </summary>
    public static LevelChat?[] ParseEach(string json, string source, List<string> problems)
    {
        var chats = new LevelChat?[LevelCount];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add($"{source}: is not valid JSON: {e.Message}");
            return chats;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var levels))
            {
                problems.Add(Problem(source, "levels", "is missing").Message);
                return chats;
            }
            if (levels.ValueKind != JsonValueKind.Array)
            {
                problems.Add(Problem(source, "levels", "must be a list").Message);
                return chats;
            }
            if (levels.GetArrayLength() != LevelCount)
                problems.Add(Problem(source, "levels", $"has {levels.GetArrayLength()} entries; the game has {LevelCount} levels").Message);

            int i = 0;
            foreach (var entry in levels.EnumerateArray())
            {
                if (i == LevelCount) break;
                try { chats[i] = Level(entry, i, source); }
                catch (InvalidDataException e) { problems.Add(e.Message); }
                i++;
            }
            return chats;
        }
    }

    private static LevelChat Level(JsonElement entry, int i, string source)
    {
        string at = $"levels[{i}]";
        if (entry.ValueKind != JsonValueKind.Object) throw Problem(source, at, "must be an object");

        if (!entry.TryGetProperty("level", out var levelNumber) || levelNumber.ValueKind != JsonValueKind.Number
            || !levelNumber.TryGetInt32(out int level))
            throw Problem(source, at + ".level", "must be a whole number");
        if (level != i + 1) throw Problem(source, at + ".level", $"is {level}; the entries go in level order, so it must be {i + 1}");

        string title = Text(entry, "title", source, at + ".title");
        var messages = Messages(entry, source, at + ".messages");
        string question = Text(entry, "question", source, at + ".question");
        var answers = Answers(entry, source, at + ".answers");
        return new LevelChat(level, title, messages, question, answers);
    }

    private static List<ChatLine> Messages(JsonElement entry, string source, string at)
    {
        if (!entry.TryGetProperty("messages", out var list) || list.ValueKind != JsonValueKind.Array)
            throw Problem(source, at, "must be a list");
        int count = list.GetArrayLength();
        if (count < MinMessages || count > MaxMessages)
            throw Problem(source, at, $"has {count} entries; a chat has {MinMessages} to {MaxMessages} messages");

        var lines = new List<ChatLine>(count);
        int k = 0;
        foreach (var message in list.EnumerateArray())
        {
            string field = $"{at}[{k}]";
            if (message.ValueKind != JsonValueKind.Object) throw Problem(source, field, "must be an object");
            string from = Text(message, "from", source, field + ".from");
            if (from != PartnerSpeaker && from != PlayerSpeaker)
                throw Problem(source, field + ".from", $"is \"{from}\"; it must be \"{PartnerSpeaker}\" or \"{PlayerSpeaker}\"");
            bool fromPlayer = from == PlayerSpeaker;
            if (k > 0 && lines[k - 1].FromPlayer == fromPlayer)
                throw Problem(source, field + ".from", "is the same speaker as the message before; the two take turns");
            lines.Add(new ChatLine(fromPlayer, Text(message, "text", source, field + ".text")));
            k++;
        }
        return lines;
    }

    private static List<ChatAnswer> Answers(JsonElement entry, string source, string at)
    {
        if (!entry.TryGetProperty("answers", out var list) || list.ValueKind != JsonValueKind.Array)
            throw Problem(source, at, "must be a list");
        if (list.GetArrayLength() != AnswerCount)
            throw Problem(source, at, $"has {list.GetArrayLength()} entries; every question has {AnswerCount}");

        var answers = new List<ChatAnswer>(AnswerCount);
        int k = 0;
        foreach (var answer in list.EnumerateArray())
        {
            string field = $"{at}[{k}]";
            if (answer.ValueKind != JsonValueKind.Object) throw Problem(source, field, "must be an object");
            if (!answer.TryGetProperty("ending", out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int ending)
                || ending < 1 || ending > AnswerCount)
                throw Problem(source, field + ".ending", $"must be 1, 2 or 3");
            if (answers.Any(a => a.Ending == ending))
                throw Problem(source, field + ".ending", $"is {ending} again; each ending has one answer");
            string text = Text(answer, "text", source, field + ".text");
            if (text.Length > MaxAnswerLength)
                throw Problem(source, field + ".text", $"has {text.Length} characters; an answer fits one line of {MaxAnswerLength}");
            answers.Add(new ChatAnswer(ending, text));
            k++;
        }
        return answers;
    }

    private static string Text(JsonElement entry, string name, string source, string field)
    {
        if (!entry.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            throw Problem(source, field, "must be a text that is not empty");
        return value.GetString()!.Trim();
    }

    private static InvalidDataException Problem(string source, string field, string what) => new($"{source}: {field} {what}");
}
