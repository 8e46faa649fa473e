using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Desktop;

/// <summary>The test cap on the window's frame rate: a rate is taken, anything else is said and ignored.</summary>
public sealed class FrameRateTests
{
    [Theory]
    [InlineData(null, false, 60, null)]
    [InlineData("", false, 60, null)]
    [InlineData("20", false, 20, LogLevel.Information)]
    [InlineData(" 30 ", false, 30, LogLevel.Information)]
    [InlineData("1000", false, 1000, LogLevel.Information)]
    [InlineData("20", true, 0, null)]
    [InlineData("0", false, 60, LogLevel.Warning)]
    [InlineData("-20", false, 60, LogLevel.Warning)]
    [InlineData("1001", false, 60, LogLevel.Warning)]
    [InlineData("25.5", false, 60, LogLevel.Warning)]
    [InlineData("fast", false, 60, LogLevel.Warning)]
    [InlineData("99999999999999999999", false, 60, LogLevel.Warning)]
    public void The_cap_is_a_whole_rate_or_the_default(string? asked, bool uncapped, int expected, LogLevel? said)
    {
        using var log = new Log((string?)null, toConsole: false);
        Assert.Equal(expected, FrameRate.Target(asked, uncapped, log));
        if (said is null) Assert.Empty(log.Recent);
        else Assert.Equal(said, Assert.Single(log.Recent).Level);
        if (said == LogLevel.Warning) Assert.Contains(FrameRate.Variable, log.Recent[0].Message);
    }
}
