namespace Rendezvous.Platform;

/// <summary>A still of a scene seen through one of its cameras, to be written as a PNG file by the window.</summary>
public sealed class PictureRequest
{
    internal PictureRequest(Scene scene, Camera camera, int width, int height, string path)
    {
        Scene = scene;
        Camera = camera;
        Width = width;
        Height = height;
        Path = path;
    }

    public Scene Scene { get; }
    public Camera Camera { get; }
    public int Width { get; }
    public int Height { get; }
    public string Path { get; }
    /// <summary>Set once the window has drawn it; <see cref="Written"/> says whether the file is there.</summary>
    public bool Done { get; private set; }
    public bool Written { get; private set; }

    public void Finish(bool written)
    {
        Written = written;
        Done = true;
    }
}

/// <summary>
/// Pictures the game has the window draw for it: one at a time, drawn with the next frame, off the
/// screen. Without a window (headless) nothing can be drawn, and <see cref="CanPaint"/> says so.
/// </summary>
public sealed class Pictures
{
    private PictureRequest? _pending;

    /// <summary>Set by a window that draws pictures.</summary>
    public bool CanPaint { get; set; }
    /// <summary>Where drawn pictures are kept between runs; null when the machine gives no cache folder.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>Asks for a picture; null when none can be drawn or one is already waiting.</summary>
    public PictureRequest? Paint(Scene scene, Camera camera, int width, int height, string path)
    {
        if (!CanPaint || _pending is not null) return null;
        _pending = new PictureRequest(scene, camera, width, height, path);
        return _pending;
    }

    /// <summary>Withdraws a request not yet taken, when what it would show is going away.</summary>
    public void Cancel(PictureRequest request)
    {
        if (_pending != request) return;
        _pending = null;
        request.Finish(written: false);
    }

    /// <summary>The window takes the waiting request, if any, to draw it.</summary>
    public PictureRequest? TakePending()
    {
        var request = _pending;
        _pending = null;
        return request;
    }
}
