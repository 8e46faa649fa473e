/*
 * Pins down how command-line text becomes either options, a request for help or a named error.
 * Rows are written as one line, split into arguments and parsed against a dictionary that stands
 * in for the environment, so the machine's real variables play no part. The tests cover defaults,
 * the data folder on each system, both ways of giving a value, and the exit codes: 0 for help and
 * 2 for a mistake.
 */
using Rendezvous.Desktop;

namespace Rendezvous.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// The environment used when a test passes none; HOME alone is enough to settle the data
    /// folder.
    /// </summary>
    private static readonly Dictionary<string, string> Home = new() { ["HOME"] = "/home/ada" };

    private static CommandLineResult Parse(string line, Dictionary<string, string>? environment = null)
    {
        var env = environment ?? Home;
        // Splitting an empty string gives one empty argument, not none, so the no-flags case needs
        // its own empty array.
        var args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
        return CommandLine.Parse(args, name => env.TryGetValue(name, out var v) ? v : null);
    }

    /// <summary>
    /// For lines that must parse: an error or a help request fails here, before a null Options
    /// could confuse the caller's own assertions.
    /// </summary>
    private static DesktopOptions Options(string line)
    {
        var result = Parse(line);
        Assert.Null(result.Error);
        Assert.False(result.ShowHelp);
        return result.Options!;
    }

    [Fact]
    public void NoFlagsRunsTheWindowWithDefaults()
    {
        var o = Options("");
        Assert.Equal("/home/ada/.local/share/rendezvous", o.DataDir);
        Assert.Null(o.Scene);
        Assert.Null(o.Seed);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.Null(o.Level);
        Assert.False(o.Headless);
        Assert.False(o.BareWindow);
    }

    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path. A relative, empty or unset value
    /// falls back to .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ada", "/data/xdg/rendezvous")]
    [InlineData("relative/xdg", "/home/ada", "/home/ada/.local/share/rendezvous")]
    [InlineData("", "/home/ada", "/home/ada/.local/share/rendezvous")]
    [InlineData(null, "/home/ada", "/home/ada/.local/share/rendezvous")]
    public void TheDataFolderFollowsTheXdgRules(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string> { ["HOME"] = home };
        // A null row leaves the variable out altogether, which is a different case from setting it
        // to an empty string.
        if (xdg is not null) env["XDG_DATA_HOME"] = xdg;
        Assert.Equal(expected, Parse("", env).Options!.DataDir);
    }

    /// <summary>
    /// The system is passed in, so all the rows run on any machine. Windows without LOCALAPPDATA
    /// gives null even though HOME is set, as HOME is no fallback there.
    /// </summary>
    [Theory]
    [InlineData(CommandLine.HostSystem.Windows, @"C:\Users\ada\AppData\Local", null, @"C:\Users\ada\AppData\Local/Rendezvous")]
    [InlineData(CommandLine.HostSystem.Windows, null, "/home/ada", null)]
    [InlineData(CommandLine.HostSystem.MacOS, null, "/Users/ada", "/Users/ada/Library/Application Support/Rendezvous")]
    [InlineData(CommandLine.HostSystem.Linux, null, "/home/ada", "/home/ada/.local/share/rendezvous")]
    public void EachSystemKeepsSavesWhereItsProgramsDo(CommandLine.HostSystem system, string? localAppData, string? home, string? expected)
    {
        var env = new Dictionary<string, string>();
        if (localAppData is not null) env["LOCALAPPDATA"] = localAppData;
        if (home is not null) env["HOME"] = home;
        // Path.Combine joins with this machine's separator; the folder names are what matter.
        Assert.Equal(expected, CommandLine.DefaultDataDir(n => env.GetValueOrDefault(n), system));
    }

    [Fact]
    public void WithoutHomeOrXdgOnlyAnExplicitDataFolderWorks()
    {
        var empty = new Dictionary<string, string>();
        // With no folder to fall back on, even a line without flags is an error; naming the folder
        // explicitly avoids the lookup.
        Assert.NotNull(Parse("", empty).Error);
        Assert.Equal("/tmp/d", Parse("--data-dir /tmp/d", empty).Options!.DataDir);
    }

    [Fact]
    public void EveryFlagIsRead()
    {
        // The seed shows that a value may begin with a single dash: -7 is read as a number, while
        // a following word such as --headless is not taken as a value.
        var o = Options("--data-dir /tmp/d --scene Menu --seed -7 --frames 120 --screenshot out/shot.png --level 20");
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Menu", o.Scene);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal(20, o.Level);
    }

    [Fact]
    public void ValuesCanFollowAnEqualsSign()
    {
        var o = Options("--scene=Menu --frames=3 --level=1 --headless");
        Assert.Equal("Menu", o.Scene);
        Assert.Equal(3, o.Frames);
        Assert.Equal(1, o.Level);
        Assert.True(o.Headless);
    }

    [Fact]
    public void TheBenchmarkFlagsAreRead()
    {
        var o = Options("--bare-window --report-first-frame --frames 1");
        Assert.True(o.BareWindow);
        Assert.True(o.ReportFirstFrame);
    }

    /// <summary>
    /// Help wins over whatever else is on the line, before or after it, so an unknown flag beside
    /// it raises no error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames 3 --help")]
    [InlineData("--help --nonsense")]
    public void HelpIsShownAndExitsZero(string line)
    {
        var result = Parse(line);
        Assert.True(result.ShowHelp);
        Assert.Null(result.Error);
        Assert.Equal(0, result.ExitCode);
    }

    /// <summary>
    /// The rows fall into groups: unknown words, missing values, numbers that do not parse or lie
    /// out of range, flags that exclude each other, and repeats. The seed 99999999999 is made of
    /// digits only but exceeds the int maximum of 2147483647, so it gets the same message as abc.
    /// </summary>
    [Theory]
    [InlineData("--nonsense", "unknown option")]
    [InlineData("stray", "unexpected argument")]
    [InlineData("-x", "unexpected argument")]
    [InlineData("--scene", "needs a value")]
    [InlineData("--scene --headless", "needs a value")]
    [InlineData("--scene=", "needs a value")]
    [InlineData("--seed abc", "whole number")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--seed 99999999999", "whole number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--level 0", "from 1 to 20")]
    [InlineData("--level 21", "from 1 to 20")]
    [InlineData("--level seven", "from 1 to 20")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--headless --screenshot shot.png", "needs a window")]
    [InlineData("--headless --bare-window", "needs a window")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--frames 1 --frames 2", "more than once")]
    public void MistakesAreNamedAndExitTwo(string line, string expected)
    {
        var result = Parse(line);
        // A mistake must leave no options behind, so a caller cannot start the game on a half-read
        // line.
        Assert.Null(result.Options);
        Assert.False(result.ShowHelp);
        Assert.Contains(expected, result.Error);
        Assert.Equal(2, result.ExitCode);
    }

    [Fact]
    public void TheUsageNamesEveryPublicFlagButNotTheBenchmarkOnes()
    {
        foreach (var flag in new[] { "--data-dir", "--scene", "--seed", "--frames", "--screenshot", "--headless", "--level", "--help" })
            Assert.Contains(flag, CommandLine.Usage);
        // The flag is still parsed, as the benchmark test shows; it is only kept out of the help
        // text.
        Assert.DoesNotContain("--bare-window", CommandLine.Usage);
    }
}
