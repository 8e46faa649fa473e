/*
 * Checks how a requested frame rate turns into the rate used, and what the log says about it.
 */
using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Desktop;

/// <summary>The test cap on the window's frame rate: a rate is taken, anything else is said and ignored.</summary>
public sealed class FrameRateTests
{
    /// <summary>
    /// The accepted range ends at 1000, so 1001 falls back to 60. Spaces around a number are
    /// ignored, and the twenty-digit row overflows even a long yet must warn rather than throw.
    /// </summary>
    [Theory]
    [InlineData(null, 60, null)]
    [InlineData("", 60, null)]
    [InlineData("20", 20, LogLevel.Information)]
    [InlineData(" 30 ", 30, LogLevel.Information)]
    [InlineData("1000", 1000, LogLevel.Information)]
    [InlineData("0", 60, LogLevel.Warning)]
    [InlineData("-20", 60, LogLevel.Warning)]
    [InlineData("1001", 60, LogLevel.Warning)]
    [InlineData("25.5", 60, LogLevel.Warning)]
    [InlineData("fast", 60, LogLevel.Warning)]
    [InlineData("99999999999999999999", 60, LogLevel.Warning)]
    public void The_cap_is_a_whole_rate_or_the_default(string? asked, int expected, LogLevel? said)
    {
        using var log = new Log((string?)null, toConsole: false);
        Assert.Equal(expected, FrameRate.Target(asked, log));
        // Null and empty both mean that nothing was asked, so the default is used without a log
        // entry.
        if (said is null) Assert.Empty(log.Recent);
        else Assert.Equal(said, Assert.Single(log.Recent).Level);
        if (said == LogLevel.Warning) Assert.Contains(FrameRate.Variable, log.Recent[0].Message);
    }
}
