using System.Text.Json;
using System.Text.Json.Serialization;
using Rendezvous.Platform;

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

/// <summary>
/// Reads content/chats.json and checks every field; a problem names the file and the field. The
/// file is read level by level: a slip in one level's chat takes only that level's chat away.
/// </summary>
public static class ChatContent
{
    public const int LevelCount = GameNumbers.LevelCount;
    public const int AnswerCount = GameNumbers.EndingCount;
    public const int MinMessages = 4;
    public const int MaxMessages = 8;
    public const string ContentFile = "content/chats.json";
    public const string PartnerSpeaker = "partner";
    public const string PlayerSpeaker = "player";

    // An answer button shows one line; longer texts would run past its edges.
    public const int MaxAnswerLength = 48;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "chats.json");

    /// <summary>Every level's chat, or a <see cref="ContentException"/> naming every problem of the file.</summary>
    public static IReadOnlyList<LevelChat> Load(string path) => ContentReader.Read(path, ContentFile, Read)!;

    public static IReadOnlyList<LevelChat> Parse(string json, string source = ContentFile) => ContentReader.Parse(json, source, Read)!;

    /// <summary>
    /// The chat of each level, or null for a level whose entry is broken; every problem is logged.
    /// A file that cannot be read, is not JSON, or has no list of levels leaves every level without one.
    /// </summary>
    public static LevelChat?[] LoadEach(string path, Log log) =>
        ContentReader.Load<LevelChat?[]>(path, ContentFile, log, Read, read => read ?? new LevelChat?[LevelCount], Instead);

    private static string Instead(LevelChat?[] chats)
    {
        var missing = Enumerable.Range(1, chats.Length).Where(level => chats[level - 1] is null).ToList();
        if (missing.Count == chats.Length) return "no level has a chat, so every level ends on its timer";
        if (missing.Count == 0) return "every level keeps its chat";
        return $"no chat for level {string.Join(", ", missing)}, which end{(missing.Count == 1 ? "s" : "")} on the timer; the other levels keep theirs";
    }

    private static LevelChat?[]? Read(JsonElement root, ContentProblems problems)
    {
        var file = ContentReader.Row(root, ContentJson.Default.ChatsFile, problems);
        if (file is null) return null;
        if (file.Levels.Count != LevelCount)
            problems.Add($"levels has {file.Levels.Count} entries; the game has {LevelCount} levels");

        var chats = new LevelChat?[LevelCount];
        for (int i = 0; i < Math.Min(LevelCount, file.Levels.Count); i++)
        {
            string at = $"levels[{i}]";
            int before = problems.Count;
            var row = ContentReader.Row(file.Levels[i], ContentJson.Default.ChatRow, problems, path: at);
            var chat = row is null ? null : Level(row, i, at, problems);
            chats[i] = problems.Count == before ? chat : null;
        }
        return chats;
    }

    private static LevelChat Level(ChatRow row, int i, string at, ContentProblems p)
    {
        if (row.Level != i + 1) p.Add($"{at}.level is {row.Level}; the entries go in level order, so it must be {i + 1}");
        string title = Text(row.Title, $"{at}.title", p);

        int count = row.Messages.Count;
        if (count < MinMessages || count > MaxMessages)
            p.Add($"{at}.messages has {count} entries; a chat has {MinMessages} to {MaxMessages} messages");
        var lines = new List<ChatLine>(count);
        for (int k = 0; k < count; k++)
        {
            var message = row.Messages[k];
            string field = $"{at}.messages[{k}]";
            if (message.From != PartnerSpeaker && message.From != PlayerSpeaker)
                p.Add($"{field}.from is \"{message.From}\"; it must be \"{PartnerSpeaker}\" or \"{PlayerSpeaker}\"");
            bool fromPlayer = message.From == PlayerSpeaker;
            if (k > 0 && lines[k - 1].FromPlayer == fromPlayer)
                p.Add($"{field}.from is the same speaker as the message before; the two take turns");
            lines.Add(new ChatLine(fromPlayer, Text(message.Text, field + ".text", p)));
        }

        string question = Text(row.Question, $"{at}.question", p);

        if (row.Answers.Count != AnswerCount)
            p.Add($"{at}.answers has {row.Answers.Count} entries; every question has {AnswerCount}");
        var answers = new List<ChatAnswer>(AnswerCount);
        for (int k = 0; k < row.Answers.Count; k++)
        {
            var answer = row.Answers[k];
            string field = $"{at}.answers[{k}]";
            if (answer.Ending < 1 || answer.Ending > AnswerCount) p.Add($"{field}.ending must be 1, 2 or 3");
            else if (answers.Any(a => a.Ending == answer.Ending)) p.Add($"{field}.ending is {answer.Ending} again; each ending has one answer");
            string text = Text(answer.Text, field + ".text", p);
            if (text.Length > MaxAnswerLength)
                p.Add($"{field}.text has {text.Length} characters; an answer fits one line of {MaxAnswerLength}");
            answers.Add(new ChatAnswer(answer.Ending, text));
        }
        return new LevelChat(row.Level, title, lines, question, answers);
    }

    private static string Text(string value, string field, ContentProblems p)
    {
        if (string.IsNullOrWhiteSpace(value)) p.Add($"{field} must be a text that is not empty");
        return value.Trim();
    }
}

// ---- the file as written ----

internal sealed class ChatsFile
{
    /// <summary>A note to writers at the top of the file.</summary>
    [JsonPropertyName("_about")]
    public string? About { get; init; }

    public required List<JsonElement> Levels { get; init; }
}

internal sealed class ChatRow
{
    public required int Level { get; init; }
    public required string Title { get; init; }
    public required List<MessageRow> Messages { get; init; }
    public required string Question { get; init; }
    public required List<AnswerRow> Answers { get; init; }
}

internal sealed class MessageRow
{
    public required string From { get; init; }
    public required string Text { get; init; }
}

internal sealed class AnswerRow
{
    public required int Ending { get; init; }
    public required string Text { get; init; }
}
