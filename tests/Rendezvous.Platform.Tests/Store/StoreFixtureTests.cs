/*
 * Builds broken, locked or unwritable SQLite stores in a temporary folder, opens them through
 * SqliteKeyValueStore and checks what the store reports and what is left on disk. The theory takes
 * a fixture name, makes that state at _path, records what is there, opens the store, asserts by
 * outcome and then looks at the disk again after closing. The facts cover a new file's mode and
 * header, and writes made while another connection holds the lock. Stores opened under test log to
 * _log, while the helpers that prepare files use logs of their own, so message counts reflect only
 * the opens being tested.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Store;

/// <summary>
/// Data folders as players' machines leave them: a kill mid-write, a broken or foreign file, a lock
/// held by someone else, a folder that takes nothing. The store must start read-write wherever the
/// file can be trusted, set aside exactly what it found where it cannot, and never lose a value.
/// </summary>
public sealed class StoreFixtureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives every
    /// case a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rendezvous-fixture-" + Guid.NewGuid().ToString("N"));
    private readonly string _path;
    private readonly Log _log = new(filePath: null, toConsole: false);
    /// <summary>
    /// Set by Freeze and cleared by Thaw, so that Dispose can undo a freeze when an assertion fails
    /// before the test thaws the folder itself.
    /// </summary>
    private bool _frozen;

    public StoreFixtureTests()
    {
        Directory.CreateDirectory(_folder);
        _path = Path.Combine(_folder, "store.db");
    }

    public void Dispose()
    {
        // Thawing has to come first, because a frozen folder would refuse the recursive delete
        // below.
        if (_frozen) Thaw();
        _log.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Keeps the order of _log.Recent, which the quit test relies on when it reads the second
    /// error.
    /// </summary>
    private IEnumerable<string> Messages(LogLevel level) => _log.Recent.Where(r => r.Level == level).Select(r => r.Message);



    /// <summary>
    /// Two kinds of failure come out of here: Process.Start throws Win32Exception when the program
    /// cannot be started, and a nonzero exit code becomes InvalidOperationException. Freeze and
    /// Thaw catch both.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
    }

    /// <summary>
    /// Store and log are both disposed before this returns, so the caller can tamper with a file
    /// that this process no longer holds open.
    /// </summary>
    private void WriteStore(Action<IKeyValueStore> write)
    {
        using var log = new Log(filePath: null, toConsole: false);
        using var store = SqliteKeyValueStore.Open(_path, log);
        write(store);
    }

    /// <summary>A file with our stamp and a table called entries, but without the rules our table keeps.</summary>
    private void LooseStore(string rows)
    {
        // The sound 'kept' row sits beside the bad one on purpose: the outcome expects 'kept' to
        // be gone afterwards, so one bad row must condemn the whole file. The rows argument is
        // spliced in as SQL and needs three values per tuple, as in "(NULL, 1, NULL)".
        using var raw = RawSqlite.Open(_path);
        RawSqlite.Execute(raw, $"""
            PRAGMA application_id = {0x52445A56};
            PRAGMA user_version = 1;
            CREATE TABLE entries (key TEXT, int_value INTEGER, text_value TEXT);
            INSERT INTO entries VALUES ('kept', 5, NULL), {rows};
            """);
    }

    /// <summary>
    /// What a kill leaves mid-transaction in rollback-journal mode: the main file already holding some
    /// pages of a change that never committed, and the journal that undoes them.
    /// </summary>
    private void LeaveHotJournal()
    {
        // The transaction runs on a database in a subfolder, so the rollback at the end touches
        // only that one and leaves the copies at _path as they were taken.
        string work = Path.Combine(_folder, "work");
        Directory.CreateDirectory(work);
        string db = Path.Combine(work, "store.db");
        // Commits kept = 1 and closes the store, which gives recovery a known value to return to.
        using (var log = new Log(filePath: null, toConsole: false))
        using (var store = SqliteKeyValueStore.Open(db, log))
            store.SetInt("kept", 1);
        using var raw = RawSqlite.Open(db);
        // DELETE mode sends changes to the main file with a -journal beside it instead of a WAL,
        // and a cache of two pages forces changed pages out before any commit.
        RawSqlite.Execute(raw, "PRAGMA journal_mode=DELETE; PRAGMA cache_size=2");
        // The transaction stays open across the copies. A store that skipped the journal could
        // show kept = 2 or the filler rows, and the theory checks for both.
        RawSqlite.Execute(raw, "BEGIN; UPDATE entries SET int_value = 2 WHERE key = 'kept'");
        // 300 rows of 300 characters make about 90,000 characters, far more than two pages of
        // SQLite's default size can hold.
        for (int i = 0; i < 300; i++) RawSqlite.Execute(raw, $"INSERT INTO entries (key, text_value) VALUES ('filler{i}', '{new string('x', 300)}')");
        // The tiny cache has spilled changed pages into the main file; copying now is what a SIGKILL would leave.
        File.Copy(db, _path);
        // SQLite finds a journal by the database name plus "-journal", so the copy has to carry
        // the new base name. It must also be taken before the ROLLBACK, which removes the journal
        // in this mode.
        File.Copy(db + "-journal", _path + "-journal");
        RawSqlite.Execute(raw, "ROLLBACK");
        // With an empty journal there would be nothing to undo and the fixture would prove
        // nothing.
        Assert.NotEqual(0, new FileInfo(_path + "-journal").Length);
    }

    /// <summary>Makes the folder refuse every new file and every write, even for root.</summary>
    private bool Freeze()
    {
        // The immutable flag binds root as well. Where chattr is missing or refused, the
        // permission bits are used instead; root ignores those, so only the probe write below
        // decides the result.
        try { Run("chattr", "+i", _path, _folder); _frozen = true; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            _frozen = true;
        }
        try { File.WriteAllText(Path.Combine(_folder, "probe"), ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        File.Delete(Path.Combine(_folder, "probe"));
        return false;
    }

    private void Thaw()
    {
        // The flag has to go before the mode is set, since an immutable folder refuses a mode
        // change. A failure is ignored because Freeze may never have managed to set the flag.
        try { Run("chattr", "-i", _path, _folder); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _frozen = false;
    }

    /// <summary>How each broken thing is made, and what the game then starts with.</summary>
    public enum Outcome { ReadWriteWithData, SetAsideAndFresh, MemoryOnly, ShownNotSaved }

    /// <summary>
    /// Each name must match a case label in the theory's switch exactly; an unmatched name would
    /// build nothing and test an empty folder. Two of the names are compared again among the
    /// assertions.
    /// </summary>
    public static TheoryData<string, Outcome> Fixtures => new()
    {
        { "a journal a kill left behind", Outcome.ReadWriteWithData },
        { "a store made by a start killed before it was renamed into place", Outcome.ReadWriteWithData },
        { "an empty file and a journal from a killed first start", Outcome.ReadWriteWithData },
        { "a row with a NULL key", Outcome.SetAsideAndFresh },
        { "a row with both values NULL", Outcome.SetAsideAndFresh },
        { "a number too big for SetInt in a rollback-journal file", Outcome.SetAsideAndFresh },
        { "a header that opens but refuses writes", Outcome.SetAsideAndFresh },
        { "a directory", Outcome.SetAsideAndFresh },
        { "a dangling symlink", Outcome.SetAsideAndFresh },
        { "a symlink to a store elsewhere", Outcome.SetAsideAndFresh },
        { "a FIFO", Outcome.SetAsideAndFresh },
        { "a symlink to a folder", Outcome.SetAsideAndFresh },
        { "a sound store made read-only", Outcome.ShownNotSaved },
        { "an unwritable folder", Outcome.MemoryOnly },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Each_data_folder_opens_as_it_should(string fixture, Outcome outcome)
    {
        switch (fixture)
        {
            case "a journal a kill left behind":
                LeaveHotJournal();
                break;
            case "a store made by a start killed before it was renamed into place":
                WriteStore(s => s.SetInt("kept", 1));
                // Leftovers under three names next to a sound store. Opening must keep the store's
                // value and clear all of them.
                File.WriteAllBytes(_path + ".new", [1, 2, 3]);
                File.WriteAllBytes(_path + ".new-journal", [4, 5]);
                Directory.CreateDirectory(_path + ".check");
                File.WriteAllBytes(Path.Combine(_path + ".check", "store.db"), [6]);
                break;
            case "an empty file and a journal from a killed first start":
                File.WriteAllBytes(_path, []);
                File.WriteAllBytes(_path + "-journal", new byte[512]);
                break;
            case "a row with a NULL key":
                LooseStore("(NULL, 1, NULL)");
                break;
            case "a row with both values NULL":
                LooseStore("('empty', NULL, NULL)");
                break;
            case "a number too big for SetInt in a rollback-journal file":
                WriteStore(s => s.SetInt("kept", 5));
                // 1099511627776 is 2^40: it fits SQLite's 64-bit integers, so the insert succeeds,
                // but it is far above int's maximum of 2147483647.
                using (var raw = RawSqlite.Open(_path))
                    RawSqlite.Execute(raw, "PRAGMA journal_mode=DELETE; INSERT INTO entries (key, int_value) VALUES ('huge', 1099511627776)");
                break;
            case "a header that opens but refuses writes":
                WriteStore(s => s.SetInt("kept", 5));
                var bytes = File.ReadAllBytes(_path);
                bytes[18] = 3; // a write version newer than any SQLite knows: readable, never writable
                File.WriteAllBytes(_path, bytes);
                break;
            case "a directory":
                Directory.CreateDirectory(_path);
                File.WriteAllText(Path.Combine(_path, "inside.txt"), "mine");
                break;
            case "a dangling symlink":
                // The folder "nowhere" does not exist either, so a file could not be created
                // through the link.
                File.CreateSymbolicLink(_path, Path.Combine(_folder, "nowhere", "store.db"));
                break;
            case "a symlink to a store elsewhere":
                // The target holds kept = 5, so finding no 'kept' later shows that the link was
                // not followed.
                string elsewhere = Path.Combine(_folder, "elsewhere.db");
                using (var log = new Log(filePath: null, toConsole: false))
                using (var other = SqliteKeyValueStore.Open(elsewhere, log))
                    other.SetInt("kept", 5);
                File.CreateSymbolicLink(_path, elsewhere);
                break;
            case "a FIFO":
                Run("mkfifo", _path);
                break;
            case "a symlink to a folder":
                Directory.CreateDirectory(Path.Combine(_folder, "pictures"));
                File.WriteAllText(Path.Combine(_folder, "pictures", "inside.txt"), "mine");
                File.CreateSymbolicLink(_path, Path.Combine(_folder, "pictures"));
                break;
            case "a sound store made read-only":
                WriteStore(s => s.SetInt("kept", 1));
                // Only the file refuses writes here; the folder still accepts new files, unlike in
                // the next case.
                File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "an unwritable folder":
                WriteStore(s => s.SetInt("kept", 1));
                // Where neither method of freezing works, the case ends as passed without opening
                // the store.
                if (!Freeze()) return; // nothing here can make a folder refuse root's writes
                break;
        }
        // Taken before the open, which may move or replace what is at _path. Only a regular file
        // is read, since reading a FIFO would wait for a writer and a directory has no bytes to
        // read.
        var kindBefore = PosixFile.KindOf(_path);
        var bytesBefore = kindBefore == FileKind.Regular ? File.ReadAllBytes(_path) : null;

        using (var store = SqliteKeyValueStore.Open(_path, _log))
        {
            switch (outcome)
            {
                case Outcome.ReadWriteWithData:
                    Assert.False(store.InMemoryOnly);
                    Assert.Null(store.Health.Notice);
                    Assert.Empty(Messages(LogLevel.Error));
                    Assert.Empty(Messages(LogLevel.Warning));
                    // That fixture never held a value, so there is nothing to find again.
                    if (fixture != "an empty file and a journal from a killed first start")
                    {
                        Assert.Equal(1, store.GetInt("kept"));
                        Assert.False(store.HasKey("filler0"));
                    }
                    // The trailing dot matters: it catches "store.db.new", "store.db.check" and
                    // "store.db.corrupt-…", but lets SQLite's own "store.db-wal" pass.
                    Assert.DoesNotContain(Directory.GetFileSystemEntries(_folder), e => Path.GetFileName(e).StartsWith("store.db.", StringComparison.Ordinal));
                    break;
                case Outcome.SetAsideAndFresh:
                    Assert.False(store.InMemoryOnly);
                    Assert.False(store.HasKey("kept"));
                    Assert.Equal(StoreHealth.LoadFailedNotice, store.Health.Notice);
                    // Exactly one warning has to name both the original path and the place the old
                    // thing was moved to.
                    string warning = Assert.Single(Messages(LogLevel.Warning));
                    Assert.Contains(_path, warning);
                    Assert.Empty(Messages(LogLevel.Error));
                    string aside = Assert.Single(Directory.GetFileSystemEntries(_folder, "store.db.corrupt-*"));
                    Assert.Contains(aside, warning);
                    // Set aside as found: the same kind of thing, and for a file the same bytes.
                    Assert.Equal(kindBefore, PosixFile.KindOf(aside));
                    if (bytesBefore is not null) Assert.Equal(bytesBefore, File.ReadAllBytes(aside));
                    if (kindBefore == FileKind.Directory) Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "inside.txt")));
                    // Only the link may be moved; the folder it points to keeps its contents.
                    if (fixture == "a symlink to a folder") Assert.Equal("mine", File.ReadAllText(Path.Combine(_folder, "pictures", "inside.txt")));
                    break;
                case Outcome.ShownNotSaved:
                    Assert.True(store.InMemoryOnly);
                    Assert.Equal(1, store.GetInt("kept"));
                    Assert.Equal(StoreHealth.NoSavingNotice, store.Health.Notice);
                    Assert.Contains("read-only", Assert.Single(Messages(LogLevel.Warning)));
                    Assert.Empty(Messages(LogLevel.Error));
                    Assert.Empty(Directory.GetFileSystemEntries(_folder, "store.db.corrupt-*"));
                    break;
                case Outcome.MemoryOnly:
                    Assert.True(store.InMemoryOnly);
                    // The progress the file holds is still shown, read without a byte written.
                    Assert.Equal(1, store.GetInt("kept"));
                    Assert.Equal(StoreHealth.NoSavingNotice, store.Health.Notice);
                    Assert.Contains(_path, Assert.Single(Messages(LogLevel.Error)));
                    break;
            }
            // Written under every outcome: a working store must still have it after reopening,
            // while a memory-only one must leave the file's bytes unchanged.
            store.SetInt("after", 9);
        }
        // Compared after the store is disposed, so a write made on closing would show up too.
        if (outcome == Outcome.ShownNotSaved)
        {
            Assert.Equal(bytesBefore, File.ReadAllBytes(_path));
            return;
        }
        if (outcome == Outcome.MemoryOnly)
        {
            Thaw();
            Assert.Equal(bytesBefore, File.ReadAllBytes(_path));
            return;
        }

        // Whatever it started from, the store is a working file now.
        using var reopened = SqliteKeyValueStore.Open(_path, _log);
        Assert.False(reopened.InMemoryOnly);
        Assert.Equal(9, reopened.GetInt("after"));
        // Holds even where a directory, link or FIFO stood at this path before.
        Assert.Equal(FileKind.Regular, PosixFile.KindOf(_path));
    }

    [Fact]
    public void A_new_store_is_private_in_its_final_mode_before_it_has_its_name_and_syncs_every_commit()
    {
        using (var store = SqliteKeyValueStore.Open(_path, _log))
            store.SetInt("kept", 1);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_path));
        // Asked of a second open, so the rule is checked for an existing file and not just for a
        // newly made one.
        using (var reopened = SqliteKeyValueStore.Open(_path, _log))
            Assert.True(reopened.EveryCommitSynced, "a won level must outlive a power cut, not only a clean quit");
        var header = File.ReadAllBytes(_path);
        // Bytes 18 and 19 say 2 for WAL: no first write can be caught half-way through the switch.
        Assert.Equal((byte)2, header[18]);
        Assert.Equal((byte)2, header[19]);
    }

    [Fact]
    public void A_locked_file_costs_a_write_a_moment_and_the_write_is_kept_and_saved_once_the_lock_goes()
    {
        WriteStore(s => { s.SetInt("level", 4); s.SetInt("coins", 10); });
        using var store = SqliteKeyValueStore.Open(_path, _log);
        // Disposed by hand further down, because the lock has to go while the store is still open.
        var holder = RawSqlite.Open(_path);
        RawSqlite.Execute(holder, "BEGIN EXCLUSIVE; INSERT INTO entries (key, int_value) VALUES ('other', 1)");

        var clock = Stopwatch.StartNew();
        store.SetInt("level", 5);
        store.SetInt("coins", 110);
        // The third try: each SetInt already made one, and the time limit covers all three
        // together.
        store.Retry();
        clock.Stop();
        // The library's own default waits 30 s a statement; a player must not see even one.
        Assert.True(clock.ElapsedMilliseconds < 2000, $"three tries took {clock.ElapsedMilliseconds} ms");
        Assert.Equal(5, store.GetInt("level"));
        Assert.Equal(110, store.GetInt("coins"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(StoreHealth.SaveFailedNotice, store.Health.Notice);
        // Three failed tries leave one error, not one each.
        Assert.Single(Messages(LogLevel.Error));

        RawSqlite.Execute(holder, "ROLLBACK");
        holder.Dispose();
        // A single retry must save both pending keys, which the reopened store confirms with 5 and
        // 110.
        store.Retry();
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.Health.Notice);
        Assert.Contains(Messages(LogLevel.Information), m => m.Contains("saved again"));
        // Closed early so that the reopened store reads what reached the disk; the using
        // declaration disposes it a second time at the end of the method.
        store.Dispose();

        using var reopened = SqliteKeyValueStore.Open(_path, _log);
        Assert.Equal(5, reopened.GetInt("level"));
        Assert.Equal(110, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("other"));
    }

    [Fact]
    public void A_write_that_never_goes_through_is_named_in_the_log_when_the_game_quits()
    {
        WriteStore(s => s.SetInt("level", 4));
        var holder = RawSqlite.Open(_path);
        using (var store = SqliteKeyValueStore.Open(_path, _log))
        {
            // Locked only after the store has opened, and held until it is disposed, so both the
            // write and the last chance to save on closing fail.
            RawSqlite.Execute(holder, "BEGIN EXCLUSIVE; INSERT INTO entries (key, int_value) VALUES ('other', 1)");
            store.SetInt("level", 5);
        }
        RawSqlite.Execute(holder, "ROLLBACK");
        holder.Dispose();

        var errors = Messages(LogLevel.Error).ToList();
        // The first error comes from the failed write, the second from closing with the value
        // still unsaved.
        Assert.Equal(2, errors.Count);
        Assert.Contains("level", errors[1]);
        Assert.Contains("lost", errors[1]);
    }
}
