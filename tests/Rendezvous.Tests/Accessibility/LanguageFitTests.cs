/*
 * Starts the game in a chosen language and text size, sets the window size, and measures texts
 * against their boxes with the Check and EachPanel helpers of TextSizeTests. Set has to run before
 * the first scene, so that the panels are built in that language and size. Panels are first
 * checked as they stand; Into then puts texts that appear only at certain moments into their own
 * labels. Misfits gather in one faults list that is asserted empty at the end, so a failing run
 * names them all, while the counts of texts looked at keep a run that found nothing from passing.
 */
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;
using Rendezvous.Tests.Play;

namespace Rendezvous.Tests.Accessibility;

/// <summary>
/// Every text in each language in its box, in windows from 800×600 to 1920×1080: the panels as built, and the texts
/// that come and go (goals, the strip's tag, reasons, notices, every line of every chat) put into the
/// box that shows them. German words run long, so this is where a button or a bubble would clip.
/// </summary>
public sealed class LanguageFitTests
{
    /// <summary>
    /// The columns are language, window width, window height and text size in percent. English has
    /// one row at the usual size; the German rows add the larger and smaller windows and the
    /// doubled text.
    /// </summary>
    public static TheoryData<string, int, int, int> Sizes() => new()
    {
        { "en", 1280, 720, 100 },
        { "de", 1280, 720, 100 },
        { "de", 1920, 1080, 100 },
        { "de", 1280, 720, 200 },
        { "de", 1920, 1080, 200 },
        { "de", 800, 600, 200 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_front_end_text_fits_its_box_in_each_language_and_window(string language, int width, int height, int percent)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app => Set(app, language, percent));
        game.App.Ui.SetScreenSize(width, height);
        game.Frames(2);
        // Strings is static and so shared by the whole process; this confirms that the language
        // asked for is the one in force before anything is measured.
        Assert.Equal(language, Strings.Code);
        var faults = new List<string>();
        // EachPanel opens the canvas's panels one at a time and returns how many texts it
        // measured. Without the lower bound, an empty canvas would yield no faults and pass.
        Assert.True(TextSizeTests.EachPanel(game, faults) > 100, "the front end shows its texts");

        // The texts a panel shows only at a moment, each in the box that shows it.
        Into(game, "Canvas/LevelSelectionPanel", "LockedHint", faults, Strings.Format("days.locked", 20, 19));
        Into(game, "Canvas/NoRewardPanel", "Window/Text", faults, Strings.Get("coins.skipped"), Strings.Get("coins.failed"), Strings.Get("coins.stopped"));
        Into(game, "Canvas/PlayerSelectionPanel", "CharacterCaption", faults,
            "Lacy · " + Strings.Get("select.free"), "Lacy · " + Strings.Format("select.price", 300), Strings.Format("select.character", 3) + " · " + Strings.Get("select.yours"));
        Into(game, "Canvas/MainMenuPanel", "Greeting", faults, Strings.Format("menu.welcome", "Maximilianeum16"));
        Into(game, "Canvas/SettingPanel", "Window/OpenFailedNotice", faults, Strings.Format("settings.noBrowser", "https://rendezvous-game.example/privacy"));
        // Picks the label with the most characters, not the widest when drawn; among equals the
        // first wins. The swap message below uses it twice, to make that line as long as the
        // bindings allow.
        string longest = KeyLabels().OrderByDescending(l => l.Length).First();
        Into(game, "Canvas/ControlsPanel", "Window/Notice", faults, Strings.Format("controls.pressNew", longest, "Backspace"),
            Strings.Format("controls.swapped", longest, "Backspace", longest, "Backspace"), Strings.Format("controls.fixedKey", "Backspace", longest),
            Strings.Get("controls.defaultsDone"), Strings.Get("controls.notice"));
        Into(game, "Canvas/MainMenuPanel", "StoreNotice/Text", faults, Strings.Get("store.loadFailed"), Strings.Get("store.saveFailed"), Strings.Get("store.noSaving"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_text_of_play_fits_its_box_in_each_language_and_window(string language, int width, int height, int percent)
    {
        using var play = new LevelPlay(11, before: app => Set(app, language, percent));
        var game = play.Game;
        game.App.Ui.SetScreenSize(width, height);
        var faults = new List<string>();
        // The HUD is checked in its running state, so the player is woken and a second of play
        // passes first. EachPanel comes after, since it switches the panels on and off.
        play.WakeUp();
        game.Seconds(1);
        Assert.True(TextSizeTests.Check(game, game.Find("Canvas"), faults) > 5, "the HUD shows its texts");
        Assert.True(TextSizeTests.EachPanel(game, faults) > 20, "the panels in play show their texts");

        const string Controls = "Canvas/GamePlayPanel/PlayControls";
        // The keys come from the English table and each is looked up in the language in force, so
        // a goal added to that table is checked here without a change to this test.
        Into(game, Controls, "ObjectiveText", faults, Keys("goal.").Select(Strings.Get).ToArray());
        Into(game, Controls, "GuideStrip/Strip/Tag/Text", faults, Keys("strip.").Select(k => $"◀ {Strings.Get(k)} · 999+ m").ToArray());
        // Levels with no briefing fall back to an empty string and are dropped, since there is
        // nothing to measure for them.
        Into(game, Controls, "BriefingBanner/Text", faults, Enumerable.Range(1, 20).Select(l => Strings.Or($"level.{l}.briefing", "")).Where(b => b.Length > 0).ToArray());
        Into(game, "Canvas/GameOverPanel", "Reason", faults, Strings.Get("end.timeUp"), Strings.Get("end.badAnswer"));
        Into(game, "Canvas/GameOverPanel", "StarsNote", faults, Strings.Format("end.bestOnDay", "★★★"));
        Into(game, "Canvas/LevelCompletePanel", "StarsNote", faults, Strings.Format("end.bestStands", 3, 1));
        Into(game, "Canvas/LevelCompletePanel", "TimeLeft", faults, Strings.Format("end.timeLeft", "10:00"));
        Into(game, "Canvas/CaptionPlate", "Caption", faults, Strings.Get("captions.alarm"), Strings.Get("captions.engine"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_line_of_every_chat_fits_its_bubble_in_each_language_and_window(string language, int width, int height, int percent)
    {
        using var play = new LevelPlay(1, before: app => Set(app, language, percent));
        var game = play.Game;
        game.App.Ui.SetScreenSize(width, height);
        game.Frames(1);
        var canvas = game.Find("Canvas");
        var faults = new List<string>();
        int texts = 0;
        // The canvas of level 1 holds the chat panels of all twenty levels, so one game serves the
        // whole loop.
        for (int level = 1; level <= 20; level++)
        {
            // Set up: each panel opened alone, each of its bubbles shown alone, then the question with its answers in place of the button that reads on.
            var panel = canvas.FindChild($"ChatPanel{level}")!;
            panel.SetActive(true);
            var messages = panel.FindChild("Messages")!.Children.ToList();
            var question = panel.FindChild("Question")!;
            // Hidden first so that each bubble can be shown by itself. The panel has to be open by
            // now, because Check passes over whatever is not active in the hierarchy.
            foreach (var message in messages) message.SetActive(false);
            foreach (var message in messages)
            {
                message.SetActive(true);
                texts += TextSizeTests.Check(game, message, faults);
                message.SetActive(false);
            }
            // The question comes in place of the button that reads on, as it does when read to its end.
            var next = panel.FindChild("NextButton")!;
            // Check also reports sibling buttons that run into each other, so the button that
            // reads on must be hidden before the answers are measured.
            next.SetActive(false);
            question.SetActive(true);
            texts += TextSizeTests.Check(game, panel, faults);
            question.SetActive(false);
            next.SetActive(true);
            panel.SetActive(false);
        }
        // Asks for more than 100 texts, an average of over five for each of the twenty chats.
        Assert.True(texts > 20 * 5, "the chats show their lines");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_extras_and_loading_screens_fit_in_each_language_and_window(string language, int width, int height, int percent)
    {
        var faults = new List<string>();
        // Each scene gets a game of its own, disposed before the next starts, while the faults of
        // both go into one list.
        foreach (string scene in new[] { SceneNames.Extras, SceneNames.Loading })
        {
            using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: scene, beforeFirstScene: app => Set(app, language, percent));
            game.App.Ui.SetScreenSize(width, height);
            game.Frames(2);
            Assert.True(TextSizeTests.Check(game, game.Find("Canvas"), faults) >= 2, $"the {scene} screen shows its texts");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The size is stored before Apply, which reads it from the store. The percentage must be one
    /// the game offers (100, 125, 150 or 200): another, such as 175, is read as the usual size, and
    /// the test would then measure the wrong one.
    /// </summary>
    private static void Set(App app, string language, int percent)
    {
        app.Store.SetInt(StoredDisplay.TextSizeKey, percent);
        StoredDisplay.Apply(app);
        Strings.Choose(app, language);
    }

    /// <summary>Puts each text into the label at <paramref name="label"/> of the panel (opened for it, a set-up) and checks it there.</summary>
    private static void Into(HeadlessGame game, string panelPath, string label, List<string> faults, params string[] texts)
    {
        var panel = game.Find(panelPath);
        // A label that has been moved or renamed stops the test here with its path, instead of
        // going unmeasured.
        var target = panel.Find(label) ?? throw new InvalidOperationException($"no {label} under {panelPath}");
        var text = target.GetComponent<Text>()!;
        // Two of the values are called ActiveSelf, so the tuple gives neither that name: Item1 is
        // the panel's flag and Item2 the label's.
        var was = (panel.ActiveSelf, target.ActiveSelf, text.Content);
        // Check skips a label with any inactive parent, so the label and each parent below the
        // panel are switched on, and then the panel itself. For "Window/Text" that means Text,
        // then Window.
        for (var up = target; up is not null && up != panel; up = up.Parent) up.SetActive(true);
        panel.SetActive(true);
        foreach (string t in texts)
        {
            text.Content = t;
            TextSizeTests.Check(game, target, faults);
        }
        // Puts back the label's content and the flags of label and panel, so that a later call on
        // the same panel, such as the two on MainMenuPanel, finds them as they were.
        text.Content = was.Content;
        target.SetActive(was.Item2);
        panel.SetActive(was.Item1);
    }

    /// <summary>
    /// Reads the English file itself to list its keys, comparing prefixes ordinally so that the
    /// machine's culture has no say in the match.
    /// </summary>
    private static IEnumerable<string> Keys(string prefix) =>
        StringsFile.Parse(File.ReadAllText(StringTables.PathOf(Strings.English)), "strings.en.json").Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal));

    private static IEnumerable<string> KeyLabels() => Frontend.KeyBindings.Actions.Select(a => a.Label);
}
