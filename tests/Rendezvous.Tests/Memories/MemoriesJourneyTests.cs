/*
 * Plays two days with an AutoPlayer, opens the gallery and lets one memory replay to its end. Play
 * drives a day to the ending asked for, SeenTiles pages through the gallery to list what is
 * unlocked, and Snapshot reads the store file through a separate SQLite connection. The rows, the
 * level and the video ad count are taken before the replay and compared after it, so a replay that
 * writes to the store or calls an ad fails the test.
 */
using Microsoft.Data.Sqlite;
using Rendezvous.Ads;
using Rendezvous.Autoplay;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Memories;

/// <summary>Two days played as a player plays them, then the gallery: what it shows, and what a replay leaves in the store.</summary>
public sealed class MemoriesJourneyTests
{
    private const string Panel = "Canvas/MemoriesPanel";

    [Fact]
    public void A_won_day_one_and_a_lost_day_two_are_the_two_memories_and_a_replay_changes_nothing_stored()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, seed: 3);
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/PlayButton");
        game.Click("Canvas/PlayerSelectionPanel/SelectButton");
        game.Click("Canvas/LevelSelectionPanel/Level1");
        game.Until(() => game.SceneName == SceneNames.GamePlay, 15, "day 1 loads");
        Play(game, ending: 1);
        Assert.True(game.IsActive("Canvas/LevelCompletePanel"), "day 1 is won");

        game.Click("Canvas/LevelCompletePanel/NextLevelButton");
        // The scene is already GamePlay when the button is clicked, so the level number is checked
        // too; on the name alone the wait would be over at once.
        game.Until(() => game.SceneName == SceneNames.GamePlay && Preferences.Instance.Level == 2, 15, "day 2 loads");
        Play(game, ending: 3);
        Assert.True(game.IsActive("Canvas/GameOverPanel"), "day 2 is lost");

        game.Click("Canvas/GameOverPanel/MainMenuButton");
        game.Until(() => game.SceneName == SceneNames.MainMenu, 5, "back to the menu");
        game.Frames(2);
        // The lost day counts as well as the won one. 60 is 20 days with three endings each.
        Assert.Equal("Memories 2 / 60", game.Text("Canvas/MainMenuPanel/MemoriesCounter"));

        game.Click("Canvas/MainMenuPanel/MemoriesButton");
        Assert.True(game.IsActive(Panel));
        Assert.Equal("Memories 2 / 60", game.Text($"{Panel}/Counter"));
        Assert.Equal([(1, 1), (2, 3)], SeenTiles(game));
        // Readable here because SeenTiles leaves the gallery on its first page, where day 1 is.
        Assert.Equal("Day 1: try another answer", game.Text($"{Panel}/Day1/Locked2/Text"));
        Assert.False(game.IsActive($"{Panel}/Day1/Locked1"));
        Assert.Equal("At the cafe", game.Text($"{Panel}/Day1/Ending1/Caption"));

        // Taken after the gallery has been opened and paged, so a difference later can only come
        // from the replay and the way back.
        var before = Snapshot(game.DataPath);
        int level = Preferences.Instance.Level;
        int videoCalls = AdsSDK.VideoAdsCalls;
        game.Click($"{Panel}/Day2/Ending3");
        game.Until(() => game.SceneName == SceneNames.Memory, 2, "the replay opens");
        double opened = game.Time;
        // The replay runs without the level's timer on the canvas.
        Assert.Null(game.TryFind("Canvas/GamePlayPanel/TimerText"));
        game.Seconds(1);
        // One second in, the current camera belongs to the shot of day 2's third ending, which
        // shows that the picked tile decided what is played.
        Assert.Equal("GoWithFriendsLevel2", game.App.Cameras.Current?.GameObject.Parent?.Name);
        game.Until(() => game.SceneName == SceneNames.MainMenu, 30, "the replay ends by itself");
        // Its opening holds 3 s and its finish takes the cover's half second, as in the level.
        Assert.InRange(game.Time - opened, 3.5, 4.0);
        // Lets the menu scene run two frames before its panels are read.
        game.Frames(2);

        Assert.True(game.IsActive(Panel), "the replay returns to the gallery");
        Assert.False(game.IsActive("Canvas/MainMenuPanel"));
        Assert.Equal(before, Snapshot(game.DataPath));
        Assert.Equal(level, Preferences.Instance.Level);
        Assert.Equal(videoCalls, AdsSDK.VideoAdsCalls);
        Assert.Equal([(1, 1), (2, 3)], SeenTiles(game));
    }

    private static void Play(HeadlessGame game, int ending)
    {
        var bot = new AutoPlayer(ending);
        // At most 18000 frames. Success means that the ending asked for was reached, not that the
        // day was won: day 2 passes here with ending 3 and then shows the game over panel.
        for (int frame = 0; frame < 60 * 300 && !bot.Finished; frame++)
        {
            bot.BeforeFrame(game.App);
            game.Frames(1);
        }
        Assert.True(bot.ExitCode == AutoPlayer.Success, bot.Failure);
    }

    /// <summary>The seen tiles across every page of the gallery, turned with its own buttons.</summary>
    private static List<(int Day, int Ending)> SeenTiles(HeadlessGame game)
    {
        var seen = new List<(int, int)>();
        // The walk below only turns forward, so it has to begin at the first page.
        FirstPage(game);
        for (int day = 1; day <= Progress.Memories.Days; day++)
        {
            // Days go up one at a time, so one page turn is enough when the day is not in view;
            // the next line fails if it was not.
            if (!game.IsActive($"{Panel}/Day{day}")) game.Click($"{Panel}/NextButton");
            Assert.True(game.IsActive($"{Panel}/Day{day}"), $"day {day} is on the page");
            for (int ending = 1; ending <= 3; ending++)
            {
                bool tile = game.IsActive($"{Panel}/Day{day}/Ending{ending}");
                // An ending shows either its picture tile or its locked tile, so both active or
                // both missing is a failure.
                Assert.NotEqual(tile, game.IsActive($"{Panel}/Day{day}/Locked{ending}"));
                if (tile) seen.Add((day, ending));
            }
        }
        // Puts the gallery back on page one, which the callers rely on when they click or read
        // tiles of days 1 and 2.
        FirstPage(game);
        return seen;
    }

    /// <summary>
    /// The back button stops being interactable on the first page, which ends the loop; if the
    /// gallery is already there nothing is clicked.
    /// </summary>
    private static void FirstPage(HeadlessGame game)
    {
        while (game.Get<Button>($"{Panel}/PreviousButton").Interactable) game.Click($"{Panel}/PreviousButton");
    }

    /// <summary>Every row of the store file, as another reader sees it.</summary>
    private static List<string> Snapshot(string folder)
    {
        // Read-only, so looking cannot change what is compared. Without pooling, disposing the
        // connection really closes the file instead of keeping a handle for reuse.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, "store.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // quote and hex turn both value columns into text, nulls included, so GetString works on
        // them: an int of 1 with a null text reads as key=1/. Ordering by key lets two snapshots
        // be compared row by row.
        command.CommandText = "SELECT key, quote(int_value), hex(text_value) FROM entries ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add($"{reader.GetString(0)}={reader.GetString(1)}/{reader.GetString(2)}");
        return rows;
    }
}
