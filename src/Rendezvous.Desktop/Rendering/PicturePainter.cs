using Raylib_cs;
using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// Draws the pictures the game asks for off the screen, one a frame, before the frame itself, and
/// writes each as a PNG: into a new file beside the final one, which then takes the final name, so
/// a half-written picture is never found and an old link in its place is replaced, not followed.
/// </summary>
public sealed unsafe class PicturePainter : IDisposable
{
    private readonly Log _log;
    private RenderTexture2D _target;
    private bool _hasTarget;

    public PicturePainter(Log log) => _log = log;

    /// <summary>Where the cache lives: the XDG cache home on Linux, the system's own cache folder elsewhere; null when none can be told.</summary>
    public static string? CacheFolder(Func<string, string?> environment, CommandLine.HostSystem system)
    {
        string? root = null;
        if (system == CommandLine.HostSystem.Windows)
        {
            string? local = environment("LOCALAPPDATA");
            if (!string.IsNullOrWhiteSpace(local)) root = Path.Combine(local, "Rendezvous", "Cache");
        }
        else if (system == CommandLine.HostSystem.MacOS)
        {
            string? home = environment("HOME");
            if (!string.IsNullOrWhiteSpace(home)) root = Path.Combine(home, "Library", "Caches", "Rendezvous");
        }
        else
        {
            // As with the data home, a relative XDG_CACHE_HOME is ignored.
            string? xdg = environment("XDG_CACHE_HOME");
            string? home = environment("HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) root = Path.Combine(xdg, "rendezvous");
            else if (!string.IsNullOrWhiteSpace(home)) root = Path.Combine(home, ".cache", "rendezvous");
        }
        return root is null ? null : Path.Combine(root, "memories");
    }

    public void PaintPending(App app, SceneRenderer renderer)
    {
        if (app.Services.Pictures.TakePending() is not { } request) return;
        bool written = false;
        try { written = Paint(app, renderer, request); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warning($"the picture {request.Path} could not be written: {e.Message}");
        }
        request.Finish(written);
    }

    private bool Paint(App app, SceneRenderer renderer, PictureRequest request)
    {
        if (request.Width is < 16 or > 1024 || request.Height is < 16 or > 1024) return false;
        // A stage ended before its picture was taken would come out empty, and be kept as if it were right.
        if (!request.Scene.IsLoaded || !request.Camera.IsActiveAndEnabled) return false;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!_hasTarget || _target.Texture.Width != request.Width || _target.Texture.Height != request.Height)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(request.Width, request.Height);
            _hasTarget = _target.Id != 0;
            if (!_hasTarget) return false;
        }
        Raylib.BeginTextureMode(_target);
        renderer.DrawStill(app, request.Scene, request.Camera, request.Width / (float)request.Height);
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(_target.Texture);
        byte[] png;
        try
        {
            // A render target is stored bottom up.
            Raylib.ImageFlipVertical(&image);
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null || size <= 0) return false;
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        string folder = Path.GetDirectoryName(request.Path)!;
        Directory.CreateDirectory(folder);
        // Pictures go into the game's own folder, not wherever a link put in its place leads.
        if (new DirectoryInfo(folder).LinkTarget is not null)
        {
            _log.Warning($"the picture cache {folder} is a link; pictures are not written through it");
            return false;
        }
        string temporary = Path.Combine(folder, $".{Path.GetFileName(request.Path)}.{Guid.NewGuid():N}.part");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                file.Write(png);
            File.Move(temporary, request.Path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
        _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"picture drawn in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms: {request.Path}"));
        return true;
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
