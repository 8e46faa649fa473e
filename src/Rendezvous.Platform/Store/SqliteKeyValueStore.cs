using Microsoft.Data.Sqlite;

namespace Rendezvous.Platform;

/// <summary>
/// The key-value store in one SQLite file. Reads come from an in-memory copy of the table. Every
/// write goes to the file and is synced before the call returns; a write the file refuses stays in
/// the copy, is tried again, and is saved as soon as the file takes writes again.
/// </summary>
public sealed partial class SqliteKeyValueStore : IKeyValueStore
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

    // Rows no write of ours can make; a file holding any of them is not trusted.
    private const string BadRows =
        "SELECT count(*) FROM entries WHERE key IS NULL OR typeof(key) <> 'text' " +
        "OR (int_value IS NULL) = (text_value IS NULL) " +
        "OR (int_value IS NOT NULL AND (typeof(int_value) <> 'integer' OR int_value NOT BETWEEN -2147483648 AND 2147483647)) " +
        "OR (text_value IS NOT NULL AND typeof(text_value) <> 'text')";

    /// <summary>How long a write waits for someone else's lock on the file before it is kept for later.</summary>
    public const int BusyMilliseconds = 100;

    // SQLite result codes that mean the file itself is unusable, as opposed to the folder or the disk.
    private const int SqliteError = 1, SqliteReadOnly = 8, SqliteCorrupt = 11, SqliteFormat = 24, SqliteNotADatabase = 26;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly object _gate = new();
    private readonly Log _log;
    private readonly string _where;
    private readonly SqliteConnection? _connection;
    private readonly Dictionary<string, Entry> _entries;
    private readonly Statement? _put, _delete, _deleteAll, _checkpoint;
    private int _failuresInARow;
    /// <summary>The copy holds changes the file does not; the next save rewrites the whole table.</summary>
    private bool _unsaved;
    private bool _disposed;
    /// <summary>Open <see cref="WritesTogether"/> scopes; while any is open, writes wait in <see cref="_together"/>.</summary>
    private int _togetherDepth;
    private readonly List<(string? Key, Entry? Entry)> _together = new();

    /// <summary>A text when <see cref="Text"/> is set, otherwise the number.</summary>
    private readonly record struct Entry(int Int, string? Text);

    /// <summary>The file is a readable SQLite database, but not one this store wrote, or one it can no longer trust.</summary>
    private sealed class NotOurStoreException(string message) : Exception(message);

    public StoreHealth Health { get; }

    /// <summary>Whether changes are waiting for the file to take writes again.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _unsaved; } }

    /// <summary>Whether each commit reaches the disk before the write returns (WAL with synchronous=FULL), so a power cut keeps it.</summary>
    public bool EveryCommitSynced { get; private init; }

    /// <summary>Whether the store only lives in memory for this run.</summary>
    public bool InMemoryOnly => _connection is null;

    private SqliteKeyValueStore(SqliteConnection? connection, Dictionary<string, Entry> entries, Log log, string where, StoreHealth health)
    {
        _connection = connection;
        _entries = entries;
        _log = log;
        _where = where;
        Health = health;
        if (connection is null) return;

        _put = new Statement(connection,
            "INSERT INTO entries (key, int_value, text_value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value");
        _delete = new Statement(connection, "DELETE FROM entries WHERE key = ?1");
        _deleteAll = new Statement(connection, "DELETE FROM entries");
        // PASSIVE never waits on anyone else holding the file, so Save cannot stall a frame.
        _checkpoint = new Statement(connection, "PRAGMA wal_checkpoint(PASSIVE)");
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

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            // A batch still open at quit is saved whole rather than lost.
            if (_together.Count > 0) { _together.Clear(); _unsaved = true; }
            if (_unsaved) Persist(null, null, default, "save before quitting");
            if (_unsaved)
                _log.Error($"store {_where}: the file still refuses writes, so the changes of this run are lost: {string.Join(", ", _entries.Keys.Order(StringComparer.Ordinal))}");
            _disposed = true;
            _put?.Dispose();
            _delete?.Dispose();
            _deleteAll?.Dispose();
            _checkpoint?.Dispose();
            // Closing the last connection checkpoints the -wal into the file and removes it.
            _connection?.Dispose();
        }
    }
}
