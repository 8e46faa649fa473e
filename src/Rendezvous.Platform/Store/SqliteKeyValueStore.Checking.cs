using Microsoft.Data.Sqlite;

namespace Rendezvous.Platform;

// Deciding whether a file found at start is a sound store of ours, without changing a byte of it.
public sealed partial class SqliteKeyValueStore
{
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

}
