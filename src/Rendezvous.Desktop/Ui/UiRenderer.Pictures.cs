using System.Numerics;
using Raylib_cs;
using Rendezvous.Platform;
using Image = Rendezvous.Platform.Image;

namespace Rendezvous.Desktop;

/// <summary>
/// The pictures images show: each file loaded once it is first drawn, at most one a frame so a
/// page of them never stalls a frame, and let go when no image has drawn it for a frame. A file
/// that cannot be read or decoded leaves the image's placeholder showing.
/// </summary>
public sealed partial class UiRenderer
{
    private sealed class Loaded
    {
        public Texture2D Texture;
        public bool Ok;
        public int LastFrame;
    }

    private readonly Dictionary<string, Loaded> _pictures = new(StringComparer.Ordinal);
    private readonly List<string> _stalePictures = new();
    private int _pictureFrame;
    private bool _loadedPictureThisFrame;

    /// <summary>True when the picture was drawn over the rectangle.</summary>
    private bool DrawPicture(Image image, Rectangle rect)
    {
        string? path = image.Picture;
        if (string.IsNullOrEmpty(path)) return false;
        if (!_pictures.TryGetValue(path, out var loaded))
        {
            if (_loadedPictureThisFrame) return false;
            _loadedPictureThisFrame = true;
            loaded = Load(path);
            _pictures[path] = loaded;
        }
        loaded.LastFrame = _pictureFrame;
        if (!loaded.Ok) return false;
        _paint.Picture(loaded.Texture, rect);
        return true;
    }

    private static Loaded Load(string path)
    {
        var loaded = new Loaded();
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(path, PictureFile.Limit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return loaded; }
        var picture = Raylib.LoadImageFromMemory(".png", bytes);
        unsafe
        {
            if (picture.Data == null) return loaded;
        }
        if (picture.Width is > 0 and <= 1024 && picture.Height is > 0 and <= 1024)
        {
            loaded.Texture = Raylib.LoadTextureFromImage(picture);
            loaded.Ok = loaded.Texture.Id != 0;
            if (loaded.Ok) Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        }
        Raylib.UnloadImage(picture);
        return loaded;
    }

    private void BeginPictures()
    {
        _pictureFrame++;
        _loadedPictureThisFrame = false;
    }

    private void EndPictures()
    {
        if (_pictures.Count == 0) return;
        _stalePictures.Clear();
        foreach (var (path, loaded) in _pictures)
            if (loaded.LastFrame != _pictureFrame) _stalePictures.Add(path);
        foreach (var path in _stalePictures)
        {
            if (_pictures[path].Ok) Raylib.UnloadTexture(_pictures[path].Texture);
            _pictures.Remove(path);
        }
    }

    /// <summary>A new scene: whatever it shows is loaded afresh, so a picture drawn again meanwhile is not an old copy.</summary>
    public void ForgetPictures()
    {
        foreach (var loaded in _pictures.Values)
            if (loaded.Ok) Raylib.UnloadTexture(loaded.Texture);
        _pictures.Clear();
    }
}
