using Microsoft.Data.Sqlite;

namespace Rendezvous.Platform;

/// <summary>
/// The key-value store in one SQLite file. Reads come from an in-memory copy of the table, which is
/// only ever changed after the file has accepted the same change, so the two never disagree.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    // Stamped into the file header so a stray SQLite file from some other program is never taken for ours.
    private const int ApplicationId = 0x52445A56; // "RDZV"
    private const int SchemaVersion = 1;

    // STRICT keeps a text from ever landing in the number column (and the reverse) behind our back;
    // the CHECK makes every row exactly one kind, which is what lets GetInt on a text key read as the default.
    private const string CreateTable =
        "CREATE TABLE entries (" +
        "key TEXT NOT NULL PRIMARY KEY, " +
        "int_value INTEGER, " +
        "text_value TEXT, " +
        "CHECK ((int_value IS NULL) <> (text_value IS NULL))" +
        ") STRICT, WITHOUT ROWID";

    // SQLite result codes that mean the file itself is unusable, as opposed to the folder or the disk.
    private const int SqliteError = 1, SqliteCorrupt = 11, SqliteFormat = 24, SqliteNotADatabase = 26;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly object _gate = new();
    private readonly Log _log;
    private readonly string _where;
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, Entry> _entries;
    private readonly SqliteCommand _put;
    private readonly SqliteParameter _putKey, _putInt, _putText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _checkpoint;
    private int _failuresInARow;
    private bool _disposed;

    /// <summary>A text when <see cref="Text"/> is set, otherwise the number.</summary>
    private readonly record struct Entry(int Int, string? Text);

    /// <summary>The file is a readable SQLite database, but not one this store wrote.</summary>
    private sealed class NotOurStoreException(string message) : Exception(message);

    private SqliteKeyValueStore(SqliteConnection connection, Dictionary<string, Entry> entries, Log log, string where)
    {
        _connection = connection;
        _entries = entries;
        _log = log;
        _where = where;

        _put = NewCommand(
            "INSERT INTO entries (key, int_value, text_value) VALUES ($key, $int, $text) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value");
        _putKey = _put.Parameters.Add("$key", SqliteType.Text);
        _putInt = _put.Parameters.Add("$int", SqliteType.Integer);
        _putText = _put.Parameters.Add("$text", SqliteType.Text);

        _delete = NewCommand("DELETE FROM entries WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = NewCommand("DELETE FROM entries");

        // PASSIVE never waits on anyone else holding the file, so Save cannot stall a frame.
        _checkpoint = NewCommand("PRAGMA wal_checkpoint(PASSIVE)");

        _put.Prepare();
        _delete.Prepare();
        _deleteAll.Prepare();
    }

    private SqliteCommand NewCommand(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    public static SqliteKeyValueStore Open(string filePath, Log log) => Open(filePath, log, TimeProvider.System);

    /// <param name="clock">Stamps the name a damaged file is moved to; tests pass a fixed one.</param>
    public static SqliteKeyValueStore Open(string filePath, Log log, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);

        string path = filePath;
        try
        {
            path = Path.GetFullPath(filePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            try
            {
                return OpenFile(path, log);
            }
            catch (Exception e) when (IsUnreadableFile(e) && File.Exists(path))
            {
                // The player's settings are worth more than a clean start, so the bad file is kept
                // under a new name for anyone who wants to dig them out, and never written to.
                string aside = MoveAside(path, clock);
                log.Warning($"store {path} could not be read ({e.Message}); moved it to {aside} and started an empty store");
                return OpenFile(path, log);
            }
        }
        catch (Exception e)
        {
            // Losing settings for one run beats a game that will not start.
            log.Error($"store {path} cannot be used ({e.Message}); keeping settings in memory for this run only");
            return OpenInMemory(log);
        }
    }

    private static bool IsUnreadableFile(Exception e) => e switch
    {
        NotOurStoreException => true,
        SqliteException s => s.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteFormat or SqliteNotADatabase,
        _ => false,
    };

    private static SqliteKeyValueStore OpenFile(string path, Log log)
    {
        bool fresh = !File.Exists(path) || new FileInfo(path).Length == 0;
        if (!fresh)
            fresh = Probe(path);

        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            var entries = SetUpAndLoad(connection, fresh, isFile: true, log, path);
            var store = new SqliteKeyValueStore(connection, entries, log, path);
            log.Info($"store {path} opened with {entries.Count} keys");
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Without pooling, Dispose really closes the file, so it can be moved or reopened straight away.
    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString();

    /// <summary>
    /// Tells whether an existing file is an empty database (true) or a sound store of ours (false),
    /// and throws for anything else.
    /// </summary>
    private static bool Probe(string path)
    {
        // A read-write connection closing on a file SQLite cannot make sense of may checkpoint or delete
        // its -wal, which would change the very file we promise to move aside untouched. So garbage is
        // caught by its header before SQLite sees it, and everything else is looked at read-only.
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> header = stackalloc byte[magic.Length];
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header.SequenceEqual(magic))
                throw new NotOurStoreException("not an SQLite database");
        }

        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        connection.Open();
        long appId = Scalar<long>(connection, "PRAGMA application_id");
        long version = Scalar<long>(connection, "PRAGMA user_version");
        long objects = Scalar<long>(connection, "SELECT count(*) FROM sqlite_schema");
        if (appId == 0 && version == 0 && objects == 0)
            return true;
        if (appId != ApplicationId || version != SchemaVersion)
            throw new NotOurStoreException($"application_id {appId}, user_version {version}");
        string check = Scalar<string>(connection, "PRAGMA quick_check");
        if (check != "ok")
            throw new NotOurStoreException($"integrity check: {check}");
        return false;
    }

    private static SqliteKeyValueStore OpenInMemory(Log log)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        var entries = SetUpAndLoad(connection, fresh: true, isFile: false, log, ":memory:");
        return new SqliteKeyValueStore(connection, entries, log, "the in-memory store");
    }

    /// <summary>Sets the connection up, creates the table in a new database and reads every row.</summary>
    private static Dictionary<string, Entry> SetUpAndLoad(SqliteConnection connection, bool fresh, bool isFile, Log log, string where)
    {
        // WAL appends each commit to the -wal file with an ordinary write before the call returns, so a
        // commit lives in the OS cache the moment SetInt returns and survives the game being killed;
        // NORMAL skips the fsync per commit that FULL pays, which would cost milliseconds on every
        // settings write. Only a power cut or OS crash can drop the last commits (never corrupt the file),
        // and Save() closes that gap by checkpointing, which syncs.
        if (isFile)
        {
            string mode = Scalar<string>(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Warning($"store {where} runs in journal mode {mode}, not wal");
        }
        Execute(connection, "PRAGMA synchronous=NORMAL");

        if (fresh)
        {
            using var transaction = connection.BeginTransaction();
            Execute(connection, CreateTable, transaction);
            Execute(connection, $"PRAGMA application_id = {ApplicationId}", transaction);
            Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
            transaction.Commit();
        }

        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, int_value, text_value FROM entries";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            if (reader.IsDBNull(1))
            {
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
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>Renames the file and its journal companions to a stamped name that nothing holds yet.</summary>
    private static string MoveAside(string path, TimeProvider clock)
    {
        string stem = $"{path}.corrupt-{clock.GetLocalNow():yyyyMMdd-HHmmss}";
        for (int attempt = 1; ; attempt++)
        {
            string aside = attempt == 1 ? stem : $"{stem}-{attempt}";
            if (Taken(aside) || CompanionSuffixes.Any(s => Taken(aside + s)))
                continue;
            try
            {
                File.Move(path, aside, overwrite: false);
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
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, aside + suffix, overwrite: false);
            }
            return aside;
        }

        static bool Taken(string name) => File.Exists(name) || Directory.Exists(name);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _entries.TryGetValue(key, out var entry) && entry.Text is null ? entry.Int : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _entries.TryGetValue(key, out var entry) && entry.Text is not null ? entry.Text : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _entries.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, new Entry(value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(0, value));
    }

    private void Put(string key, Entry entry)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // The copy equals the file, so an equal entry means the file already holds it:
            // menus rewrite all their settings on every change, and most of them did not change.
            if (_entries.TryGetValue(key, out var held) && held == entry)
                return;
            _putKey.Value = key;
            _putInt.Value = entry.Text is null ? entry.Int : DBNull.Value;
            _putText.Value = (object?)entry.Text ?? DBNull.Value;
            if (Run(_put, $"set {key}"))
                _entries[key] = entry;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_entries.ContainsKey(key))
                return;
            _deleteKey.Value = key;
            if (Run(_delete, $"delete {key}"))
                _entries.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_entries.Count == 0)
                return;
            if (Run(_deleteAll, "delete all keys"))
                _entries.Clear();
        }
    }

    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Run(_checkpoint, "save");
        }
    }

    /// <summary>Runs one autocommitted statement; false, with the file unchanged, if SQLite refused it.</summary>
    private bool Run(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // A full disk fails every write of every frame; one line per streak says it all
            // without flooding the log (which is likely on that same disk).
            if (_failuresInARow++ == 0)
                _log.Error($"store {_where}: could not {what} ({e.Message}); the value stays as it was");
            return false;
        }
        if (_failuresInARow > 0)
        {
            _log.Info($"store {_where}: writes work again after {_failuresInARow} failed");
            _failuresInARow = 0;
        }
        return true;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _put.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _checkpoint.Dispose();
            // Closing the last connection checkpoints the -wal into the file and removes it.
            _connection.Dispose();
        }
    }
}
