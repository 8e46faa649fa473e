namespace Rendezvous.Platform;

/// <summary>
/// A request for a local file address ("file:///..."). Like a download it finishes a few frames
/// after it starts, so callers wait for it in a timed sequence; the file is read when it finishes.
/// Only local files are fetched: the game talks to no network. A failure is logged once and leaves
/// the request done with an error and no data.
/// </summary>
public sealed class WebRequest : IOperation
{
    /// <summary>Frames between the start and the end of every request, on the game's own clock.</summary>
    public const int FramesToFinish = 3;

    private readonly App _app;
    private readonly int _finishFrame;
    private readonly bool _wantsClip;
    private bool _finished;

    private WebRequest(App app, string address, bool wantsClip)
    {
        _app = app;
        Address = address;
        _wantsClip = wantsClip;
        _finishFrame = app.Time.FrameCount + FramesToFinish;
    }

    /// <summary>Starts reading the bytes behind an address.</summary>
    public static WebRequest Get(App app, string address) => new(app, address, wantsClip: false);

    /// <summary>Starts reading a sound file; once done, <see cref="AudioClip"/> holds it decoded by its file type.</summary>
    public static WebRequest GetAudioClip(App app, string address) => new(app, address, wantsClip: true);

    public string Address { get; }

    public bool IsDone
    {
        get
        {
            if (!_finished && _app.Time.FrameCount >= _finishFrame) Finish();
            return _finished;
        }
    }

    /// <summary>Null while running and after a success.</summary>
    public string? Error { get; private set; }
    public byte[]? Data { get; private set; }
    /// <summary>The decoded sound of a finished clip request; null when it failed.</summary>
    public AudioClip? AudioClip { get; private set; }

    /// <summary>The local path an address names, or null for anything that is not a whole file address.</summary>
    public static string? LocalPath(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsFile) return null;
        // A "#" or "?" left unescaped in a folder name cuts the path short; such an address names a different file.
        if (uri.Fragment.Length > 0 || uri.Query.Length > 0) return null;
        return uri.LocalPath;
    }

    /// <summary>The file address of a local folder, escaped, ending in a separator so a file name can follow.</summary>
    public static string FolderAddress(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (!Path.EndsInDirectorySeparator(full)) full += Path.DirectorySeparatorChar;
        return new Uri(full).AbsoluteUri;
    }

    private void Finish()
    {
        _finished = true;
        string? path = LocalPath(Address);
        if (path is null) { Fail("not a local file address"); return; }
        try { Data = RegularFile.ReadAllBytes(path, RegularFile.SoundLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message);
            return;
        }
        if (!_wantsClip) return;
        string name = Path.GetFileName(path);
        if (!string.Equals(Path.GetExtension(path), ".wav", StringComparison.OrdinalIgnoreCase))
        {
            Fail("only WAVE sound files are played");
            return;
        }
        try { AudioClip = WavFile.Decode(Data, name); }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException)
        {
            Fail(e.Message);
        }
    }

    private void Fail(string why)
    {
        Error = why;
        _app.Log.Warning($"could not load {Address}: {why}");
    }
}
