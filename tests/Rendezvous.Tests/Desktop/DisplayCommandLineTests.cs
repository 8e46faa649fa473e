/*
 * Covers the display flags and the rules for restoring a window. The first half parses command
 * lines and checks the options, the refusals and the bot that results. The second half works on
 * WindowBounds directly: reading it from text, testing whether a place is still on a screen, and
 * choosing between the asked, kept and usual sizes.
 */
using Rendezvous.Desktop;

namespace Rendezvous.Tests.Desktop;

/// <summary>--size, --fullscreen and --pad on the command line, and the window's kept size and place.</summary>
public sealed class DisplayCommandLineTests
{
    private static CommandLineResult Parse(string line) =>
        CommandLine.Parse(line.Split(' '), name => name == "HOME" ? "/home/ada" : null);

    [Theory]
    [InlineData("--size 1920x1080", 1920, 1080, false)]
    [InlineData("--size=800X600 --fullscreen", 800, 600, true)]
    [InlineData("--fullscreen", 0, 0, true)]
    [InlineData("--size 320x180", 320, 180, false)]
    public void The_size_and_full_screen_are_read(string line, int width, int height, bool fullscreen)
    {
        var o = Parse(line).Options!;
        // A width of 0 in a row stands for no size given, in which case Size must be null.
        Assert.Equal(width == 0 ? null : (width, height), o.Size);
        Assert.Equal(fullscreen, o.Fullscreen);
    }

    /// <summary>
    /// Signs are refused even on numbers that would otherwise fit, so +800x600 fails just like
    /// -800x600. 10x10 has the right form and fails on the minimum instead, with a different
    /// message.
    /// </summary>
    [Theory]
    [InlineData("--size 10x10", "from 320x180")]
    [InlineData("--size 1920", "WIDTHxHEIGHT")]
    [InlineData("--size 1920x1080x2", "WIDTHxHEIGHT")]
    [InlineData("--size -800x600", "WIDTHxHEIGHT")]
    [InlineData("--size +800x600", "WIDTHxHEIGHT")]
    [InlineData("--size 99999x600", "WIDTHxHEIGHT")]
    [InlineData("--size", "needs a value")]
    [InlineData("--size 800x600 --headless", "cannot go with --headless")]
    [InlineData("--fullscreen --headless", "cannot go with --headless")]
    [InlineData("--fullscreen=yes", "takes no value")]
    [InlineData("--pad", "give --autoplay too")]
    public void A_bad_size_or_a_flag_that_does_not_fit_is_refused_by_name(string line, string why)
    {
        var r = Parse(line);
        Assert.Null(r.Options);
        Assert.Contains(why, r.Error);
    }

    [Fact]
    public void With_pad_the_bot_plays_on_the_gamepad()
    {
        var bot = Assert.IsType<Rendezvous.Autoplay.AutoPlayer>(Parse("--autoplay 1 --pad").Options!.NewBot());
        Assert.True(bot.UsePad);
    }

    [Fact]
    public void With_guide_and_pad_the_guided_bot_plays_on_the_gamepad()
    {
        var bot = Assert.IsType<Rendezvous.Autoplay.GuideBot>(Parse("--autoplay 1 --guide --pad").Options!.NewBot());
        Assert.True(bot.UsePad);
    }

    /// <summary>
    /// A negative position is valid, since a screen can lie left of the main one. Having four whole
    /// numbers is not enough, though: 100 100 0 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("1280 720 100 80", true)]
    [InlineData("800 600 -40 0", true)]
    [InlineData("100 100 0 0", false)]
    [InlineData("1280 720 100", false)]
    [InlineData("1280 720 a 80", false)]
    [InlineData("", false)]
    public void The_kept_bounds_are_read_only_when_whole(string text, bool reads)
    {
        var b = WindowBounds.Parse(text);
        Assert.Equal(reads, b is not null);
        // Text that reads must be written back character for character, so saving and loading do
        // not drift.
        if (b is { } bounds) Assert.Equal(text, bounds.Format());
    }

    /// <summary>
    /// The window is 1280 wide and the screens cover x from 0 to 1920 and from 1920 to 3200. At x
    /// 1900 only 20 pixels are on the first screen, but the rest is on the second, so it passes; at
    /// -1260 only 20 pixels show at all, so it fails. At x 2100 the second screen ends at y 720, so
    /// 650 passes and 900 does not.
    /// </summary>
    [Theory]
    [InlineData(100, 80, true)]
    [InlineData(1900, 80, true)]
    [InlineData(3300, 80, false)]
    [InlineData(100, -30, false)]
    [InlineData(-1260, 80, false)]
    [InlineData(2100, 650, true)]
    [InlineData(2100, 900, false)]
    public void A_kept_place_is_used_only_where_a_screen_shows_the_windows_top(int x, int y, bool reachable)
    {
        (int, int, int, int)[] screens = [(0, 0, 1920, 1080), (1920, 0, 1280, 720)];
        Assert.Equal(reachable, new WindowBounds(1280, 720, x, y).ReachableOn(screens));
    }

    [Fact]
    public void The_command_lines_size_comes_first_then_the_kept_one_then_the_usual()
    {
        var kept = new WindowBounds(1024, 640, 30, 40);
        // An asked size also drops the kept position, so the place comes back null although the
        // kept bounds have one.
        Assert.Equal((800, 600, ((int, int)?)null), WindowBounds.Choose((800, 600), kept, 1280, 720));
        Assert.Equal((1024, 640, ((int, int)?)(30, 40)), WindowBounds.Choose(null, kept, 1280, 720));
        Assert.Equal((1280, 720, ((int, int)?)null), WindowBounds.Choose(null, null, 1280, 720));
    }
}
