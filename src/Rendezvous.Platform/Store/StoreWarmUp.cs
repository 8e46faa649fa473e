using Microsoft.Data.Sqlite;

namespace Rendezvous.Platform;

/// <summary>
/// Loads SQLite's native library and runs its open path once on a throwaway in-memory database,
/// off the main thread, so that opening the real store at start finds the work done.
/// </summary>
public static class StoreWarmUp
{
    public static Task Begin() => Task.Run(static () =>
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE t (k TEXT PRIMARY KEY, v INTEGER) WITHOUT ROWID; INSERT INTO t VALUES ('a', 1); SELECT v FROM t WHERE k = 'a';";
            command.ExecuteScalar();
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or InvalidOperationException)
        {
            // The real open reports whatever is wrong; a warm-up has nothing to add.
        }
    });
}
