using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// The frames a second the window aims at: 60, or for a test what <c>RENDEZVOUS_FPS</c> asks for,
/// so a run can show that a slower machine plays the same game. The game's own step never changes.
/// </summary>
public static class FrameRate
{
    public const string Variable = "RENDEZVOUS_FPS";
    public const int Default = 60;
    public const int Most = 1000;

    /// <summary>The cap to set; a value that is not a rate is reported and the default kept.</summary>
    public static int Target(string? asked, Log log)
    {
        if (string.IsNullOrWhiteSpace(asked)) return Default;
        if (int.TryParse(asked.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int fps)
            && fps is >= 1 and <= Most)
        {
            log.Info($"capped at {fps} frames a second ({Variable})");
            return fps;
        }
        log.Warning($"{Variable}=\"{asked}\" is not a frame rate (a whole number from 1 to {Most}); capped at {Default}");
        return Default;
    }
}
