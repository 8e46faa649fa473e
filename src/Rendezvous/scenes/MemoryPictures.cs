using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Rendezvous.Content;
using Rendezvous.Frontend;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Scenes;

/// <summary>
/// The gallery's pictures: a small still of each seen ending's last shot, drawn by the window off
/// the screen and kept in the cache folder under a name that carries a hash of everything that
/// goes into it, so changed content (or another look for the player) makes new ones. A frame does
/// at most one thing here: check one cached file, or set up one stage for the window to draw. The
/// page on screen goes first. The cache is not trusted: a file that is not a whole picture of the
/// right size is logged, removed and drawn again. Headless nothing is drawn and the tiles keep
/// their placeholders.
/// </summary>
public sealed class MemoryPictures : Component
{
    public const int Width = 320, Height = 180;
    /// <summary>Goes up when the way pictures are drawn changes, so old ones are not shown.</summary>
    private const string Recipe = "still-1";

    public MemoriesGallery Gallery = null!;
    public IReadOnlyList<MemoryEntry> Album = Array.Empty<MemoryEntry>();
    /// <summary>The shots as the menu read them, so no picture reads the file again.</summary>
    public IReadOnlyDictionary<string, StageShot>? Shots;

    private enum State : byte { Unknown, Shown, Failed }
    private State[] _states = Array.Empty<State>();
    private string? _stamp;
    private PictureRequest? _request;
    private Scene? _offstage;
    private int _painting = -1;
    private bool _folderRefused;
    private IReadOnlyList<LevelData>? _levels;

    // Read while the menu is built, not in the frame of the first picture; only a window draws pictures.
    protected override void Awake()
    {
        if (App.Services.Pictures.CanPaint) _levels = LevelContent.LoadDefault(Log);
    }

    protected override void Update()
    {
        var pictures = App.Services.Pictures;
        if (!pictures.CanPaint || pictures.CacheFolder is not { } folder || _folderRefused) return;
        if (_states.Length != Gallery.Tiles.Length)
        {
            _states = new State[Gallery.Tiles.Length];
            // Files are neither read nor written through a link put in the cache folder's place.
            if (new DirectoryInfo(folder).LinkTarget is not null)
            {
                Log.Warning($"the picture cache {folder} is a link; the gallery shows no pictures");
                _folderRefused = true;
                return;
            }
        }

        if (_request is not null)
        {
            if (!_request.Done) return;
            Scenes.Discard(_offstage!);
            _offstage = null;
            var tile = Gallery.Tiles[_painting];
            bool good = _request.Written && PictureFile.Read(_request.Path, Width, Height, out _) is not null;
            _states[_painting] = good ? State.Shown : State.Failed;
            if (good)
            {
                tile.Picture.Picture = _request.Path;
                ForgetOlder(_request.Path, tile);
            }
            else Log.Warning($"the picture of day {tile.Day}, ending {tile.Ending} could not be drawn; its tile keeps the placeholder");
            _request = null;
            _painting = -1;
            return;
        }

        int next = NextTile();
        if (next < 0) return;
        var view = Gallery.Tiles[next];
        var entry = Album.First(e => e.Day == view.Day && e.Ending == view.Ending);
        string path = Path.Combine(folder, FileName(entry));
        if (PictureFile.Read(path, Width, Height, out string? problem) is not null)
        {
            view.Picture.Picture = path;
            _states[next] = State.Shown;
            return;
        }
        if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            Log.Warning($"cached picture {path} is not used: {problem}; drawing it again");
            if (!Remove(path)) { _states[next] = State.Failed; return; }
        }
        Paint(next, entry, path);
    }

    protected override void OnDestroy()
    {
        if (_request is not null) App.Services.Pictures.Cancel(_request);
        if (_offstage is not null) Scenes.Discard(_offstage);
    }

    /// <summary>A seen tile not yet settled, on the page shown first.</summary>
    private int NextTile()
    {
        var tiles = Gallery.Tiles;
        int first = Gallery.Page * MemoriesGallery.DaysPerPage * Memories.EndingsPerDay;
        int pageSize = MemoriesGallery.DaysPerPage * Memories.EndingsPerDay;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < tiles.Length; i++)
            {
                bool onPage = i >= first && i < first + pageSize;
                if (onPage != (pass == 0) || _states[i] != State.Unknown) continue;
                if (tiles[i].Seen.GameObject.ActiveSelf) return i;
            }
        return -1;
    }

    private void Paint(int index, MemoryEntry entry, string path)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _levels ??= LevelContent.LoadDefault(Log);
        var levels = _levels;
        Story.FadePanelScript? director = null;
        var stage = Scenes.BuildOffstage($"MemoryPicture{entry.Day}.{entry.Ending}", scene =>
        {
            var props = scene.Create("Director");
            var fade = props.AddComponent(new Image { Enabled = false });
            var cover = scene.Create("Cover", props);
            cover.SetActive(false);
            var panel = scene.Create("PlayPanel", props);
            var player = scene.Create("Player", props);
            player.SetActive(false);
            director = MemoryStage.Build(scene, entry.Day, levels, cover, fade, panel, player, Shots);
        }, then: _ =>
        {
            // A frame after the stage is built, as in play, so what the stage does in its first frame (the evening's sun taking over) is done.
            if (director is not null) MemoryStage.ShowLastShot(director, entry.Day, entry.Ending);
        });
        var camera = MemoryStage.CameraOf(stage, entry.Shot);
        var request = camera is null ? null : App.Services.Pictures.Paint(stage, camera, Width, Height, path);
        if (request is null)
        {
            Scenes.Discard(stage);
            _states[index] = State.Failed;
            return;
        }
        _offstage = stage;
        _request = request;
        _painting = index;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"stage for the picture of day {entry.Day}, ending {entry.Ending} set up in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms"));
    }

    private bool Remove(string path)
    {
        try
        {
            // A link goes, not what it points at; a folder in the picture's place is left, and the tile keeps its placeholder.
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cached picture {path} could not be removed: {e.Message}");
            return false;
        }
    }

    /// <summary>Pictures of the same ending drawn from older content are of no more use.</summary>
    private void ForgetOlder(string kept, MemoryTileView tile)
    {
        try
        {
            string folder = Path.GetDirectoryName(kept)!;
            string prefix = string.Create(CultureInfo.InvariantCulture, $"day{tile.Day:00}-ending{tile.Ending}-");
            foreach (var old in Directory.EnumerateFiles(folder, prefix + "*.png"))
                if (old != kept && new FileInfo(old).LinkTarget is null) File.Delete(old);
            // Half-written ones the window left when the game stopped while it wrote them.
            foreach (var part in Directory.EnumerateFiles(folder, "." + prefix + "*.part"))
                if (new FileInfo(part).LinkTarget is null) File.Delete(part);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"older pictures of day {tile.Day}, ending {tile.Ending} stay in the cache: {e.Message}");
        }
    }

    /// <summary>"day07-ending2-" and the first hex digits of the hash of what the picture is made from.</summary>
    public string FileName(MemoryEntry entry)
    {
        _stamp ??= Stamp();
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes($"{_stamp}|{entry.Day}|{entry.Ending}|{entry.Shot}|{entry.Steps}"));
        return string.Create(CultureInfo.InvariantCulture, $"day{entry.Day:00}-ending{entry.Ending}-{Convert.ToHexStringLower(bytes, 0, 8)}.png");
    }

    /// <summary>Everything all pictures share: the content files, the player's look, the size and the recipe.</summary>
    private string Stamp()
    {
        var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in new[] { StageContent.DefaultPath, LevelContent.DefaultPath, CharacterContent.DefaultPath })
        {
            try { hash.AppendData(RegularFile.ReadAllBytes(file, 16 << 20)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { hash.AppendData(Encoding.UTF8.GetBytes("missing " + Path.GetFileName(file))); }
        }
        hash.AppendData(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"{Store.GetInt(SaveDataScript.PlayerSelectKey)}|{Store.GetInt(SaveDataScript.PlayerColorKey)}|{Width}x{Height}|{Recipe}")));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
