using Raylib_cs;
using Rendezvous.Frontend;

namespace Rendezvous.Desktop;

/// <summary>The window's icon in the task bar and the window switcher: the game's own, painted at start.</summary>
public static class WindowIcon
{
    // Large enough for a switcher's big tiles; the desktop scales it down for the title bar.
    private const int Size = 64;

    /// <summary>Paints the icon on another core, while the window opens.</summary>
    public static Task<byte[]> Paint() => Task.Run(static () => AppIcon.Paint(Size));

    public static unsafe void Set(Task<byte[]> painted)
    {
        var pixels = painted.GetAwaiter().GetResult();
        fixed (byte* data = pixels)
        {
            // The window keeps its own copy, so the pixels may go once this returns.
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
