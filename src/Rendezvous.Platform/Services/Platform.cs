namespace Rendezvous.Platform;

/// <summary>Hands a web address to the desktop's opener. Hosts provide one; headless, addresses are only recorded.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>Services of the machine the game runs on: quitting, web pages, folders, quality, sleep.</summary>
public sealed class PlatformServices
{
    private readonly App _app;
    private readonly IUrlOpener _opener;
    private int _quality;

    internal PlatformServices(App app, AppOptions options)
    {
        _app = app;
        _opener = options.UrlOpener ?? new RecordingUrlOpener();
        DataPath = options.DataPath;
        FilesPath = options.FilesPath ?? Path.Combine(AppContext.BaseDirectory, "Files");
        IsDevelopmentBuild = options.IsDevelopmentBuild ?? BuildInfo.IsDebug;
        Files = new FileSystem(app.Log);
        _quality = Math.Clamp(options.Quality, Quality.Low, Quality.High);
    }

    /// <summary>Where saves and logs live; created at start.</summary>
    public string DataPath { get; }
    /// <summary>Read-only files shipped beside the program.</summary>
    public string FilesPath { get; }
    public bool IsDevelopmentBuild { get; }
    /// <summary>The player's folders, for browsing.</summary>
    public FileSystem Files { get; }
    /// <summary>Stills the window draws for the game, and where they are kept.</summary>
    public Pictures Pictures { get; } = new();
    public bool QuitRequested { get; private set; }
    /// <summary>Full screen, vsync and the frame cap, for the window to apply.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>The sleep timeout that keeps the display on while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>Seconds of no input before the screen may sleep; negative means never.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>The quality levels by name, lowest first: entry i is level i + 1, as a settings dropdown lists them.</summary>
    public IReadOnlyList<string> QualityNames => Quality.Names;

    /// <summary>
    /// The current quality level, 1 (Low) to 3 (High). The window reads it every frame, so a
    /// change shows at once (multisampling, fixed when the window opens, at the next start).
    /// </summary>
    public int QualityLevel
    {
        get => _quality;
        set
        {
            int v = Math.Clamp(value, Quality.Low, Quality.High);
            if (v != value) _app.Log.Warning($"quality level {value} is out of range; using {Quality.Name(v)}");
            if (v == _quality) return;
            _quality = v;
            _app.Log.Info($"quality set to {Quality.Name(v)}");
        }
    }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        _app.Log.Info("quit requested");
    }

    /// <summary>Opens a web page in the browser. Only http and https addresses are handed on; anything else is refused.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _app.Log.Warning($"refused to open \"{address}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            _opener.Open(uri);
            _app.Log.Info($"opened {uri}");
            return true;
        }
        catch (Exception e)
        {
            _app.Log.Error($"could not open {uri}: {e.Message}");
            return false;
        }
    }
}

internal static class BuildInfo
{
#if DEBUG
    public const bool IsDebug = true;
#else
    public const bool IsDebug = false;
#endif
}
