using System.Globalization;

namespace Rendezvous.Desktop;

/// <summary>The window's size and place on the desktop, as the store keeps them between runs ("1280 720 100 80").</summary>
public readonly record struct WindowBounds(int Width, int Height, int X, int Y)
{
    public const string StoreKey = "Window.Bounds";
    public const int MinWidth = 320, MinHeight = 180, MaxWidth = 7680, MaxHeight = 4320;

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{Width} {Height} {X} {Y}");

    /// <summary>Null for anything that is not four whole numbers with a size the window can take.</summary>
    public static WindowBounds? Parse(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        if (!SizeFits(n[0], n[1])) return null;
        return new WindowBounds(n[0], n[1], n[2], n[3]);
    }

    public static bool SizeFits(int width, int height) =>
        width >= MinWidth && width <= MaxWidth && height >= MinHeight && height <= MaxHeight;

    /// <summary>
    /// Whether enough of the window's top lies on one of the screens to grab it: a place kept from
    /// a screen that has since gone is not used, and the window opens where the desktop puts it.
    /// </summary>
    public bool ReachableOn(IEnumerable<(int X, int Y, int Width, int Height)> screens)
    {
        const int Grip = 80;
        foreach (var s in screens)
        {
            bool across = X + Width - Grip >= s.X && X + Grip <= s.X + s.Width;
            bool down = Y >= s.Y && Y + Grip / 2 <= s.Y + s.Height;
            if (across && down) return true;
        }
        return false;
    }

    /// <summary>
    /// The size to open at: the command line's, else the size kept from the last run, else the
    /// game's usual one; the kept place goes with the kept size only.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)? At) Choose((int Width, int Height)? asked, WindowBounds? kept, int width, int height)
    {
        if (asked is { } a) return (a.Width, a.Height, null);
        if (kept is { } k) return (k.Width, k.Height, (k.X, k.Y));
        return (width, height, null);
    }
}
