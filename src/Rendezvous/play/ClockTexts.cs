using System.Globalization;

namespace Rendezvous.Play;

/// <summary>
/// Every countdown text from 0:00 to 99:59, made once, so the clock ticking down each second
/// allocates nothing in the middle of play.
/// </summary>
public static class ClockTexts
{
    public const int MaxMinutes = 99;

    private static readonly string[] Texts = Build();

    /// <summary>Minutes as a plain number, seconds always with two digits: 2:05, 10:00, 0:09.</summary>
    public static string Of(int minutes, int seconds) =>
        minutes is >= 0 and <= MaxMinutes && seconds is >= 0 and <= 59 ? Texts[minutes * 60 + seconds] : Format(minutes, seconds);

    private static string Format(int minutes, int seconds) =>
        minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var texts = new string[(MaxMinutes + 1) * 60];
        for (int m = 0; m <= MaxMinutes; m++)
            for (int s = 0; s < 60; s++)
                texts[m * 60 + s] = Format(m, s);
        return texts;
    }
}
