using System.Text.Json;
using Rendezvous.Platform;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>One level's question to the player and its three answers; the first answer is the good one.</summary>
public sealed record LevelChat(int Level, string Question, IReadOnlyList<string> Answers);

/// <summary>
/// A chat panel per level, read from content/chats.json: the partner's question and three answer
/// buttons. An answer sets the ending choice, closes the panel and starts the closing scene.
/// </summary>
public static class ChatPanelBuilder
{
    public const int LevelCount = 20;
    public const int AnswerCount = 3;
    public const string ContentFile = "content/chats.json";

    private static readonly Color PanelColor = new(0.07f, 0.08f, 0.12f, 0.92f);
    private static readonly Color AnswerColor = Color.FromHex("4a6fd1");
    private static readonly Color TitleColor = Color.FromHex("ffd6e2");
    private static readonly Key[] Shortcuts = [Key.Digit1, Key.Digit2, Key.Digit3];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "chats.json");

    /// <summary>
    /// Builds the panels from the shipped file. A broken file is logged and leaves the levels
    /// without a chat, so they end on their timer instead of the scene failing to build.
    /// </summary>
    public static GameObject[] Build(Scene scene, GameObject canvas, FadePanelScript director, Log log)
    {
        IReadOnlyList<LevelChat> chats;
        try { chats = Load(DefaultPath); }
        catch (InvalidDataException e)
        {
            log.Error(e.Message);
            return [];
        }
        return Build(scene, canvas, director, chats);
    }

    /// <summary>One inactive panel per chat, named ChatPanel1, ChatPanel2... in order.</summary>
    public static GameObject[] Build(Scene scene, GameObject canvas, FadePanelScript director, IReadOnlyList<LevelChat> chats,
        string partnerLabel = "Partner :")
    {
        var panels = new GameObject[chats.Count];
        for (int i = 0; i < chats.Count; i++) panels[i] = BuildPanel(scene, canvas, director, chats[i], i + 1, partnerLabel);
        return panels;
    }

    private static GameObject BuildPanel(Scene scene, GameObject canvas, FadePanelScript director, LevelChat chat, int number, string partnerLabel)
    {
        var panel = scene.Create($"ChatPanel{number}", canvas);
        panel.AddComponent(new Image { Color = PanelColor, CornerRadius = 18, BlocksPointer = true })
            .At(0.5f, 1f, 0, -24, 920, 300);
        panel.SetActive(false);

        var title = scene.Create("Title", panel);
        title.AddComponent(new Text { Content = $"{partnerLabel} {chat.Question}", FontSize = 26, Bold = true, Color = TitleColor })
            .At(0.5f, 0f, 0, 16, 860, 74);

        for (int k = 1; k <= AnswerCount; k++)
        {
            int choice = k;
            var answer = scene.Create($"Answer{k}", panel);
            var button = answer.AddComponent(new Button
            {
                Label = $"{k}. {chat.Answers[k - 1]}",
                LabelSize = 21,
                Color = AnswerColor,
                CornerRadius = 14,
                Shortcut = Shortcuts[k - 1],
            });
            button.At(0.5f, 0f, 0, 102 + (k - 1) * 62, 820, 52);
            button.OnClick(() =>
            {
                // The choice must be set before the closing scene starts: the scene reads it at its first step.
                Choose(director, choice);
                panel.SetActive(false);
                director.FadePanelEndFunction();
            });
        }
        return panel;
    }

    private static void Choose(FadePanelScript director, int choice)
    {
        switch (choice)
        {
            case 1: director.LevelCompleteValueFunction(); break;
            case 2: director.LevelFailed1ValueFunction(); break;
            default: director.LevelFailed2ValueFunction(); break;
        }
    }

    // ---- the content file ----

    /// <summary>Reads and checks a chats file; every problem names the file and the field.</summary>
    public static IReadOnlyList<LevelChat> Load(string path)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
        return Parse(json, path);
    }

    public static IReadOnlyList<LevelChat> Parse(string json, string source = ContentFile)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: is not valid JSON: {e.Message}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var levels))
                throw Problem(source, "levels", "is missing");
            if (levels.ValueKind != JsonValueKind.Array)
                throw Problem(source, "levels", "must be a list");
            if (levels.GetArrayLength() != LevelCount)
                throw Problem(source, "levels", $"has {levels.GetArrayLength()} entries; the game has {LevelCount} levels");

            var chats = new List<LevelChat>(LevelCount);
            int i = 0;
            foreach (var entry in levels.EnumerateArray())
            {
                string at = $"levels[{i}]";
                if (entry.ValueKind != JsonValueKind.Object) throw Problem(source, at, "must be an object");

                if (!entry.TryGetProperty("level", out var levelNumber) || levelNumber.ValueKind != JsonValueKind.Number
                    || !levelNumber.TryGetInt32(out int level))
                    throw Problem(source, at + ".level", "must be a whole number");
                if (level != i + 1) throw Problem(source, at + ".level", $"is {level}; the entries go in level order, so it must be {i + 1}");

                string question = Text(entry, "question", source, at + ".question");

                if (!entry.TryGetProperty("answers", out var answers) || answers.ValueKind != JsonValueKind.Array)
                    throw Problem(source, at + ".answers", "must be a list");
                if (answers.GetArrayLength() != AnswerCount)
                    throw Problem(source, at + ".answers", $"has {answers.GetArrayLength()} entries; every question has {AnswerCount}");
                var texts = new string[AnswerCount];
                int k = 0;
                foreach (var answer in answers.EnumerateArray())
                {
                    string field = $"{at}.answers[{k}]";
                    if (answer.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(answer.GetString()))
                        throw Problem(source, field, "must be a text that is not empty");
                    texts[k++] = answer.GetString()!.Trim();
                }

                chats.Add(new LevelChat(level, question, texts));
                i++;
            }
            return chats;
        }
    }

    private static string Text(JsonElement entry, string name, string source, string field)
    {
        if (!entry.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            throw Problem(source, field, "must be a text that is not empty");
        return value.GetString()!.Trim();
    }

    private static InvalidDataException Problem(string source, string field, string what) => new($"{source}: {field} {what}");
}
