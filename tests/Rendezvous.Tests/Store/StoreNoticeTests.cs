/*
 * Plays the headless game on a data folder of its own and looks for the store notice in the main
 * menu. One test leaves the store sound, one makes the database impossible to open before the
 * start, and one makes it refuse writes while the game runs. The menu is read after a few frames,
 * or after its scene is loaded again.
 */
using Microsoft.Data.Sqlite;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Store;

/// <summary>The player hears about lost or unsaved progress once, in the menu, in a sentence.</summary>
public sealed class StoreNoticeTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rendezvous-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private const string Notice = "Canvas/MainMenuPanel/StoreNotice";

    [Fact]
    public void A_sound_store_shows_no_notice()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, dataPath: _data);
        game.Frames(2);
        Assert.False(game.IsActive(Notice));
    }

    [Fact]
    public void A_store_that_could_not_be_loaded_is_told_in_the_menu()
    {
        // A folder where the database file belongs cannot be opened as a database, so loading
        // fails.
        Directory.CreateDirectory(Path.Combine(_data, "store.db"));

        using var game = HeadlessGame.Start(RendezvousGame.Definition, dataPath: _data);
        game.Frames(2);

        Assert.True(game.IsActive(Notice));
        Assert.Equal(StoreHealth.LoadFailedNotice, game.Text(Notice + "/Text"));
    }

    [Fact]
    public void A_save_the_disk_refuses_is_told_in_the_menu_and_the_choice_still_holds_while_the_game_runs()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, dataPath: _data);
        game.Frames(2);
        // Without pooling the connection really closes at the end of the block, instead of holding
        // the file open beside the game.
        using (var raw = new SqliteConnection($"Data Source={Path.Combine(_data, "store.db")};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // A save may insert a new key or update an old one, so both are blocked; reads still
            // work.
            command.CommandText = """
                CREATE TRIGGER full_insert BEFORE INSERT ON entries BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END;
                CREATE TRIGGER full_update BEFORE UPDATE ON entries BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END;
                """;
            command.ExecuteNonQuery();
        }

        game.Press("Canvas/MainMenuPanel/PlayButton");
        game.Press("Canvas/PlayerSelectionPanel/SelectButton");
        game.Press("Canvas/LevelSelectionPanel/Level1");
        game.Frames(2);
        // The running store answers with the new value even though the file refused it.
        Assert.Equal(1, game.App.Store.GetInt("_Level"));
        game.LoadScene("MainMenu");

        Assert.True(game.IsActive(Notice));
        Assert.Equal(StoreHealth.SaveFailedNotice, game.Text(Notice + "/Text"));
    }
}
