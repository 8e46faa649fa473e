/*
 * Checks how seen endings are recorded and how the gallery and the replay behave on top of that
 * record. Where endings have to be seen already, the tests write the store entries themselves
 * instead of playing the days, and do so before the gallery is opened. From there they click, tap
 * keys or use the pad to start a replay, stop it or turn pages, and read the scene name, the focus
 * and the gallery's zero-based Page. Others ask the album for a shot, measure the gallery's texts,
 * or start the replay scene with nothing to replay.
 */
using Rendezvous.Frontend;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;
using Rendezvous.Story;

namespace Rendezvous.Tests.Memories;

public sealed class MemoriesTests
{
    private const string Panel = "Canvas/MemoriesPanel";

    [Fact]
    public void A_memory_is_written_once_and_only_for_the_days_and_endings_there_are()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition);
        var store = game.App.Store;
        // True means that the memory is new: the first call writes the entry, and the second finds
        // it there and returns false.
        Assert.True(Progress.Memories.Remember(store, game.App.Log, 4, 2));
        Assert.False(Progress.Memories.Remember(store, game.App.Log, 4, 2));
        Assert.Equal(1, store.GetInt("Memory.Day4.Ending2"));
        // Pairs just outside the limits: days run from 1 to 20 and endings from 1 to 3, so day 21
        // or ending 4 is refused and leaves no key behind.
        foreach (var (day, ending) in new[] { (0, 1), (21, 1), (4, 0), (4, 4), (-1, -1) })
        {
            Assert.False(Progress.Memories.Remember(store, game.App.Log, day, ending));
            Assert.False(store.HasKey(Progress.Memories.Key(day, ending)));
        }
        // Only the pair 4, 2 is counted; neither the repeat nor the refused pairs added to it.
        Assert.Equal(1, Progress.Memories.Count(store));
    }

    [Theory]
    [InlineData(1, 1, "Cofe")]                  // the cafe shot over the coffee table: its camera wins
    [InlineData(7, 2, "NightSceneLevel7")]      // night falls over the party
    [InlineData(8, 1, "BirthdayPartyLevel8")]   // two cuts: the last one's group
    [InlineData(9, 3, "SitLevel9")]             // the walk is switched off in the cut
    [InlineData(12, 1, "OtherFriendLevel12")]   // two groups at once in the opening
    [InlineData(17, 1, "AllCarScene")]          // no cut at all
    [InlineData(5, 1, "Meat")]                  // the grill over the table, though the table came on after it
    [InlineData(13, 1, "AllPartyDance")]        // the cafe is gone again by the second cut
    public void The_picture_and_caption_come_from_the_shot_on_screen_when_the_ending_finishes(int day, int ending, string shot)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition);
        // The album is worked out from the prop kinds, without playing the day. Single also
        // requires exactly one entry for the day and ending.
        var album = MemoryAlbum.Load(game.App.Log, new Scenes.PropKit(game.Scene).Kinds);
        Assert.Equal(shot, album.Single(e => e.Day == day && e.Ending == ending).Shot);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("skip")]
    [InlineData("pad")]
    [InlineData("enter")]
    public void A_replay_stopped_early_goes_back_to_the_gallery(string how)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition);
        // Set up: day 5's good ending was seen on an earlier run.
        game.App.Store.SetInt("Memory.Day5.Ending1", 1);
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/MemoriesButton");
        // Day 5 is on the second page, so one turn brings its tile within reach of the click.
        game.Click($"{Panel}/NextButton");
        game.Click($"{Panel}/Day5/Ending1");
        game.Until(() => game.SceneName == SceneNames.Memory, 2, "the replay opens");
        game.Seconds(1);
        switch (how)
        {
            case "escape": game.Tap(Key.Escape); break;
            case "skip": game.Click("MemoryCanvas/SkipButton"); break;
            case "pad": game.TapPad(PadButton.B); break;
            // Takes the "enter" row.
            default: game.Tap(Key.Enter); break;
        }
        // The wait is limited to one second, to hold the replay to stopping on the input and not
        // by running to its end.
        game.Until(() => game.SceneName == SceneNames.MainMenu, 1, "back at once");
        game.Frames(2);
        Assert.True(game.IsActive($"{Panel}/Day5"), "the gallery opens on the day's page");
        // Pages count from zero, so 1 is the second page, the one the replay was started from.
        Assert.Equal(1, game.Get<MemoriesGallery>(Panel).Page);
    }

    [Fact]
    public void The_keys_move_over_the_seen_endings_only_and_Enter_plays_one()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition);
        // Set up: two of day 1's endings were seen before.
        game.App.Store.SetInt("Memory.Day1.Ending1", 1);
        game.App.Store.SetInt("Memory.Day1.Ending3", 1);
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/MemoriesButton");
        var navigator = game.Get<MenuNavigator>("MenuManager");
        // With nothing focused by the mouse click, Down goes to the first seen ending. Right then
        // passes over the locked Ending2 and lands on Ending3.
        game.Tap(Key.Down);
        Assert.Equal("Ending1", navigator.Focused?.GameObject.Name);
        game.Tap(Key.Right);
        Assert.Equal("Ending3", navigator.Focused?.GameObject.Name);
        game.Tap(Key.Enter);
        game.Until(() => game.SceneName == SceneNames.Memory, 2, "the replay opens");
        // The choice is held in an object the app keeps, so it can still be read after the menu
        // scene has given way to the replay.
        Assert.Equal(3, game.App.Kept<MemoryReplayRequest>().Ending);
        game.Tap(Key.Escape);
        game.Until(() => game.SceneName == SceneNames.MainMenu, 1, "back");
        game.Frames(2);
        // The bumpers turn the page forward and back, from 0 to 1 and to 0 again.
        game.TapPad(PadButton.RightBumper);
        Assert.Equal(1, game.Get<MemoriesGallery>(Panel).Page);
        game.TapPad(PadButton.LeftBumper);
        Assert.Equal(0, game.Get<MemoriesGallery>(Panel).Page);
        game.Tap(Key.Escape);
        Assert.True(game.IsActive("Canvas/MainMenuPanel"), "Escape in the gallery goes back to the main panel");
    }

    [Theory]
    [InlineData(100)]
    [InlineData(200)]
    public void Every_caption_and_locked_tile_fits_its_tile_at_each_text_size(int percent)
    {
        // The text size is stored and applied before the first scene, so the gallery is built with
        // it. Each day gets the ending 1 + day % 3: day 1 gets 2, day 2 gets 3 and day 3 gets 1,
        // which leaves two locked tiles beside one seen tile on a day.
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Store.SetInt(StoredDisplay.TextSizeKey, percent);
            StoredDisplay.Apply(app);
            // Set up: half the endings seen, so both kinds of tile show on every day.
            for (int day = 1; day <= 20; day++) app.Store.SetInt(Progress.Memories.Key(day, 1 + day % 3), 1);
        });
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/MemoriesButton");
        float scale = game.App.Services.Display.TextScale;
        // Falls back to a rough width when the Gui has no measure of its own.
        var measure = game.App.Gui.TextMeasure ?? TextFit.RoughWidth;
        var faults = new List<string>();
        int looked = 0;
        for (int page = 0; page < MemoriesGallery.Pages; page++)
        {
            // Pages are set directly, as the layout is under test here and not the buttons.
            game.Get<MemoriesGallery>(Panel).ShowPage(page);
            var texts = new List<Text>();
            game.Find(Panel).GetComponentsInChildren(texts);
            foreach (var text in texts.Where(t => t.IsActiveAndEnabled && t.Content.Length > 0))
            {
                var r = text.Rect;
                float drawn = TextFit.Size(text.Content, text.FontSize, scale, r.Width, r.Height, text.Wrap, measure);
                looked++;
                // A text fails in two ways: it overflows its box at the size drawn, or it was
                // shrunk below its own font size to fit. The 0.01 allows for float rounding.
                if (!TextFit.Fits(text.Content, drawn, r.Width, r.Height, text.Wrap, measure) || drawn < text.FontSize - 0.01f)
                    faults.Add($"\"{text.Content}\" ({text.GameObject.Path}) at {drawn:0.#} in {r.Width:0}x{r.Height:0}");
            }
        }
        // Without this a gallery that showed no texts would pass, as there would be nothing to
        // find fault with.
        Assert.True(looked > 60, "the gallery shows its texts");
        // Faults are gathered over the pages first, so one failing run names them all.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_scene_started_by_name_without_a_memory_goes_back_to_the_gallery()
    {
        // Starts straight in the replay scene, where no gallery has left a choice of memory.
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.Memory);
        game.Until(() => game.SceneName == SceneNames.MainMenu, 1, "back");
        game.Frames(2);
        Assert.True(game.IsActive(Panel));
        // The stored level still reads 0, so the detour through the replay scene did not set one.
        Assert.Equal(0, game.App.Store.GetInt("_Level"));
    }
}
