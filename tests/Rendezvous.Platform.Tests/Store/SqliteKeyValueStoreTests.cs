/*
 * Checks a key-value store kept in a SQLite file: its values, its durability, and what it does
 * when the file is unreadable, refuses writes or cannot be created. Each test works on store.db in
 * a temporary folder of its own, and closing the store and calling Open again stands for a
 * restart. AssertHolds compares one key through the store's read methods, Messages picks log lines
 * by level, and RawSqlite opens a second connection to look into the file or plant triggers in it.
 * Stores have to be closed before Dispose deletes the folder.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Store;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each one its own
    /// folder and no file is carried over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rendezvous-store-" + Guid.NewGuid().ToString("N"));
    private readonly string _path;
    /// <summary>
    /// Writes to neither file nor console; the tests read what was logged from Recent.
    /// </summary>
    private readonly Log _log = new(filePath: null, toConsole: false);

    public SqliteKeyValueStoreTests()
    {
        Directory.CreateDirectory(_folder);
        _path = Path.Combine(_folder, "store.db");
    }

    /// <summary>
    /// Runs after the test body, whose using blocks have closed the stores by then; Windows would
    /// refuse to delete a file that is still open.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The path and the log are the same each time, so a second call reads what the first store
    /// left, and the messages of both add up.
    /// </summary>
    private SqliteKeyValueStore Open() => SqliteKeyValueStore.Open(_path, _log);

    private IEnumerable<string> Messages(LogLevel level) => _log.Recent.Where(r => r.Level == level).Select(r => r.Message);



    // Each key ends holding what the last columns say: an int, a text, or nothing.
    private static readonly (string Key, Action<IKeyValueStore> Write, int? Int, string? Text)[] Cases =
    [
        ("volume", s => s.SetInt("volume", 7), 7, null),
        ("lowest", s => s.SetInt("lowest", int.MinValue), int.MinValue, null),
        ("highest", s => s.SetInt("highest", int.MaxValue), int.MaxValue, null),
        ("zero", s => s.SetInt("zero", 0), 0, null),
        ("name", s => s.SetString("name", "Ödön 🚀 \"quoted\" 'too'"), null, "Ödön 🚀 \"quoted\" 'too'"),
        ("blank", s => s.SetString("blank", ""), null, ""),
        ("became text", s => { s.SetInt("became text", 3); s.SetString("became text", "3"); }, null, "3"),
        ("became int", s => { s.SetString("became int", "x"); s.SetInt("became int", 4); }, 4, null),
        ("overwritten", s => { s.SetInt("overwritten", 1); s.SetInt("overwritten", 2); }, 2, null),
        ("deleted", s => { s.SetInt("deleted", 1); s.DeleteKey("deleted"); }, null, null),
        ("never written", s => s.DeleteKey("never written"), null, null),
    ];

    /// <summary>
    /// Checks a key against one expected kind, or against absence when both expectations are null.
    /// Reading the other kind must give the caller's default: for "became text", which holds "3",
    /// GetInt returns -11 and then 12, while GetString returns "3".
    /// </summary>
    private static void AssertHolds(IKeyValueStore store, string key, int? expectedInt, string? expectedText)
    {
        Assert.Equal(expectedInt is not null || expectedText is not null, store.HasKey(key));
        // Two different defaults tell "absent or other kind" apart from a stored value equal to one of them.
        Assert.Equal(expectedInt ?? -11, store.GetInt(key, -11));
        Assert.Equal(expectedInt ?? 12, store.GetInt(key, 12));
        // A blank text and an absent key both read as "" without a default, so this marker is what
        // tells them apart.
        Assert.Equal(expectedText ?? "<none>", store.GetString(key, "<none>"));
        Assert.Equal(expectedText ?? "", store.GetString(key));
    }

    [Fact]
    public void Ints_and_texts_read_back_the_same_before_and_after_a_restart()
    {
        using (var store = Open())
        {
            foreach (var c in Cases) c.Write(store);
            // A second loop, so that a write which disturbed an earlier key would be noticed.
            foreach (var c in Cases) AssertHolds(store, c.Key, c.Int, c.Text);
            Assert.Equal(0, store.GetInt("absent"));
        }

        using (var reopened = Open())
        {
            foreach (var c in Cases) AssertHolds(reopened, c.Key, c.Int, c.Text);
            Assert.Equal(0, reopened.GetInt("absent"));
        }
        // Creating a new file and reopening a good one are normal events and must log no warning
        // or error.
        Assert.Empty(Messages(LogLevel.Warning));
        Assert.Empty(Messages(LogLevel.Error));
    }

    [Fact]
    public void Each_write_is_in_the_files_when_the_call_returns_and_Save_moves_it_into_the_main_file()
    {
        string killed = Path.Combine(_folder, "after-kill.db");
        string saved = Path.Combine(_folder, "after-save.db");
        using (var store = Open())
        {
            store.SetInt("kept", 1);
            store.SetString("text", "yes");
            store.SetInt("gone", 2);
            store.DeleteKey("gone");

            // What a killed process leaves is exactly what the OS holds now: no close, no checkpoint.
            File.Copy(_path, killed);
            // SQLite looks for the log under the database's name plus "-wal", so the copy has to
            // keep that pairing or the recent writes would be ignored.
            File.Copy(_path + "-wal", killed + "-wal");

            // After Save the main file alone has it, which is what survives losing the -wal to a power cut.
            store.Save();
            // Copied without its -wal on purpose, and while the store is still open, so closing
            // cannot be what moved the data.
            File.Copy(_path, saved);
        }

        foreach (string copy in new[] { killed, saved })
        {
            // Opens each copy as a store of its own; the deleted key has to stay deleted in both.
            using var survivor = SqliteKeyValueStore.Open(copy, _log);
            AssertHolds(survivor, "kept", 1, null);
            AssertHolds(survivor, "text", null, "yes");
            AssertHolds(survivor, "gone", null, null);
        }
    }

    [Fact]
    public void DeleteAll_is_seen_by_the_next_read_and_after_a_restart()
    {
        // The reads straight after DeleteAll cover the values held in memory, and the reopened
        // store covers the file.
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetString("b", "two");
            store.DeleteAll();
            AssertHolds(store, "a", null, null);
            AssertHolds(store, "b", null, null);
            // Writing after a wipe must not be mistaken for rewriting what was there.
            store.SetInt("a", 1);
        }

        // Key "a" was written with the same value before and after the wipe. A store that still
        // remembered the old 1 would skip the second write, and the key would be missing here.
        using var reopened = Open();
        AssertHolds(reopened, "a", 1, null);
        AssertHolds(reopened, "b", null, null);
    }

    [Fact]
    public void Rewriting_unchanged_values_reaches_no_statement_and_the_values_still_persist()
    {
        void WriteAll(IKeyValueStore s)
        {
            s.SetInt("w", 1280); s.SetInt("h", 720); s.SetInt("full", 0); s.SetInt("vsync", 1); s.SetString("lang", "en");
        }

        using (var store = Open())
        {
            // Fills the table before the triggers exist, so these first inserts are not counted.
            WriteAll(store);

            // SQLite itself leaves the file alone when a row is rewritten as it was, so the file cannot
            // show a skip; triggers counting every statement that reaches the table can.
            using var raw = RawSqlite.Open(_path);
            RawSqlite.Execute(raw, """
                CREATE TABLE statements (n INTEGER);
                CREATE TRIGGER count_insert AFTER INSERT ON entries BEGIN INSERT INTO statements VALUES (1); END;
                CREATE TRIGGER count_update AFTER UPDATE ON entries BEGIN INSERT INTO statements VALUES (1); END;
                CREATE TRIGGER count_delete AFTER DELETE ON entries BEGIN INSERT INTO statements VALUES (1); END;
                """);
            // Reads the tally over the raw connection; the triggers sit in the file, so they also
            // fire for statements sent by the store's connection.
            long Statements()
            {
                using var count = raw.CreateCommand();
                count.CommandText = "SELECT count(*) FROM statements";
                return (long)count.ExecuteScalar()!;
            }

            WriteAll(store);
            // Same keys, same kinds and same values, so not one statement may reach the table.
            Assert.Equal(0, Statements());

            // Same digits in the other kind is a change, and so is the default on an absent key.
            store.SetString("vsync", "1");
            store.SetInt("unset", 0);
            store.SetString("blank", "");
            // One each for vsync turning from int to text, the absent "unset" and the absent
            // "blank". Comparing through GetInt or GetString alone would miss the last two, since
            // an absent key reads as 0 or "".
            Assert.Equal(3, Statements());

            // Leaves the file with just the store's own schema before it is opened again.
            RawSqlite.Execute(raw, "DROP TRIGGER count_insert; DROP TRIGGER count_update; DROP TRIGGER count_delete; DROP TABLE statements");
        }

        using (var reopened = Open())
        {
            // The file now holds vsync as the text "1", so writing the int 1 is a real change,
            // while the other four values are rewrites of what was loaded.
            WriteAll(reopened);
            AssertHolds(reopened, "vsync", 1, null);
            AssertHolds(reopened, "unset", 0, null);
            AssertHolds(reopened, "blank", null, "");
        }

        // Skipped rewrites after a restart must not have lost anything either.
        using var again = Open();
        // Reads what the second session left, including "unset", which that session never wrote.
        foreach (var (key, value) in new[] { ("w", 1280), ("h", 720), ("full", 0), ("vsync", 1), ("unset", 0) })
            AssertHolds(again, key, value, null);
        AssertHolds(again, "lang", null, "en");
    }

    /// <summary>
    /// Each name selects a case in MakeUnreadable. A name without a case there would leave no file
    /// behind, and the test would fail for want of one moved aside.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => ["garbage", "garbage with a -wal and -shm", "another program's database", "damaged store"];

    private void MakeUnreadable(string kind)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(_path, Garbage(5000, seed: 1));
                break;
            case "garbage with a -wal and -shm":
                File.WriteAllBytes(_path, Garbage(5000, seed: 2));
                File.WriteAllBytes(_path + "-wal", Garbage(700, seed: 3));
                File.WriteAllBytes(_path + "-shm", Garbage(300, seed: 4));
                break;
            case "another program's database":
                // A healthy SQLite file that lacks the store's table: being readable by SQLite is
                // not enough to be accepted as a store.
                using (var other = RawSqlite.Open(_path))
                    RawSqlite.Execute(other, "CREATE TABLE scores (who TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3)");
                break;
            case "damaged store":
                // The store is closed before its bytes are read, so the damage is done to a
                // finished file with no connection holding it.
                using (var store = Open())
                    store.SetString("kept", "somewhere");
                // Smash the schema page after the 100-byte header, leaving the file recognisably SQLite.
                byte[] bytes = File.ReadAllBytes(_path);
                // Covers bytes 100 to 4095. CopyTo throws if the file is shorter than 4096 bytes,
                // so the store must have written at least that much.
                Garbage(4096 - 100, seed: 5).CopyTo(bytes, 100);
                File.WriteAllBytes(_path, bytes);
                break;
        }
    }

    /// <summary>
    /// The same length and seed give the same bytes, so a test can build them again for comparison
    /// and need not keep them.
    /// </summary>
    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_is_moved_aside_untouched_and_the_store_starts_empty(string kind)
    {
        MakeUnreadable(kind);
        // Taken before the store opens the path, keyed by suffix, with just the files this kind
        // has.
        var before = new[] { "", "-wal", "-shm" }
            .Where(s => File.Exists(_path + s))
            .ToDictionary(s => s, s => File.ReadAllBytes(_path + s));

        using (var store = Open())
        {
            Assert.False(store.HasKey("kept"));
            Assert.Equal("", store.GetString("kept"));
            // Goes into the fresh file and is looked for again after the restart below.
            store.SetInt("after", 9);
        }

        // The companions are moved under the same stamped name with their suffix at the end, so
        // they are filtered out to leave the one main file.
        string aside = Assert.Single(Directory.GetFiles(_folder, "store.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Matches(new Regex(@"^store\.db\.corrupt-\d{8}-\d{6}$"), Path.GetFileName(aside));
        // Byte for byte the same, companions included: a failed attempt to open the file must not
        // have altered or removed any of them.
        foreach (var (suffix, bytes) in before)
            Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));

        // One warning that names both the old and the new path, so the user can find the file; the
        // recovery does not count as an error.
        string warning = Assert.Single(Messages(LogLevel.Warning));
        Assert.Contains(_path, warning);
        Assert.Contains(aside, warning);
        Assert.Empty(Messages(LogLevel.Error));

        // The fresh file is a working store of its own, not a memory stand-in.
        using var reopened = Open();
        AssertHolds(reopened, "after", 9, null);
        // Still the single warning from the first opening, so the replacement file was accepted as
        // it is.
        Assert.Single(Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Fixes both the instant and the time zone, so the stamp in the file name is the same on a
    /// machine in any zone, whether it is taken from UTC or local time.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_never_overwrites_the_first()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 5, 17, 0, TimeSpan.Zero));
        // The name the first bad file should get, built from the clock's fixed instant.
        string first = _path + ".corrupt-20261223-051700";
        // A stray -wal under the plain stamped name also counts as taken, or the move would pair with it.
        File.WriteAllBytes(first + "-2-wal", [1]);

        File.WriteAllBytes(_path, Garbage(3000, seed: 10));
        // Opening alone does the moving, so the store can be disposed at once. This first file
        // finds the stamped name free and takes it.
        SqliteKeyValueStore.Open(_path, _log, clock).Dispose();
        File.WriteAllBytes(_path, Garbage(3000, seed: 11));
        // The clock has not moved, so the stamped name is taken. Suffix -2 is passed over because
        // of the stray -2-wal, which SQLite would read as that file's own log, and the file lands
        // on -3.
        SqliteKeyValueStore.Open(_path, _log, clock).Dispose();

        // The first file is unchanged by the second move.
        Assert.Equal(Garbage(3000, seed: 10), File.ReadAllBytes(first));
        Assert.False(File.Exists(first + "-2"));
        Assert.Equal(Garbage(3000, seed: 11), File.ReadAllBytes(first + "-3"));
        Assert.Equal(2, Messages(LogLevel.Warning).Count());
    }

    /// <summary>
    /// The kind of write to refuse. Each name picks the action and the expected values in the test;
    /// a name that is not matched there is treated as DeleteAll.
    /// </summary>
    public static TheoryData<string> RefusedWrites => ["SetInt", "SetString", "DeleteKey", "DeleteAll"];

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void A_refused_write_is_logged_once_kept_in_memory_and_saved_when_the_file_takes_writes_again(string write)
    {
        using (var store = Open())
        {
            // Both rows must exist first: the triggers fire per row, so a delete on an empty table
            // would not be refused.
            store.SetInt("n", 1);
            store.SetString("s", "one");

            // Filling a disk in a test is impractical; a trigger makes the file refuse writes the same way,
            // through the store's own statements.
            using (var raw = RawSqlite.Open(_path))
                RawSqlite.Execute(raw, """
                    CREATE TRIGGER refuse_insert BEFORE INSERT ON entries BEGIN SELECT RAISE(ABORT, 'refused'); END;
                    CREATE TRIGGER refuse_update BEFORE UPDATE ON entries BEGIN SELECT RAISE(ABORT, 'refused'); END;
                    CREATE TRIGGER refuse_delete BEFORE DELETE ON entries BEGIN SELECT RAISE(ABORT, 'refused'); END;
                    """);

            Action<IKeyValueStore> act = write switch
            {
                "SetInt" => s => { s.SetInt("n", 2); s.SetInt("new", 3); }
                ,
                "SetString" => s => { s.SetString("s", "two"); s.SetString("new", "three"); }
                ,
                "DeleteKey" => s => { s.DeleteKey("n"); s.DeleteKey("s"); }
                ,
                _ => s => s.DeleteAll(),
            };
            // None of the refused calls may throw, and neither may Save: play goes on and the
            // failure shows in the log and in Health.
            act(store);
            store.Save();

            // The game plays on with what the player did: the change lives in memory until the file takes it.
            (int? n, string? s, int? newInt, string? newText) expected = write switch
            {
                "SetInt" => (2, "one", 3, null),
                "SetString" => (1, "two", null, "three"),
                _ => (null, null, null, null),
            };
            // Reads come from memory and show the new state, although the file still has the old
            // one.
            AssertHolds(store, "n", expected.n, null);
            AssertHolds(store, "s", null, expected.s);
            AssertHolds(store, "new", expected.newInt, expected.newText);
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(StoreHealth.SaveFailedNotice, store.Health.Notice);
            // Several writes and a Save have failed by now.
            string error = Assert.Single(Messages(LogLevel.Error)); // one line per streak of failures, not per write
            Assert.Contains("refused", error);

            using (var raw = RawSqlite.Open(_path))
            {
                using var select = raw.CreateCommand();
                // Joins the rows into one text, sorted by key in the inner query so the result
                // does not depend on storage order; coalesce picks whichever value column is
                // filled.
                select.CommandText = "SELECT group_concat(key || '=' || coalesce(int_value, text_value), ',') FROM (SELECT * FROM entries ORDER BY key)";
                // The file still holds the two seed rows, with nothing changed, added or deleted.
                Assert.Equal("n=1,s=one", select.ExecuteScalar());
                RawSqlite.Execute(raw, "DROP TRIGGER refuse_insert; DROP TRIGGER refuse_update; DROP TRIGGER refuse_delete");
            }

            // Once the file takes writes again, the next write saves everything that waited.
            store.SetInt("later", 5);
            // One accepted write to an unrelated key clears the whole backlog, and the notice goes
            // with it.
            Assert.False(store.HasUnsavedChanges);
            Assert.Null(store.Health.Notice);
        }

        // Proves that the backlog reached the file and was not merely dropped from memory; each
        // kind of write is checked on a key it changed.
        using var reopened = Open();
        AssertHolds(reopened, "later", 5, null);
        if (write == "SetInt") AssertHolds(reopened, "n", 2, null);
        if (write == "SetString") AssertHolds(reopened, "s", null, "two");
        if (write is "DeleteKey" or "DeleteAll") AssertHolds(reopened, "n", null, null);
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_falls_back_to_memory()
    {
        // A plain file where the folder should be defeats even root, unlike a read-only folder.
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "store.db");

        // Open must return a usable store here and not throw; the reads below are served from
        // memory.
        using var store = SqliteKeyValueStore.Open(path, _log);
        store.SetInt("n", 4);
        store.SetString("s", "four");
        AssertHolds(store, "n", 4, null);
        AssertHolds(store, "s", null, "four");
        // A single error naming the path, although two writes followed. There was no file to move
        // aside, so no warning is expected.
        Assert.Contains(path, Assert.Single(Messages(LogLevel.Error)));
        Assert.Empty(Messages(LogLevel.Warning));
    }
}
