namespace Rendezvous.Platform;

/// <summary>
/// How the window shows the game: full screen, waiting for the screen's refresh, and a cap on the
/// frames a second. The game sets these from its settings; the window applies a change at its next
/// frame, so nothing waits for a restart.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The caps a player can choose, in frames a second; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];
    public const int DefaultFrameCap = 60;

    public bool Fullscreen { get; set; }
    public bool VSync { get; set; }
    /// <summary>Frames a second at most; 0 lets the window run as fast as it can.</summary>
    public int FrameCap { get; set; } = DefaultFrameCap;
    /// <summary>
    /// For players whom motion on screen unsettles: the camera turns slower, the walker does not
    /// bob, markers neither bob nor pulse.
    /// </summary>
    public bool ReducedMotion { get; set; }
    /// <summary>The route arrows and goal markers lit full and steady, the labels in the world white on dark plates.</summary>
    public bool HighContrast { get; set; }
    /// <summary>Words on screen for the sounds that carry meaning.</summary>
    public bool Captions { get; set; }
    /// <summary>The share of the usual turning speed the camera keeps under reduced motion.</summary>
    public const float ReducedTurn = 0.6f;

    /// <summary>The text sizes a player can choose, as shares of the usual size.</summary>
    public static readonly float[] TextScales = [1f, 1.25f, 1.5f, 2f];
    /// <summary>Every text on screen (labels, buttons, the chat, hints, the file window) is drawn this many times its usual size, shrunk only where it would not fit its box.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// The render scales a player can choose, as shares of the window's width and height the world
    /// is drawn at before it is stretched to fill it (the text and panels always at full size); 0 is
    /// Auto: the window's own size up to a quarter more pixels than 1280x720 has, half past that.
    /// </summary>
    public static readonly float[] RenderScales = [0f, 1f, 0.85f, 0.75f, 0.67f, 0.5f];
    public float RenderScale { get; set; }

    public static string RenderScaleName(float scale) => scale == 0 ? "Auto" : (int)MathF.Round(scale * 100) + " %";

    /// <summary>The share the world is drawn at in a window of this size: the chosen one, or Auto's.</summary>
    public static float RenderScaleFor(float chosen, int width, int height)
    {
        if (chosen > 0) return Math.Clamp(chosen, 0.5f, 1f);
        // Stretching the picture costs a software renderer a pass over every pixel of the window,
        // as much as drawing the world at two thirds of it does, unless each picture pixel just
        // becomes two by two. So a large window gets half its width and height, not the share that
        // would keep 1280x720's pixels; a window not much larger than that is drawn at its own size.
        const float Budget = 1280f * 720f * 1.25f;
        float pixels = MathF.Max(width, 1) * (float)Math.Max(height, 1);
        return pixels <= Budget ? 1f : 0.5f;
    }

    /// <summary>The usual window sizes, offered where the screen is large enough for them.</summary>
    public static readonly (int Width, int Height)[] CommonSizes =
        [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3200, 1800), (3840, 2160)];

    /// <summary>
    /// The window sizes the settings offer, smallest first; the window sets them from the screen it
    /// stands on. Empty where there is no screen to ask (headless), and the settings offer the current size alone.
    /// </summary>
    public IReadOnlyList<(int Width, int Height)> WindowSizes { get; set; } = Array.Empty<(int, int)>();

    /// <summary>A window size the player chose, which the window takes at its next frame (and then clears); null when none waits.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>The usual sizes that fit on a screen of the given size, and the screen's own size, smallest first.</summary>
    public static List<(int Width, int Height)> SizesFor(int screenWidth, int screenHeight)
    {
        var sizes = new List<(int Width, int Height)>();
        foreach (var size in CommonSizes)
            if (size.Width <= screenWidth && size.Height <= screenHeight) sizes.Add(size);
        if (screenWidth > 0 && screenHeight > 0 && !sizes.Contains((screenWidth, screenHeight))) sizes.Add((screenWidth, screenHeight));
        sizes.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        return sizes;
    }

    public static string SizeName((int Width, int Height) size) => size.Width + " × " + size.Height;

    public static string TextScaleName(float scale) => (int)MathF.Round(scale * 100) + " %";

    public static string CapName(int cap) => cap == 0 ? "None" : cap + " fps";
}
