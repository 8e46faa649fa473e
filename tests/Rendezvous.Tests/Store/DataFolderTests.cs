using System.Diagnostics;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Store;

/// <summary>What a planted or careless data folder holds besides the store: the lock, and who else may write there.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rendezvous-folder-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_root, "data");
    private string LockPath => Path.Combine(Data, DataFolderLock.FileName);

    private static readonly GameDefinition Game = new() { Title = "Folder test", FirstScene = "Main", RegisterScenes = m => m.Register("Main", _ => { }) };

    public DataFolderTests() => Directory.CreateDirectory(Data);

    public void Dispose()
    {
        Run("chattr", "-i", Data);
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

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
        File.CreateSymbolicLink(LockPath, Path.Combine(_root, "elsewhere.lock"));
        if (!Run("chattr", "+i", Data)) return; // nothing else makes a folder refuse root's renames

        var e = Assert.Throws<DataFolderLockRefusedException>(Start);
        Assert.Contains("cannot be locked against a second copy", e.Message);
        Run("chattr", "-i", Data);
        Assert.Equal(FileKind.SymbolicLink, PosixFile.KindOf(LockPath));
    }
}
