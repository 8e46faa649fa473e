using Rendezvous.Platform;

namespace Rendezvous.Autoplay;

/// <summary>A bot that plays through the player's own keys and buttons; the host calls it before every frame.</summary>
public interface IPlayBot
{
    void BeforeFrame(App app);
    bool Finished { get; }
    /// <summary>0 when the ending asked for arrived in time, 1 otherwise.</summary>
    int ExitCode { get; }
    string? Failure { get; }
    IReadOnlyList<string> Lines { get; }
    /// <summary>Seconds left on the level's clock when the ending's outcome arrived; NaN until then.</summary>
    double TimeLeft { get; }
}
