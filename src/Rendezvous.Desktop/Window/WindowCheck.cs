using Raylib_cs;

namespace Rendezvous.Desktop;

/// <summary>What InitWindow left behind: the game draws with OpenGL 3.3 and cannot go on with less.</summary>
public static class WindowCheck
{
    /// <summary>Null when a window with an OpenGL 3.3 (or later) context is up, else one sentence saying what is missing.</summary>
    public static string? WhyNotReady()
    {
        if (!Raylib.IsWindowReady()) return "the window could not be opened";
        var version = Rlgl.GetVersion();
        if (version is not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
        {
            Raylib.CloseWindow();
            return $"the window opened without OpenGL 3.3 (it has {version}), which the game needs to draw";
        }
        return null;
    }
}
