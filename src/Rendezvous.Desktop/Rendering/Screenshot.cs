using Raylib_cs;
using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>Saves what is on screen as a PNG file at the path given, wherever the program was started from.</summary>
public static class Screenshot
{
    /// <summary>Call after the frame is drawn and before it is presented, while the back buffer still holds it.</summary>
    public static bool Save(string file, Log log)
    {
        string path;
        try
        {
            path = Path.GetFullPath(file);
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"cannot save the screenshot to {file}: {e.Message}");
            return false;
        }

        // Everything queued for this frame has to reach the screen before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                log.Error($"could not write the screenshot to {path}");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        log.Info($"screenshot saved to {path}");
        return true;
    }
}
