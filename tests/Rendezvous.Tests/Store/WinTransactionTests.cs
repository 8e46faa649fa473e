/*
 * Checks that the level unlock and its stars reach the database file together. OnDisk reads the
 * file through a second connection, so it sees just what has been committed, while the store under
 * test may hold more. One test plays to a win and looks at the file at each poll; the other drives
 * the store directly, inside and outside a WritesTogether block.
 */
using Microsoft.Data.Sqlite;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Story;

namespace Rendezvous.Tests.Store;

/// <summary>A win writes the unlock and the stars; whatever moment a kill picks, the file holds both or neither.</summary>
public sealed class WinTransactionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rendezvous-win-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>What a process killed now would leave: the file as another reader sees it.</summary>
    private (long? Unlock, long? Stars) OnDisk()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_folder, "store.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        // No row gives null, which the cast keeps, so a key not yet written differs from a stored
        // zero.
        long? Read(string key)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT int_value FROM entries WHERE key = $k";
            command.Parameters.AddWithValue("$k", key);
            return command.ExecuteScalar() as long?;
        }
        return (Read("_LevelUnlock"), Read("StarsOfLevelLevel1"));
    }

    [Fact]
    public void In_the_frame_the_win_panel_shows_the_file_already_holds_the_stars_with_the_unlock()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: "GamePlay", dataPath: _folder, seed: 1, beforeFirstScene: app =>
        {
            app.Store.SetInt("_Level", 1);
            // Set up the moment: the chat answered with the good ending, as the developer flag does.
            EndingPreview.Request(1, quitAtLastShot: false);
        });
        game.Until(() =>
        {
            var (unlock, stars) = OnDisk();
            // Null stars compare as false, so an unlock of 1 with no stars row fails here; with no
            // unlock, or zero, the stars may be anything.
            Assert.True((unlock ?? 0) == 0 || stars > 0, $"unlock {unlock} is on the disk without the level's stars");
            return game.IsActive("Canvas/LevelCompletePanel");
        }, maxSeconds: 60, what: "the win panel");

        // Read while the game is still running, so a save made only at shutdown would come too
        // late.
        var (unlockNow, starsNow) = OnDisk();
        Assert.Equal(1, unlockNow);
        Assert.InRange(starsNow ?? 0, 1, 3);
    }

    [Fact]
    public void Writes_made_together_reach_the_file_in_one_commit_and_alone_each_at_once()
    {
        using var log = new Log(filePath: null, toConsole: false);
        Directory.CreateDirectory(_folder);
        using var store = SqliteKeyValueStore.Open(Path.Combine(_folder, "store.db"), log);
        // Disposing the block commits. Until then the store reads back its own pending value,
        // while the file still shows neither key.
        using (store.WritesTogether())
        {
            store.SetInt("_LevelUnlock", 1);
            Assert.Equal(1, store.GetInt("_LevelUnlock"));
            Assert.Equal((null, null), OnDisk());
            store.SetInt("StarsOfLevelLevel1", 2);
        }
        Assert.Equal((1, 2), OnDisk());
        store.SetInt("_LevelUnlock", 2);
        Assert.Equal((2, 2), OnDisk());
    }
}
