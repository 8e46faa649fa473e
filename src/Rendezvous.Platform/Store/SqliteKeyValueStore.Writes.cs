using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Rendezvous.Platform;

// The write path: every change to the file, batches, and the retries while it refuses writes.
public sealed partial class SqliteKeyValueStore
{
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
