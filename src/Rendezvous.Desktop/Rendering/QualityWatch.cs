using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// Follows the quality level while the window runs: the renderer reads the lighting and the view
/// distance every frame; multisampling is switched here, and only a window opened with samples
/// has any, so one opened without them gets them at the next start.
/// </summary>
public sealed class QualityWatch
{
    private readonly App _app;
    private readonly bool _windowHasSamples;
    private int _level;
    private bool _toldAboutRestart;

    public QualityWatch(App app, bool windowHasSamples)
    {
        _app = app;
        _windowHasSamples = windowHasSamples;
        _level = app.Services.QualityLevel;
    }

    public static void LogRenderer(App app)
    {
        string? renderer = GlInfo.Renderer();
        bool software = GlInfo.IsSoftware(renderer);
        var q = RenderQuality.For(app.Services.QualityLevel);
        app.Log.Info($"renderer {renderer ?? "unknown"}{(software ? " (software)" : "")}; drawing at {Quality.Name(app.Services.QualityLevel)}: " +
            $"{q.Lighting} lighting, {(float.IsFinite(q.DrawDistance) ? $"{q.DrawDistance:0} m" : "the camera's full")} view, {(q.Multisampling ? "4x multisampling" : q.Smoothing ? "edges smoothed" : "no smoothing")}, " +
            $"render scale {DisplaySettings.RenderScaleName(app.Services.Display.RenderScale)}");
    }

    public void BeforeFrame()
    {
        int level = _app.Services.QualityLevel;
        if (level == _level) return;
        _level = level;
        bool wanted = RenderQuality.For(level).Multisampling;
        if (_windowHasSamples) GlInfo.SetMultisampling(wanted);
        else if (wanted && !_toldAboutRestart)
        {
            _toldAboutRestart = true;
            _app.Log.Info("4x multisampling needs a window opened with it: it comes on at the next start");
        }
        LogRenderer(_app);
    }
}
