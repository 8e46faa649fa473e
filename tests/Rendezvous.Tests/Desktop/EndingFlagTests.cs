/*
 * Checks that --ending goes with --level, accepts only 1 to 3, and settles on the GamePlay scene.
 * All cases go through the parser alone, so no level is run.
 */
using Rendezvous.Desktop;

namespace Rendezvous.Tests.Desktop;

public class EndingFlagTests
{
    private static CommandLineResult Parse(string line) =>
        CommandLine.Parse(line.Split(' '), name => name == "HOME" ? "/home/ada" : null);

    /// <summary>
    /// The first row names no scene and still gets GamePlay; the second names it outright, which is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("--level 4 --ending 2", 4, 2)]
    [InlineData("--ending=3 --level=20 --scene GamePlay", 20, 3)]
    public void An_ending_of_a_level_is_played_in_the_gameplay_scene(string line, int level, int ending)
    {
        var o = Parse(line).Options!;
        Assert.Equal(level, o.Level);
        Assert.Equal(ending, o.Ending);
        Assert.Equal("GamePlay", o.Scene);
    }

    /// <summary>
    /// A range error and a word that is no number share one message, while naming another scene is
    /// refused rather than overridden.
    /// </summary>
    [Theory]
    [InlineData("--ending 1", "needs --level")]
    [InlineData("--level 3 --ending 0", "1, 2 or 3")]
    [InlineData("--level 3 --ending 4", "1, 2 or 3")]
    [InlineData("--level 3 --ending good", "1, 2 or 3")]
    [InlineData("--level 3 --ending 1 --scene MainMenu", "GamePlay")]
    public void Mistakes_are_named_and_exit_two(string line, string expected)
    {
        var result = Parse(line);
        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error);
        Assert.Equal(2, result.ExitCode);
    }

    [Fact]
    public void The_usage_names_it() => Assert.Contains("--ending K", CommandLine.Usage);
}
