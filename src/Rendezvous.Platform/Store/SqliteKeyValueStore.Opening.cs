using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Rendezvous.Platform;

// Opening the file: what a start finds there, what is set aside, and how a fresh store is made.
public sealed partial class SqliteKeyValueStore
{
    public static SqliteKeyValueStore Open(string filePath, Log log) => Open(filePath, log, TimeProvider.System);

    /// <param name="clock">Stamps the name a damaged file is moved to; tests pass a fixed one.</param>
    public static SqliteKeyValueStore Open(string filePath, Log log, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);

        var health = new StoreHealth();
        string path = filePath;
        Dictionary<string, Entry>? found = null;
        try
        {
            path = Path.GetFullPath(filePath);
            PosixFile.CreatePrivateFolder(Path.GetDirectoryName(path)!);
            RemoveLeftovers(path);

            var kind = PosixFile.KindOf(path);
            if (kind is not (FileKind.Regular or FileKind.Missing))
            {
                // Nothing is read through it (a pipe would block, a link could point anywhere), only renamed.
                string aside = MoveAside(path, clock, kind);
                log.Warning($"store {path} is {Describe(kind)}, not a store file; moved it to {aside} and started an empty store");
                health.LoadFailed();
                kind = FileKind.Missing;
            }

            if (kind == FileKind.Regular && IsReadOnly(path))
            {
                // Whoever took the write permission away meant the file to stay as it is: it is read,
                // never set aside or replaced, and this run's changes last until the game quits.
                try { found = Check(path); }
                catch (NotOurStoreException e) { throw new IOException($"it is read-only and cannot be read ({e.Message})", e); }
                log.Warning($"store {path} is read-only; showing the {found?.Count ?? 0} keys it holds, and changes last until the game quits");
                health.SavingFailed(forGood: true);
                return new SqliteKeyValueStore(null, found ?? new Dictionary<string, Entry>(StringComparer.Ordinal), log, "the in-memory store", health);
            }

            if (kind == FileKind.Regular && new FileInfo(path).Length > 0)
            {
                try
                {
                    found = Check(path);
                }
                catch (NotOurStoreException e)
                {
                    // The player's settings are worth more than a clean start, so the bad file is kept
                    // under a new name for anyone who wants to dig them out, exactly as it was found.
                    string aside = MoveAside(path, clock, kind);
                    log.Warning($"store {path} could not be read ({e.Message}); moved it to {aside} and started an empty store");
                    health.LoadFailed();
                    kind = FileKind.Missing;
                }
                if (found is null && kind == FileKind.Regular)
                {
                    // An empty database: nothing to keep, so it is replaced like a missing one.
                    DeleteCompanions(path);
                }
            }

            if (found is null)
            {
                // Beside an empty file (or none) a rollback journal can only hold the emptiness from
                // before a first start was killed, but a -wal can hold commits, and replayed into the
                // new store it would bring them back half-way; so it is kept aside, as found.
                if (PosixFile.KindOf(path + "-wal") != FileKind.Missing)
                {
                    string aside = MoveAside(path, clock, kind);
                    log.Warning($"store {path} was empty but had a -wal beside it; moved them to {aside} and started an empty store");
                    health.LoadFailed();
                }
                DeleteCompanions(path);
                CreateFresh(path);
            }

            var store = OpenFile(path, log, health);
            log.Info($"store {path} opened with {store._entries.Count} keys");
            return store;
        }
        catch (Exception e)
        {
            // Losing the saves for one run beats a game that will not start; what could be read is still shown.
            found ??= ReadWithoutWriting(path);
            log.Error($"store {path} cannot be used ({e.Message}); keeping settings in memory for this run only" +
                      (found is { Count: > 0 } ? $", starting from the {found.Count} keys its main file holds" : ""));
            health.SavingFailed(forGood: true);
            return new SqliteKeyValueStore(null, found ?? new Dictionary<string, Entry>(StringComparer.Ordinal), log, "the in-memory store", health);
        }
    }

    /// <summary>The owner's write permission is off (or the read-only attribute on); root would write regardless, so the mode is asked, not the kernel.</summary>
    private static bool IsReadOnly(string path) => OperatingSystem.IsWindows()
        ? new FileInfo(path).IsReadOnly
        : (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Pipe => "a named pipe",
        _ => "a special file",
    };

    /// <summary>What a start that was killed half-way can leave: a store being made, or a copy being checked.</summary>
    private static void RemoveLeftovers(string path)
    {
        foreach (string suffix in (string[])["", .. CompanionSuffixes])
        {
            string name = NewName(path) + suffix;
            if (PosixFile.KindOf(name) == FileKind.Regular) File.Delete(name);
        }
        if (PosixFile.KindOf(CheckFolder(path)) == FileKind.Directory) Directory.Delete(CheckFolder(path), recursive: true);
    }

    private static string NewName(string path) => path + ".new";
    private static string CheckFolder(string path) => path + ".check";

    private static void DeleteCompanions(string path)
    {
        foreach (string suffix in CompanionSuffixes)
            if (PosixFile.KindOf(path + suffix) == FileKind.Regular) File.Delete(path + suffix);
    }

    // Without pooling, Dispose really closes the file, so it can be moved or reopened straight away.
    // The default timeout only bounds the library's own retries on a locked file; writes wait far less.
    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 1 }.ToString();

    /// <summary>
    /// Makes a new store under a temporary name and renames it into place, so the file a player finds
    /// is either missing or a complete store already in WAL mode: a kill half-way leaves only the temporary file.
    /// </summary>
    private static void CreateFresh(string path)
    {
        string temp = NewName(path);
        foreach (string suffix in (string[])["", .. CompanionSuffixes])
            if (File.Exists(temp + suffix)) File.Delete(temp + suffix);
        // Made here rather than by SQLite so that it (and the journals SQLite gives its mode) is the player's alone.
        using (new FileStream(temp, PosixFile.Private(new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write }))) { }

        using (var connection = new SqliteConnection(ConnectionString(temp, SqliteOpenMode.ReadWrite)))
        {
            connection.Open();
            string mode = Scalar<string>(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException($"a new store will not switch to WAL (journal mode {mode})");
            Execute(connection, "PRAGMA synchronous=FULL");
            using var transaction = connection.BeginTransaction();
            Execute(connection, CreateTable, transaction);
            Execute(connection, $"PRAGMA application_id = {ApplicationId}", transaction);
            Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
            transaction.Commit();
        }
        // Closing checkpointed everything into the file; it has to be on the disk before its name is.
        using (var file = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite))
            file.Flush(flushToDisk: true);
        File.Move(temp, path, overwrite: true);
        PosixFile.SyncFolder(Path.GetDirectoryName(path)!);
    }

    private static SqliteKeyValueStore OpenFile(string path, Log log, StoreHealth health)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWrite));
        try
        {
            connection.Open();
            raw.sqlite3_busy_timeout(connection.Handle, BusyMilliseconds);
            string mode = Scalar<string>(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Warning($"store {path} runs in journal mode {mode}, not wal");
            // FULL syncs the -wal at every commit: the game writes rarely, and a won level must outlive a power cut.
            Execute(connection, "PRAGMA synchronous=FULL");
            return new SqliteKeyValueStore(connection, ReadRows(connection), log, path, health)
            {
                EveryCommitSynced = Scalar<long>(connection, "PRAGMA synchronous") >= 2 && string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase),
            };
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static Dictionary<string, Entry> ReadRows(SqliteConnection connection)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, int_value, text_value FROM entries";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) throw new NotOurStoreException("a row without a key");
            string key = reader.GetString(0);
            if (reader.IsDBNull(1))
            {
                if (reader.IsDBNull(2)) throw new NotOurStoreException($"key {key} holds nothing");
                entries[key] = new Entry(0, reader.GetString(2));
                continue;
            }
            long value = reader.GetInt64(1);
            if (value is < int.MinValue or > int.MaxValue)
                throw new NotOurStoreException($"key {key} holds {value}, which no SetInt wrote");
            entries[key] = new Entry((int)value, null);
        }
        return entries;
    }

    private static T Scalar<T>(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        object? value = command.ExecuteScalar();
        if (value is null or DBNull) return typeof(T) == typeof(string) ? (T)(object)"" : default!;
        return (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>Renames whatever is at the path, and its journal companions, to a stamped name nothing holds yet. Nothing is read or written.</summary>
    private static string MoveAside(string path, TimeProvider clock, FileKind kind)
    {
        string stem = $"{path}.corrupt-{clock.GetLocalNow():yyyyMMdd-HHmmss}";
        for (int attempt = 1; ; attempt++)
        {
            string aside = attempt == 1 ? stem : $"{stem}-{attempt}";
            if (Taken(aside) || CompanionSuffixes.Any(s => Taken(aside + s)))
                continue;
            try
            {
                if (kind != FileKind.Missing) PosixFile.RenameEntry(path, aside);
            }
            catch (IOException) when (Taken(aside) && attempt < 1000)
            {
                // Someone took the name between the check and the move; try the next one.
                continue;
            }
            // The companions go along under the same stem, so the moved file still opens with its
            // journal; left behind, a -wal would be replayed into the fresh store.
            foreach (string suffix in CompanionSuffixes)
            {
                if (PosixFile.KindOf(path + suffix) != FileKind.Missing) PosixFile.RenameEntry(path + suffix, aside + suffix);
            }
            return aside;
        }

        static bool Taken(string name) => PosixFile.KindOf(name) != FileKind.Missing;
    }
}
