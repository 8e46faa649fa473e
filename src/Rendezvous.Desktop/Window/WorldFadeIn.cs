namespace Rendezvous.Desktop;

/// <summary>
/// The window's first frame shows the interface over the camera's background colour alone: the
/// world's first draw sends every mesh to the driver and runs each shader for the first time, which
/// under software rendering takes longer than the rest of that frame. The world comes in from the
/// next frame on, under a veil of the same colour that thins away, so the player sees the menu at
/// once and the scene behind it arrive a moment later rather than a blank window for longer.
/// </summary>
public sealed class WorldFadeIn
{
    /// <summary>How long the veil takes to thin away, in seconds of real time.</summary>
    public const double Seconds = 0.3;

    private double? _firstWorld;
    private bool _waited;

    /// <summary>
    /// Whether the world is drawn in the frame drawn at <paramref name="now"/>: not in the very
    /// first one, unless that frame is saved as a screenshot, which shows what was asked for.
    /// </summary>
    public bool DrawsWorld(double now, bool screenshot)
    {
        if (!_waited && !screenshot)
        {
            _waited = true;
            return false;
        }
        _waited = true;
        _firstWorld ??= now;
        return true;
    }

    /// <summary>Whether the world has yet to come in fully at <paramref name="now"/>: not drawn yet, or still under its veil.</summary>
    public bool Fading(double now) => _firstWorld is not { } first || now - first < Seconds;

    /// <summary>
    /// How opaque the veil over the world is at <paramref name="now"/>, from 1 in the world's first
    /// frame to 0 once <see cref="Seconds"/> have passed; a screenshot is never veiled.
    /// </summary>
    public float Veil(double now, bool screenshot)
    {
        if (screenshot || _firstWorld is not { } first) return 0f;
        double t = (now - first) / Seconds;
        return (float)Math.Clamp(1 - t, 0, 1);
    }
}
