/*
 * Starts the app, or prepares its start-up profile, on a throwaway data folder where something
 * awkward has been planted, then checks what is left on the disk and in the log. The constructor
 * makes the folder, a test plants an entry or a mode, Start opens an App on it, and Dispose
 * removes the lot. The planting leans on Unix modes and on the mkfifo and chattr commands, which
 * Run calls. PosixFile.KindOf tells what sits at a path, both before and after the start.
 */
using System.Diagnostics;
using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Store;

/// <summary>What a planted or careless data folder holds besides the store: the lock, and who else may write there.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The data folder is one level below the root, so link targets such as victim.txt lie outside
    /// it and yet go when the root is deleted.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rendezvous-folder-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_root, "data");
    private string LockPath => Path.Combine(Data, DataFolderLock.FileName);

    private static readonly GameDefinition Game = new() { Title = "Folder test", FirstScene = "Main", RegisterScenes = m => m.Register("Main", _ => { }) };

    public DataFolderTests() => Directory.CreateDirectory(Data);

    public void Dispose()
    {
        // A test that fails between +i and -i would leave the folder immutable and the delete
        // below would be refused, so the flag goes first; the result does not matter.
        Run("chattr", "-i", Data);
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// True only for exit code zero. Process.Start throws Win32Exception when the program cannot be
    /// started, so a missing tool reads as false, like a failed command.
    /// </summary>
    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private App Start() => new(Game, new AppOptions { DataPath = Data, LogToConsole = false });

    public static TheoryData<string> PlantedLocks => ["a link to a lock file elsewhere", "a dangling link", "a folder", "a pipe"];

    [Theory]
    [MemberData(nameof(PlantedLocks))]
    public void A_lock_that_is_not_a_plain_file_is_set_aside_and_the_folder_is_still_locked(string planted)
    {
        string elsewhere = Path.Combine(_root, "elsewhere.lock");
        switch (planted)
        {
            case "a link to a lock file elsewhere":
                File.WriteAllText(elsewhere, "");
                File.CreateSymbolicLink(LockPath, elsewhere);
                break;
            case "a dangling link":
                File.CreateSymbolicLink(LockPath, Path.Combine(_root, "nowhere", "x.lock"));
                break;
            case "a folder":
                Directory.CreateDirectory(LockPath);
                break;
            case "a pipe":
                Assert.True(Run("mkfifo", LockPath));
                break;
        }
        // Taken before the start, because afterwards the path holds a new plain file. Matching it
        // against the entry set aside shows that the planted thing itself was renamed; for a link,
        // the link and not its target.
        var kind = PosixFile.KindOf(LockPath);

        using (var first = Start())
        {
            Assert.Equal(FileKind.Regular, PosixFile.KindOf(LockPath));
            string aside = Assert.Single(Directory.GetFileSystemEntries(Data, DataFolderLock.FileName + ".aside-*"));
            Assert.Equal(kind, PosixFile.KindOf(aside));
            string warning = Assert.Single(first.Log.Recent, r => r.Level == LogLevel.Warning).Message;
            Assert.Contains(aside, warning);
            // The point of it all: a second copy is kept off.
            Assert.Throws<DataFolderInUseException>(Start);
        }
        if (planted == "a link to a lock file elsewhere") Assert.Equal("", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void A_lock_that_cannot_be_set_aside_stops_the_start_with_a_sentence()
    {
        Directory.CreateDirectory(LockPath);
        Start().Dispose(); // the folder and its files exist, so only the rename below can fail
        Directory.Delete(Directory.GetFileSystemEntries(Data, DataFolderLock.FileName + ".aside-*").Single());
        File.Delete(LockPath);
        // Planted before the flag is set, since an immutable folder takes no new entries either.
        File.CreateSymbolicLink(LockPath, Path.Combine(_root, "elsewhere.lock"));
        if (!Run("chattr", "+i", Data)) return; // nothing else makes a folder refuse root's renames

        var e = Assert.Throws<DataFolderLockRefusedException>(Start);
        Assert.Contains("cannot be locked against a second copy", e.Message);
        Run("chattr", "-i", Data);
        Assert.Equal(FileKind.SymbolicLink, PosixFile.KindOf(LockPath));
    }

    [Fact]
    public void A_folder_others_can_write_to_is_reported_once_and_keeps_no_start_up_profile()
    {
        // Nine set bits are read, write and execute for owner, group and others, octal 777, which
        // is the number the warning has to quote.
        File.SetUnixFileMode(Data, (UnixFileMode)0b111_111_111);
        using (var app = Start())
        {
            app.Tick(1 / 60f);
            Assert.Contains("777", Assert.Single(app.Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains("written by other users")).Message);
        }
        Assert.False(StartupProfile.Prepare(Data, StartupProfile.FileName));
        Assert.Equal(FileKind.Missing, PosixFile.KindOf(Path.Combine(Data, StartupProfile.FileName)));

        // The same folder with a private mode starts without a single warning, which ties the one
        // above to the mode.
        File.SetUnixFileMode(Data, PosixFile.PrivateFolder);
        using (var app = Start())
            Assert.DoesNotContain(app.Log.Recent, r => r.Level == LogLevel.Warning);
    }

    public static TheoryData<string> PlantedProfiles => ["nothing", "a link to another file", "a pipe", "a profile readable by all"];

    [Theory]
    [MemberData(nameof(PlantedProfiles))]
    public void The_start_up_profile_is_a_private_plain_file_before_the_runtime_writes_it(string planted)
    {
        string profile = Path.Combine(Data, StartupProfile.FileName);
        string victim = Path.Combine(_root, "victim.txt");
        File.WriteAllText(victim, "untouched");
        // There is no case for "nothing": the profile path stays empty and Prepare has to make the
        // file itself.
        switch (planted)
        {
            case "a link to another file": File.CreateSymbolicLink(profile, victim); break;
            case "a pipe": Assert.True(Run("mkfifo", profile)); break;
            case "a profile readable by all":
                File.WriteAllText(profile, "old profile");
                // Octal 644: the owner reads and writes, all others read.
                File.SetUnixFileMode(profile, (UnixFileMode)0b110_100_100);
                break;
        }

        Assert.True(StartupProfile.Prepare(Data, StartupProfile.FileName));

        Assert.Equal(FileKind.Regular, PosixFile.KindOf(profile));
        Assert.Equal(PosixFile.PrivateFile, File.GetUnixFileMode(profile));
        Assert.Equal("untouched", File.ReadAllText(victim));
    }
}
