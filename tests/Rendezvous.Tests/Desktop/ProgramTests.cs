/*
 * Runs the desktop program's Main inside the test process and checks its exit codes, its printed
 * version and what it leaves on disk. Run mutes the console and returns the exit code; StoredLevel
 * then opens the SQLite store under the same data directory to see what the run saved. The runs
 * that play frames are headless and bounded by --frames, so Main returns by itself.
 */
using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Desktop;

/// <summary>The program end to end without a window: exit codes and what reaches the store.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives each one a data directory that
    /// no other case has written to.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rendezvous-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case may leave no data directory behind, so its absence is accepted; other failures to
        // delete still surface.
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private int Run(params string[] args)
    {
        // The program writes usage and log lines to the console; the test only wants the exit code.
        var (outWas, errWas) = (Console.Out, Console.Error);
        // The console writers belong to the whole process, so they are put back in a finally even
        // when Main throws.
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try { return Program.Main(args); }
        finally { Console.SetOut(outWas); Console.SetError(errWas); }
    }

    private int StoredLevel()
    {
        using var log = new Log(filePath: null, toConsole: false);
        using var store = SqliteKeyValueStore.Open(Path.Combine(_data, "store.db"), log);
        // The fallback of -1 is how a caller tells "no level stored" from a stored one.
        return store.GetInt("_Level", -1);
    }

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--level", "0")]
    [InlineData(2, "--level", "21")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames")]
    public void ExitCodesFollowTheCommandLine(int expected, params string[] args) => Assert.Equal(expected, Run(args));

    [Fact]
    public void Version_prints_the_one_the_build_props_set_and_the_log_opens_with_it()
    {
        string props = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Build.props"));
        var set = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // A failed match gives an empty group, so a missing Version element stops here instead of
        // being compared as an empty version.
        Assert.NotEmpty(set);

        var (outWas, errWas) = (Console.Out, Console.Error);
        // Run throws the output away, so this call swaps the console itself to capture what
        // --version prints.
        var printed = new StringWriter();
        Console.SetOut(printed);
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(0, Program.Main(["--version"])); }
        finally { Console.SetOut(outWas); Console.SetError(errWas); }
        Assert.Equal($"rendezvous {set}", printed.ToString().Trim());

        Assert.Equal(2, Run("--version=2"));
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", _data));
        var firstLine = File.ReadLines(Path.Combine(_data, "rendezvous.log")).First();
        Assert.Contains($"Rendezvous {set} on ", firstLine);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' directory until a parent holds the props file; past the
        // root, Parent is null and the throw below reports it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Directory.Build.props above the tests");
    }

    [Fact]
    public void AHeadlessRunStoresTheLevelAndExitsZero()
    {
        Assert.Equal(0, Run("--headless", "--frames", "3", "--seed", "5", "--level", "7", "--data-dir", _data));
        Assert.Equal(7, StoredLevel());
        Assert.True(File.Exists(Path.Combine(_data, "rendezvous.log")));
    }

    [Fact]
    public void AnUnknownSceneExitsTwoAndLeavesTheStoreAlone()
    {
        // The exit code alone would not show whether level 4 was saved before the scene was
        // refused, so the store is read as well.
        Assert.Equal(2, Run("--headless", "--frames", "1", "--scene", "NoSuchScene", "--level", "4", "--data-dir", _data));
        Assert.Equal(-1, StoredLevel());
    }
}
