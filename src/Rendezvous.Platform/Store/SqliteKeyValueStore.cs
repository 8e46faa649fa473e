using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Rendezvous.Platform;

/// <summary>
/// The key-value store in one SQLite file. Reads come from an in-memory copy of the table. Every
/// write goes to the file and is synced before the call returns; a write the file refuses stays in
/// the copy, is tried again, and is saved as soon as the file takes writes again.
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
    /// Checks an existing file on a copy, so nothing (a journal rolled back, a header rewritten by the
    /// switch to WAL, a test write) touches the file before it is known to be sound. Returns its rows,
    /// or null for an empty database; throws NotOurStoreException for anything else.
    /// </summary>
    private static Dictionary<string, Entry>? Check(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> header = stackalloc byte[magic.Length];
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header.SequenceEqual(magic))
                throw new NotOurStoreException("not an SQLite database");
        }

        string? copy = CopyForCheck(path);
        try
        {
            // Only a copy may be written to; a file checked in place is only read (and a journal beside it rolled back).
            using var connection = new SqliteConnection(ConnectionString(copy ?? path, SqliteOpenMode.ReadWrite));
            try
            {
                connection.Open();
                return Inspect(connection, writeTest: copy is not null);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteFormat or SqliteNotADatabase
                                            || (e.SqliteErrorCode == SqliteReadOnly && copy is not null))
            {
                throw new NotOurStoreException(e.Message);
            }
        }
        finally
        {
            if (copy is not null)
            {
                try { Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>The file and its journals copied byte for byte into a private folder, or null when there is no room.</summary>
    private static string? CopyForCheck(string path)
    {
        string folder = CheckFolder(path);
        try
        {
            PosixFile.CreatePrivateFolder(folder);
            string copy = Path.Combine(folder, "store.db");
            File.Copy(path, copy);
            // The copy takes the original's mode; a read-only original must still pass the write test on its copy.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(copy, PosixFile.PrivateFile);
            // The shared-memory index is rebuilt from the -wal, so it is not needed, and a stale one could only mislead.
            foreach (string suffix in (string[])["-wal", "-journal"])
                if (PosixFile.KindOf(path + suffix) == FileKind.Regular) File.Copy(path + suffix, copy + suffix);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            return null;
        }
    }

    private static Dictionary<string, Entry>? Inspect(SqliteConnection connection, bool writeTest)
    {
        long appId = Scalar<long>(connection, "PRAGMA application_id");
        long version = Scalar<long>(connection, "PRAGMA user_version");
        long objects = Scalar<long>(connection, "SELECT count(*) FROM sqlite_schema");
        if (appId == 0 && version == 0 && objects == 0)
            return null;
        if (appId != ApplicationId || version != SchemaVersion)
            throw new NotOurStoreException($"application_id {appId}, user_version {version}");
        string schema = Scalar<string>(connection, "SELECT group_concat(type || ' ' || name || ': ' || coalesce(sql, ''), '; ') FROM sqlite_schema");
        if (schema != "table entries: " + CreateTable)
            throw new NotOurStoreException($"unexpected tables: {schema}");
        string check = Scalar<string>(connection, "PRAGMA quick_check");
        if (check != "ok")
            throw new NotOurStoreException($"integrity check: {check}");
        long bad = Scalar<long>(connection, BadRows);
        if (bad > 0)
            throw new NotOurStoreException($"{bad} rows that no write of ours makes");
        if (writeTest)
        {
            // A header can read well and still refuse every write; better to learn it now than on the first win.
            string mode = Scalar<string>(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new NotOurStoreException($"refuses the switch to WAL (journal mode {mode})");
            using var transaction = connection.BeginTransaction();
            Execute(connection, "INSERT INTO entries (key, int_value) VALUES (' write test', 0)", transaction);
            transaction.Rollback();
        }
        return ReadRows(connection);
    }

    /// <summary>
    /// The rows of a sound store's main file, read without creating or changing a single byte (no -shm,
    /// no journal), for a run that cannot write: a full disk, a read-only folder. Commits still waiting
    /// in a -wal are not seen, and since this run writes nothing, they are still there for the next one.
    /// </summary>
    private static Dictionary<string, Entry>? ReadWithoutWriting(string path)
    {
        if (PosixFile.KindOf(path) != FileKind.Regular) return null;
        try
        {
            string uri = new Uri(path).AbsoluteUri + "?immutable=1";
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            return Inspect(connection, writeTest: false);
        }
        catch (Exception)
        {
            // Nothing readable: the run starts empty, and the file is left as it is.
            return null;
        }
    }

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
            // The copy holds what the file holds, or what it will hold once it takes writes again, so an
            // equal entry needs no write: menus rewrite all their settings on every change.
            if (_entries.TryGetValue(key, out var held) && held == entry)
                return;
            _entries[key] = entry;
            if (_togetherDepth > 0) { _together.Add((key, entry)); return; }
            Persist(_put, key, entry, $"set {key}");
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_entries.Remove(key))
                return;
            if (_togetherDepth > 0) { _together.Add((key, null)); return; }
            Persist(_delete, key, default, $"delete {key}");
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_entries.Count == 0)
                return;
            _entries.Clear();
            if (_togetherDepth > 0) { _together.Add((null, null)); return; }
            Persist(_deleteAll, null, default, "delete all keys");
        }
    }

    public IDisposable WritesTogether()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _togetherDepth++;
            return new Together(this);
        }
    }

    private sealed class Together(SqliteKeyValueStore store) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            store.EndTogether();
        }
    }

    private void EndTogether()
    {
        lock (_gate)
        {
            if (--_togetherDepth > 0 || _together.Count == 0 || _disposed) return;
            string what = string.Join(", ", _together.Select(c => c.Key is null ? "delete all keys" : c.Entry is null ? $"delete {c.Key}" : $"set {c.Key}"));
            if (_connection is null) { _together.Clear(); return; }
            string? error = null;
            bool ok = !_unsaved && WriteInOneTransaction(out error);
            _together.Clear();
            if (ok) { Persisted(); return; }
            // Once a batch is refused the file may hold none of it; the whole table goes next time, in one transaction too.
            _unsaved = true;
            Persist(null, null, default, what);
        }
    }

    private bool WriteInOneTransaction(out string? error)
    {
        var db = _connection!.Handle!;
        error = null;
        if (raw.sqlite3_exec(db, "BEGIN IMMEDIATE") != raw.SQLITE_OK) { error = raw.sqlite3_errmsg(db).utf8_to_string(); return false; }
        foreach (var (key, entry) in _together)
        {
            bool done = key is null ? _deleteAll!.Run(null, default, out error)
                : entry is { } e ? _put!.Run(key, e, out error)
                : _delete!.Run(key, default, out error);
            if (!done) { raw.sqlite3_exec(db, "ROLLBACK"); return false; }
        }
        if (raw.sqlite3_exec(db, "COMMIT") == raw.SQLITE_OK) return true;
        error = raw.sqlite3_errmsg(db).utf8_to_string();
        raw.sqlite3_exec(db, "ROLLBACK");
        return false;
    }

    /// <summary>Saves what is waiting for the file, if anything, and moves the -wal into the main file.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_connection is null) return;
            if (_unsaved) { Persist(null, null, default, "save"); return; }
            // A checkpoint that cannot run now changes nothing that is not already safe in the -wal.
            _checkpoint!.Run(null, default, out _);
        }
    }

    /// <summary>Writes one change; while earlier ones are waiting, the whole table instead, so nothing is saved out of order.</summary>
    private void Persist(Statement? statement, string? key, Entry entry, string what)
    {
        if (_connection is null) return;
        string? error;
        bool ok = _unsaved || statement is null ? RewriteAll(out error) : statement.Run(key, entry, out error);
        if (ok)
        {
            Persisted();
            return;
        }
        _unsaved = true;
        // A full disk fails every write; one line per streak says it all without flooding the log
        // (which is likely on that same disk).
        if (_failuresInARow++ == 0)
        {
            _log.Error($"store {_where}: could not {what} ({error}); the change is kept in memory and saved once the file takes writes again");
            Health.SavingFailed(forGood: false);
        }
    }

    private void Persisted()
    {
        if (_failuresInARow > 0)
            _log.Info($"store {_where}: saved again after {_failuresInARow} failed writes; nothing was lost");
        _failuresInARow = 0;
        _unsaved = false;
        Health.SavingWorks();
    }

    private bool RewriteAll(out string? error)
    {
        var db = _connection!.Handle!;
        int rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK) { error = raw.sqlite3_errmsg(db).utf8_to_string(); return false; }
        if (_deleteAll!.Run(null, default, out error))
        {
            bool all = true;
            foreach (var (key, entry) in _entries)
                if (!_put!.Run(key, entry, out error)) { all = false; break; }
            if (all && raw.sqlite3_exec(db, "COMMIT") == raw.SQLITE_OK) return true;
            error ??= raw.sqlite3_errmsg(db).utf8_to_string();
        }
        raw.sqlite3_exec(db, "ROLLBACK");
        return false;
    }

    /// <summary>Gives a change that waits one more go, for hosts to call now and then while <see cref="HasUnsavedChanges"/>.</summary>
    public void Retry()
    {
        lock (_gate)
        {
            if (_disposed || !_unsaved) return;
            Persist(null, null, default, "save");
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

    /// <summary>
    /// One prepared statement run straight through SQLite's own calls: the library's retry loop on a
    /// locked file waits at least a second, where a frame can spare a tenth of one.
    /// </summary>
    private sealed class Statement : IDisposable
    {
        private readonly sqlite3 _db;
        private readonly sqlite3_stmt _statement;

        public Statement(SqliteConnection connection, string sql)
        {
            _db = connection.Handle!;
            int rc = raw.sqlite3_prepare_v2(_db, sql, out _statement);
            if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(_db).utf8_to_string(), rc);
        }

        public bool Run(string? key, Entry entry, out string? error)
        {
            if (key is not null)
            {
                raw.sqlite3_bind_text(_statement, 1, key);
                if (raw.sqlite3_bind_parameter_count(_statement) > 1)
                {
                    if (entry.Text is null) { raw.sqlite3_bind_int64(_statement, 2, entry.Int); raw.sqlite3_bind_null(_statement, 3); }
                    else { raw.sqlite3_bind_null(_statement, 2); raw.sqlite3_bind_text(_statement, 3, entry.Text); }
                }
            }
            int rc;
            do rc = raw.sqlite3_step(_statement); while (rc == raw.SQLITE_ROW);
            error = rc == raw.SQLITE_DONE ? null : raw.sqlite3_errmsg(_db).utf8_to_string();
            raw.sqlite3_reset(_statement);
            raw.sqlite3_clear_bindings(_statement);
            return rc == raw.SQLITE_DONE;
        }

        public void Dispose() => _statement.Dispose();
    }
}
