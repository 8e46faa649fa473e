/*
 * Covers the autoplay flag from parsing to exit code. The parsing tests look only at the options
 * or error that come back, while the headless ones call the program's entry point in this process
 * and read its return value. Those runs swap the console writers and write to a temporary data
 * folder, so both are put back or removed afterwards.
 */
using Rendezvous.Desktop;

namespace Rendezvous.Tests.Desktop;

/// <summary>The --autoplay flag: read, checked, and the bot's verdict as the program's exit code.</summary>
public sealed class AutoplayCommandLineTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so one row never finds the saved data of another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rendezvous-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The parsing tests never create the folder, so its absence is expected here.
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Splitting on single spaces means no value in a row can hold a space. HOME is the only
    /// variable set, which is enough for a default data folder.
    /// </summary>
    private static CommandLineResult Parse(string line) =>
        CommandLine.Parse(line.Split(' '), name => name == "HOME" ? "/home/ada" : null);

    [Theory]
    [InlineData("--autoplay 2", 2, "GamePlay")]
    [InlineData("--autoplay=3 --headless", 3, "GamePlay")]
    [InlineData("--autoplay 1 --scene MainMenu", 1, "MainMenu")]
    [InlineData("--autoplay 1 --guide", 1, "GamePlay")]
    public void The_ending_is_read_and_the_bot_starts_in_a_level(string line, int ending, string scene)
    {
        var o = Parse(line).Options!;
        Assert.Equal(ending, o.Autoplay);
        Assert.Equal(scene, o.Scene);
        Assert.Equal(line.Contains("--guide"), o.Guide);
        // Assert.IsType wants the exact type, so a subclass of the expected bot would fail.
        Assert.IsType(o.Guide ? typeof(Rendezvous.Autoplay.GuideBot) : typeof(Rendezvous.Autoplay.AutoPlayer), o.NewBot());
    }

    [Theory]
    [InlineData("--autoplay 0", "ending 1, 2 or 3")]
    [InlineData("--autoplay 4", "ending 1, 2 or 3")]
    [InlineData("--autoplay good", "ending 1, 2 or 3")]
    [InlineData("--autoplay", "needs a value")]
    [InlineData("--autoplay 1 --script s.txt", "give one of them")]
    [InlineData("--guide", "give --autoplay too")]
    [InlineData("--autoplay 1 --guide=yes", "takes no value")]
    public void Mistakes_are_named_and_exit_two(string line, string expected)
    {
        var result = Parse(line);
        Assert.Contains(expected, result.Error);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--autoplay", CommandLine.Usage);
    }

    /// <summary>
    /// Both rows play level 4 with seed 3 towards ending 2. The second is cut off after 300 frames,
    /// before that ending arrives, so it must return 1.
    /// </summary>
    [Theory]
    [InlineData(0, "--level", "4", "--seed", "3")]
    [InlineData(1, "--level", "4", "--seed", "3", "--frames", "300")]
    public void The_headless_bot_exits_zero_only_when_its_ending_arrives(int expected, params string[] args)
    {
        // The console writers belong to the whole process, so they are restored in a finally block
        // even when the assertion throws.
        var (outWas, errWas) = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(expected, Program.Main([.. args, "--headless", "--autoplay", "2", "--data-dir", _data])); }
        finally { Console.SetOut(outWas); Console.SetError(errWas); }
    }

    /// <summary>
    /// A first scene that is not the level used to keep either bot waiting for good. The wait counts
    /// from the start; the program then exits 1 and the log names the stage it waited in.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", false)]
    [InlineData("Extras", false)]
    [InlineData("MainMenu", true)]
    public void A_bot_that_never_sees_the_level_gives_up_and_says_where_it_waited(string scene, bool guide)
    {
        var (outWas, errWas) = (Console.Out, Console.Error);
        var console = new StringWriter();
        Console.SetOut(console);
        Console.SetError(console);
        int code;
        try { code = Program.Main(["--headless", "--scene", scene, "--autoplay", "1", .. (guide ? new[] { "--guide" } : []), "--data-dir", _data]); }
        finally { Console.SetOut(outWas); Console.SetError(errWas); }
        Assert.Equal(1, code);
        // The text stops at the decimal point, so any fraction after 60 is accepted.
        Assert.Contains($"stuck in stage Waiting at 60.", console.ToString());
        Assert.Contains($"the scene is {scene}, not GamePlay", console.ToString());
    }
}
