/*
 * Checks that a chosen language reaches the menus, levels and chats, that it is kept, and that a
 * missing or malformed text falls back to English or is reported. Some tests drive a headless game
 * through its widgets. Others hand small JSON texts, or the shipped content files, straight to the
 * parsers and tables. Where a fault has to be reported rather than thrown, the test reads the
 * log's recent records back. The shipped languages are compared key by key against English, with
 * Blanks reducing each text to its sorted placeholders.
 */
using System.Text.RegularExpressions;
using Rendezvous.Content;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.FrontEnd;

/// <summary>
/// The language choice in the settings, the strings tables behind every text, and what a
/// missing or broken text does.
/// </summary>
public sealed partial class LanguageTests
{
    private const string Page = "Canvas/SettingPanel/Window";

    [Fact]
    public void German_is_chosen_in_the_settings_shown_at_once_on_the_same_window_and_kept()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition);
        game.Frames(2);
        Assert.Equal("Play", game.Get<Button>("Canvas/MainMenuPanel/PlayButton").Label);
        game.Click("Canvas/MainMenuPanel/SettingButton");
        var drop = game.Get<Dropdown>($"{Page}/LanguageDropdown");
        Assert.Equal(["English", "Deutsch"], drop.Options);
        Assert.Equal(0, drop.Value);

        // Index 1 is "Deutsch" in the options just checked. Setting the value has to act as the
        // player's pick, since nothing else in this test applies the language.
        drop.Value = 1;
        game.Frames(2);
        // The menu is built again in German, back on the window the choice was made in.
        Assert.True(game.IsActive("Canvas/SettingPanel"));
        Assert.Equal("Einstellungen", game.Text($"{Page}/Title"));
        // The dropdown is looked up again because drop belongs to the menu from before the
        // rebuild.
        Assert.Equal(1, game.Get<Dropdown>($"{Page}/LanguageDropdown").Value);
        Assert.Equal("de", game.App.Store.GetString(Strings.StoreKey));
        game.Click($"{Page}/DisplayButton");
        Assert.Equal("Anzeige", game.Text("Canvas/DisplayPanel/Window/Title"));
        Assert.Equal("Fenstergröße", game.Text("Canvas/DisplayPanel/Window/WindowSizeLabel"));
        game.Click("Canvas/DisplayPanel/Window/DoneButton");
        game.Click($"{Page}/DoneButton");
        Assert.Equal("Spielen", game.Get<Button>("Canvas/MainMenuPanel/PlayButton").Label);

        // Nothing chooses German again after the restart, so the label can only come from the
        // stored choice.
        game.Restart();
        game.Frames(2);
        Assert.Equal("Spielen", game.Get<Button>("Canvas/MainMenuPanel/PlayButton").Label);
    }

    [Fact]
    public void A_level_in_German_shows_its_briefing_goal_and_chat_in_German()
    {
        // The language is set in the callback, without the settings window. The briefing, the chat
        // title and the objective are then checked separately, so a text that ignores the language
        // shows up by itself.
        using var play = new Play.LevelPlay(1, before: app => Strings.Choose(app, "de"));
        play.WakeUp();
        play.Game.Seconds(2);
        Assert.StartsWith("Dein erstes Date!", play.Game.Text("Canvas/GamePlayPanel/PlayControls/BriefingBanner/Text"));
        Assert.Equal("Date 1 · Eine freie Stunde", play.Game.Text("Canvas/ChatPanel1/Title"));
        Assert.Contains("Umkleide", play.Game.Text("Canvas/GamePlayPanel/PlayControls/ObjectiveText"));
    }

    [Fact]
    public void A_text_missing_in_a_language_shows_in_English_with_one_log_line_naming_its_key()
    {
        using var stream = new MemoryStream();
        using var log = new Log(stream);
        // The first dictionary is English, the second German. "menu.play" is only in the first and
        // so has to fall back, while "menu.quit" is in both and must leave no trace in the log.
        var tables = StringTables.Of(log, "de", new Dictionary<string, string> { ["menu.play"] = "Play", ["menu.quit"] = "Quit" },
            new Dictionary<string, string> { ["menu.quit"] = "Beenden" });
        Assert.Equal("Beenden", tables.Get("menu.quit"));
        Assert.Equal("Play", tables.Get("menu.play"));
        // Asked for a second time on purpose: the log must still hold a single line for this key.
        Assert.Equal("Play", tables.Get("menu.play"));
        // Or takes the English text from its caller, for keys the English table does not hold. Get
        // has no such text to fall back on, so a key in neither table comes back as itself.
        Assert.Equal("Dinner for two", tables.Or("level.5.briefing", "Dinner for two"));
        Assert.Equal("menu.gone", tables.Get("menu.gone"));
        var lines = log.Recent.Select(r => r.Message).ToList();
        Assert.Single(lines, l => l.Contains("\"menu.play\"", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("\"level.5.briefing\"", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("\"menu.gone\"", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("menu.quit", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are a root that is not an object, a value that is not a text, a key given twice
    /// and a text cut off after the colon. The repeated key is refused, so neither "Spielen" nor
    /// "Los" wins silently.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "content/strings.de.json: is a list; it must be an object of keys and their texts")]
    [InlineData("{ \"menu.play\": 3 }", "content/strings.de.json: menu.play is 3; it must be a text")]
    [InlineData("{ \"menu.play\": \"Spielen\", \"menu.play\": \"Los\" }", "content/strings.de.json: menu.play is written twice")]
    [InlineData("{ \"menu.play\": ", "content/strings.de.json: is not valid JSON")]
    public void A_broken_strings_file_is_a_content_error_naming_the_file_and_the_field(string json, string problem)
    {
        var e = Assert.Throws<ContentException>(() => StringsFile.Parse(json, "content/strings.de.json"));
        // Only the start of the first problem is compared, so the message may go on with further
        // detail.
        Assert.StartsWith(problem, e.Problems[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_entry_of_a_strings_file_is_logged_and_the_rest_of_the_file_is_used()
    {
        using var dir = new Audio.TempTree("strings");
        string path = Path.Combine(dir.Root, "strings.de.json");
        // The file is valid JSON with one value of the wrong type. Parse throws on such a value,
        // whereas Read must drop that entry, log it and return the others.
        File.WriteAllText(path, "{ \"menu.play\": \"Spielen\", \"menu.quit\": false }");
        using var stream = new MemoryStream();
        using var log = new Log(stream);
        var read = StringsFile.Read(path, log)!;
        Assert.Equal("Spielen", read["menu.play"]);
        Assert.False(read.ContainsKey("menu.quit"));
        // The file lies in a temporary directory, yet the message names it under content/, so the
        // log shows the content name and not the full path.
        Assert.Contains(log.Recent, r => r.Level == LogLevel.Error && r.Message.StartsWith("content/strings.de.json: menu.quit is true or false", StringComparison.Ordinal));
    }

    /// <summary>Each shipped language has every English key, no key English lacks, and the same blanks to fill ({0}, {W}).</summary>
    [Fact]
    public void Every_shipped_language_has_every_text_with_the_same_blanks()
    {
        var english = StringsFile.Parse(File.ReadAllText(StringTables.PathOf(Strings.English)), "strings.en.json");
        var levels = LevelContent.LoadDefault(new Log((string?)null, toConsole: false));
        // Read as plain JSON because only the property names under "shots" are needed, to form the
        // caption keys.
        using var stages = System.Text.Json.JsonDocument.Parse(File.ReadAllText(StageContent.DefaultPath));
        var shots = stages.RootElement.GetProperty("shots").EnumerateObject().Select(p => p.Name).ToList();
        foreach (var (code, _) in Strings.Languages.Where(l => l.Code != Strings.English))
        {
            var own = StringsFile.Parse(File.ReadAllText(StringTables.PathOf(code)), $"strings.{code}.json");
            var characters = CharacterContent.LoadDefault(new Log((string?)null, toConsole: false));
            // These texts have their English outside the English strings table, so their keys are
            // built from the content: level 5 gives "level.5.briefing", and the character at index
            // 2 gives "character.3.name". They are required of each language, and they do not
            // count as unknown.
            var content = levels.Select(l => $"level.{l.Number}.briefing").Concat(shots.Select(s => $"shot.{s}.caption"))
                .Concat(characters.Select((_, i) => $"character.{i + 1}.name")).ToList();
            var missing = english.Keys.Concat(content).Where(k => !own.ContainsKey(k)).ToList();
            var unknown = own.Keys.Where(k => !english.ContainsKey(k) && !content.Contains(k)).ToList();
            Assert.True(missing.Count == 0, $"{code} lacks: {string.Join(", ", missing)}");
            Assert.True(unknown.Count == 0, $"{code} has keys English has not: {string.Join(", ", unknown)}");
            // Looking up own[key] cannot fail here, because the check for missing keys has already
            // passed. Keep that check ahead of this loop and the next.
            foreach (var (key, text) in english)
                Assert.True(Blanks(text).SequenceEqual(Blanks(own[key])), $"{code}: {key} has the blanks {string.Join(" ", Blanks(own[key]))}, English {string.Join(" ", Blanks(text))}");
            foreach (var level in levels)
                Assert.True(own[$"level.{level.Number}.briefing"].Length <= LevelContent.MaxBriefingLength, $"{code}: level {level.Number}'s briefing is too long");

            // The chats of the language read without a slip, and each level's answers lead to the English ones' endings.
            var chats = ChatContent.Load(Path.ChangeExtension(ChatContent.DefaultPath, code + ".json"));
            var englishChats = ChatContent.Load(ChatContent.DefaultPath);
            for (int i = 0; i < chats.Count; i++)
            {
                // Endings are compared in order, answer by answer, so answers swapped or dropped
                // in translation fail even if each text reads well.
                Assert.Equal(englishChats[i].Answers.Select(a => a.Ending), chats[i].Answers.Select(a => a.Ending));
                Assert.Equal(englishChats[i].Messages.Select(m => m.FromPlayer), chats[i].Messages.Select(m => m.FromPlayer));
            }
        }
    }

    [Fact]
    public void A_level_the_languages_chats_file_gets_wrong_keeps_its_English_chat()
    {
        using var dir = new Audio.TempTree("chats");
        string english = Path.Combine(dir.Root, "chats.json");
        File.Copy(ChatContent.DefaultPath, english);
        // ChangeExtension replaces only what follows the last dot, so a path ending in chats.json
        // becomes one ending in chats.de.json.
        var german = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.ChangeExtension(ChatContent.DefaultPath, "de.json")))!;
        // The list counts from zero, so index 1 is level 2. A number where the messages belong
        // spoils that level and leaves the rest of the file sound.
        german["levels"]![1]!["messages"] = 5;
        File.WriteAllText(Path.Combine(dir.Root, "chats.de.json"), german.ToJsonString());

        GameObject[] panels = [];
        using var game = Tests.Platform.TestGame.Start(scene =>
        {
            // The language is chosen before the panels are built. Build gets only the English
            // path, and the German file is found beside it.
            Strings.Choose(scene.App, "de");
            panels = Scenes.ChatPanelBuilder.Build(scene, scene.Create("Canvas"), english, scene.App.Log);
        });
        game.Frames(1);
        string Title(int level) => panels[level - 1].FindChild("Title")!.GetComponent<Text>()!.Content;
        Assert.Equal("Date 1 · Eine freie Stunde", Title(1));
        // The days on both sides of the broken one stay German, which shows that the fallback
        // works level by level and not for the whole file.
        Assert.Equal("Date 2 · The invitation", Title(2));
        Assert.Equal("Date 3 · Auf Mayas Party", Title(3));
        Assert.Contains(game.App.Log.Recent, r => r.Message == "chats.de.json: the chat of level 2 shows in English");
    }

    [Theory]
    [InlineData("--language de", "de", null)]
    [InlineData("--language=en", "en", null)]
    [InlineData("", null, null)]
    [InlineData("--language fr", null, "--language wants one of en, de, not \"fr\"")]
    [InlineData("--language", null, "--language needs a value")]
    public void The_language_flag_takes_a_language_the_game_has(string line, string? language, string? error)
    {
        // Dropping empty entries turns "" into no arguments at all, not one empty argument. The
        // lambda knows only HOME, so no other variable of the machine running the test gets in
        // this way.
        var result = Rendezvous.Desktop.CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), name => name == "HOME" ? "/home/ada" : null);
        Assert.Equal(error, result.Error);
        Assert.Equal(language, result.Options?.Language);
    }

    /// <summary>
    /// Sorting lets a translation move its blanks: "{W} of {0}" matches "{0} of {W}". Repeats are
    /// kept, so a blank used twice in English must be used twice in the other language too.
    /// </summary>
    private static IEnumerable<string> Blanks(string text) => BlankPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);

    /// <summary>
    /// Matches from an opening brace to the next closing one, so anything written inside, such as a
    /// number format, is part of the comparison.
    /// </summary>
    [GeneratedRegex(@"\{[^}]*\}")]
    private static partial Regex BlankPattern();
}
