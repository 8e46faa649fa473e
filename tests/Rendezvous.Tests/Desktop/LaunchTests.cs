/*
 * Runs the whole program in this process and checks its exit code, its error output and the files
 * it leaves. Each test works below its own temporary root, with the data folder as a child that
 * the program itself normally creates. That gap lets a test see whether a refused start touched
 * the disk. Other tests hold the folder lock, start two apps on one folder, or plant a link or
 * pipe where the log belongs.
 */
using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Desktop;

/// <summary>Starting the program: flags that name files, a second copy on the same folder, and what the data folder holds afterwards.</summary>
public sealed class LaunchTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rendezvous-launch-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not created by the constructor, because one test relies on its absence to show that nothing
    /// was started.
    /// </summary>
    private string Data => Path.Combine(_root, "data");
    private string LogText => File.ReadAllText(Path.Combine(Data, "rendezvous.log"));

    public LaunchTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The return value is built inside the try, so the error text is captured before the finally
    /// block restores the console.
    /// </summary>
    private (int Code, string Errors) Run(params string[] args)
    {
        var (outWas, errWas) = (Console.Out, Console.Error);
        var errors = new StringWriter();
        Console.SetOut(TextWriter.Null);
        Console.SetError(errors);
        try { return (Program.Main(args), errors.ToString()); }
        finally { Console.SetOut(outWas); Console.SetError(errWas); }
    }

    /// <summary>
    /// Each call overwrites the same play.txt; the name matters because an error message is
    /// expected to quote it with the line number.
    /// </summary>
    private string Script(string text)
    {
        string path = Path.Combine(_root, "play.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_script_runs_headless_too()
    {
        var (code, _) = Run("--headless", "--frames", "600", "--data-dir", Data, "--script", Script("at 3 quit\n"));

        Assert.Equal(0, code);
        // The script's quit ends the run after 4 frames, far below the cap of 600, so it was the
        // script and not --frames that stopped it.
        Assert.Contains("headless run ended after 4 frames", LogText);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        // what is wrong, and what the message names
        { "a script that does not exist", "cannot read the play script" },
        { "a script with a line that cannot be read", "play.txt:2" },
        { "a screenshot in a place nothing can be written", "cannot save the screenshot" },
        { "a screenshot where a folder is", "it is a folder" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_flag_that_cannot_be_honoured_stops_the_program_before_it_starts(string what, string message)
    {
        // The first three cases match the strings in BadFiles exactly. A row with any other text
        // falls to the default case, which makes a real folder named shot.png.
        string[] flags = what switch
        {
            "a script that does not exist" => ["--headless", "--script", Path.Combine(_root, "missing.txt")],
            "a script with a line that cannot be read" => ["--headless", "--script", Script("at 1 quit\nat two press Canvas/Go\n")],
            // Nothing, not even root, makes a folder under /proc.
            "a screenshot in a place nothing can be written" => ["--screenshot", "/proc/rendezvous-nowhere/shot.png"],
            _ => ["--screenshot", Directory.CreateDirectory(Path.Combine(_root, "shot.png")).FullName],
        };

        var (code, errors) = Run([.. flags, "--frames", "2", "--data-dir", Data]);

        Assert.NotEqual(0, code);
        Assert.Contains(message, errors);
        Assert.False(Directory.Exists(Data), "nothing was started, so nothing was written");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_exits_non_zero()
    {
        // This run creates the folder and stores level 5, the value the refused copy must leave
        // alone.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--level", "5", "--data-dir", Data).Code);

        // Holding the lock here plays the part of the first copy; the second run must happen
        // inside this block.
        using (DataFolderLock.Take(Data))
        {
            var (code, errors) = Run("--headless", "--frames", "1", "--level", "4", "--data-dir", Data);
            Assert.Equal(Program.Failed, code);
            Assert.Contains("already running with the data folder", errors);
            Assert.Contains("already running with the data folder", LogText);
        }

        // The refused run asked for level 4, so still reading 5 shows it stopped before writing to
        // the store. Both objects are closed again before the last run starts.
        using (var log = new Log(filePath: null, toConsole: false))
        using (var store = SqliteKeyValueStore.Open(Path.Combine(Data, "store.db"), log))
            Assert.Equal(5, store.GetInt("_Level"));
        // The folder is free again once the first copy is gone.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", Data).Code);
    }

    [Fact]
    public void Two_apps_on_one_folder_cannot_both_run_and_the_folder_frees_when_the_first_ends()
    {
        var game = new GameDefinition { Title = "Lock test", FirstScene = "Main", RegisterScenes = m => m.Register("Main", _ => { }) };
        AppOptions Options() => new() { DataPath = Data, LogToConsole = false };

        var first = new App(game, Options());
        var e = Assert.Throws<DataFolderInUseException>(() => new App(game, Options()));
        Assert.Equal(Data, e.Folder);
        // The first app has to be disposed before the next line, which would otherwise throw as
        // the second one did.
        first.Dispose();
        new App(game, Options()).Dispose();
    }

    [Fact]
    public void The_data_folder_and_its_files_are_the_players_alone()
    {
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", Data).Code);

        // The modes must match exactly, so one extra permission bit for the group or others fails
        // the test. Reading Unix modes is not supported on Windows.
        Assert.Equal(PosixFile.PrivateFolder, File.GetUnixFileMode(Data));
        foreach (string name in new[] { "rendezvous.log", "store.db", DataFolderLock.FileName })
            Assert.Equal(PosixFile.PrivateFile, File.GetUnixFileMode(Path.Combine(Data, name)));
    }

    [Theory]
    [InlineData("a link")]
    [InlineData("a pipe")]
    public void A_log_planted_as_something_else_is_not_written_through_and_the_game_still_runs(string planted)
    {
        // The folder has to exist before the run so that something can already sit at the log's
        // path.
        Directory.CreateDirectory(Data);
        string log = Path.Combine(Data, "rendezvous.log");
        string victim = Path.Combine(_root, "victim.txt");
        File.WriteAllText(victim, "untouched");
        // Writing through the link would change victim.txt. For the pipe, waiting for mkfifo to
        // exit makes sure it is in place before the program starts.
        if (planted == "a link") File.CreateSymbolicLink(log, victim);
        else using (var p = System.Diagnostics.Process.Start("mkfifo", log)) p.WaitForExit();

        // A pipe nobody reads used to block the start for good; the run must end on its own.
        var (code, errors) = Run("--headless", "--frames", "2", "--data-dir", Data);

        // Losing the log is not fatal: the run succeeds and the complaint goes to the error output
        // instead.
        Assert.Equal(0, code);
        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.Contains("cannot open log file", errors);
    }
}
