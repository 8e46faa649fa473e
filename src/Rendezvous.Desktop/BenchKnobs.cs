using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// Settings the benchmarks pass through the environment, so that measuring never needs a flag a
/// player would see: a quality for this run only (not saved), frames without the 60 a second
/// cap, and the file the frame's mesh list is written to (the game) or read from (the plain window).
/// </summary>
public static class BenchKnobs
{
    public const string QualityVariable = "RENDEZVOUS_QUALITY";
    public const string UncappedVariable = "RENDEZVOUS_UNCAPPED";
    public const string DrawListOutVariable = "RENDEZVOUS_DRAW_LIST_OUT";
    public const string DrawListInVariable = "RENDEZVOUS_DRAW_LIST_IN";
    public const string MultisampleVariable = "RENDEZVOUS_MSAA";

    public static string? Get(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;

    /// <summary>Frames as fast as they come, to compare the cost of a frame rather than the cap.</summary>
    public static bool Uncapped => Get(UncappedVariable) == "1";

    /// <summary>Applies a quality given for this run; a value that is not a level is reported and left out.</summary>
    public static void ApplyQuality(App app)
    {
        if (Get(QualityVariable) is not { } text) return;
        if (Quality.Parse(text) is int level)
        {
            app.Services.QualityLevel = level;
            app.Log.Info($"quality {Quality.Name(level)} for this run ({QualityVariable})");
        }
        else app.Log.Warning($"{QualityVariable}=\"{text}\" is not a quality level (Low, Medium, High or 1 to 3); left as it was");
    }
}
