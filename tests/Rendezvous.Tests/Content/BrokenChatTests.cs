/*
 * Builds the chat panels from a damaged copy of the shipped chats file and checks which levels
 * still have a chat. Each row of Breaks names its damage in words; the test's switch matches those
 * words exactly, so both must change together. The copy goes to a temporary file under a fresh
 * name, which Dispose removes after each row.
 */
using System.Text.Json.Nodes;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Scenes;
using Rendezvous.Tests.Platform;

namespace Rendezvous.Tests.Content;

/// <summary>A slip in one level's chat costs that level its chat, not all twenty.</summary>
public sealed class BrokenChatTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "rendezvous-chats-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(_file);

    public static TheoryData<string, int[]> Breaks => new()
    {
        // what is broken, and the levels left without a chat
        { "level 3's messages are a number", [3] },
        { "level 7 is a text, level 12's answer ending a text", [7, 12] },
        { "the file is not JSON", Enumerable.Range(1, 20).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Only_the_levels_a_broken_chats_file_breaks_lose_their_chat(string what, int[] without)
    {
        var root = JsonNode.Parse(File.ReadAllText(ChatContent.DefaultPath))!;
        var levels = root["levels"]!.AsArray();
        switch (what)
        {
            // List positions count from zero, so levels[2] is level 3.
            case "level 3's messages are a number": levels[2]!["messages"] = 5; break;
            case "level 7 is a text, level 12's answer ending a text":
                levels[6] = "seven";
                levels[11]!["answers"]![0]!["ending"] = "1";
                break;
        }
        // The damage that is not JSON cannot be made in the parsed tree, so it has no case above
        // and is written here as raw text.
        File.WriteAllText(_file, what == "the file is not JSON" ? "{ levels: [" : root.ToJsonString());

        GameObject[] panels = [];
        using var game = TestGame.Start(scene =>
        {
            var canvas = scene.Create("Canvas");
            panels = ChatPanelBuilder.Build(scene, canvas, _file, scene.App.Log);
        });
        game.Frames(1);

        Assert.Equal(20, panels.Length);
        for (int level = 1; level <= 20; level++)
        {
            Assert.Equal(ChatPanelBuilder.PanelName(level), panels[level - 1].Name);
            // Every level keeps its panel; the first answer button is the sign that a chat was
            // built into it.
            bool hasChat = panels[level - 1].FindChild(ChatPanelBuilder.AnswerName(1)) is not null;
            Assert.Equal(!without.Contains(level), hasChat);
        }
        var errors = game.App.Log.Recent.Where(r => r.Level == LogLevel.Error).Select(r => r.Message).ToList();
        Assert.All(errors, e => Assert.StartsWith(ChatContent.ContentFile, e));
        // For the second row the error must contain "no chat for level 7, 12". The row that loses
        // all 20 is left out of this check.
        if (without.Length < 20) Assert.Contains(errors, e => e.Contains($"no chat for level {string.Join(", ", without)}"));
    }
}
