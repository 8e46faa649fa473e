/*
 * Checks which picture files on disk are accepted and how the gallery keeps its picture cache. The
 * first test puts one kind of file at a path and calls PictureFile.Read directly; the others open
 * the gallery over a cache folder, or without one. With no window to draw, a test turns on
 * CanPaint and plays the window's part: it takes the pending request, writes the file at the path
 * asked for and calls Finish. Picture and Chunk build the PNG files that this needs.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Rendezvous.IconMaker;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Scenes;

namespace Rendezvous.Tests.Memories;

/// <summary>The cached pictures are untrusted files; the gallery draws a picture again rather than show or follow a bad one.</summary>
public sealed class MemoryPictureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case its own
    /// folder, which Dispose removes with its contents.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rendezvous-pictures-" + Guid.NewGuid().ToString("N"));

    public MemoryPictureTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("good", true)]
    [InlineData("wrong size", false)]
    [InlineData("cut short", false)]
    [InlineData("a bit flipped", false)]
    [InlineData("text", false)]
    [InlineData("huge", false)]
    [InlineData("link to a good one", false)]
    [InlineData("link to a device", false)]
    [InlineData("folder", false)]
    [InlineData("pipe", false)]
    [InlineData("missing", false)]
    public void Only_a_whole_plain_picture_of_the_size_asked_for_is_read(string kind, bool read)
    {
        string path = Path.Combine(_folder, "picture.png");
        // Four bytes a pixel, so 16 by 16 takes 1024 bytes.
        var good = IconFiles.Png(new byte[16 * 16 * 4], 16);
        // "missing" has no case, so nothing is at the path when it is read.
        switch (kind)
        {
            case "good": File.WriteAllBytes(path, good); break;
            case "wrong size": File.WriteAllBytes(path, IconFiles.Png(new byte[24 * 24 * 4], 24)); break;
            // The last eight bytes of a PNG are the type and checksum of its closing chunk, so the
            // header and the pixel data before them stay intact.
            case "cut short": File.WriteAllBytes(path, good[..^8]); break;
            case "a bit flipped":
                // Changes one bit in the middle and leaves the length as it was, so a check of the
                // file's size alone would not notice.
                good[good.Length / 2] ^= 0x10;
                File.WriteAllBytes(path, good);
                break;
            case "text": File.WriteAllText(path, "{ \"not\": \"a picture\" }"); break;
            case "huge":
                using (var file = File.Create(path))
                {
                    file.Write(good);
                    // The file still starts with a good picture; it is refused for being one byte
                    // longer than the limit.
                    file.SetLength(PictureFile.Limit + 1);
                }
                break;
            case "link to a good one":
                File.WriteAllBytes(path + ".real", good);
                // The target is a good picture of the right size, so only the link itself can be
                // the reason for refusing it.
                File.CreateSymbolicLink(path, path + ".real");
                break;
            // /dev/zero never ends, so a read that followed the link to the end of the data would
            // not finish.
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe":
                // Opening a pipe for plain reading waits for a writer, and there is none, so Read
                // has to turn it down without waiting. The case needs the mkfifo command on the
                // machine.
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                break;
        }
        var bytes = PictureFile.Read(path, 16, 16, out string? problem);
        // Bytes and problem are opposites: a picture comes with no problem, and a refusal comes
        // with a reason.
        Assert.Equal(read, bytes is not null);
        Assert.Equal(read, problem is null);
    }

    [Fact]
    public void A_bad_cached_picture_is_drawn_again_a_link_is_replaced_not_followed_and_one_picture_is_asked_for_a_frame()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            // Set up: two endings seen earlier, and a window that draws pictures.
            app.Store.SetInt("Memory.Day1.Ending1", 1);
            app.Store.SetInt("Memory.Day2.Ending3", 1);
            app.Store.SetInt("Memory.Day9.Ending2", 1);
            // Both settings are needed for this test: painting allowed, and a folder to keep the
            // results in.
            app.Services.Pictures.CanPaint = true;
            app.Services.Pictures.CacheFolder = _folder;
        });
        game.Frames(2);
        var pictures = game.Get<MemoryPictures>("Canvas/MemoriesPanel");
        // The file names come from the component itself, so the files planted below sit exactly
        // where the gallery will look when it is opened.
        string PathOf(int day, int ending) => Path.Combine(_folder, pictures.FileName(pictures.Album.Single(e => e.Day == day && e.Ending == ending)));
        File.WriteAllText(PathOf(1, 1), "not a picture");
        string victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(PathOf(2, 3), victim);
        // The one good file of the three: the right name and size, so it should be shown without
        // being drawn again.
        File.WriteAllBytes(PathOf(9, 2), Picture(MemoryPictures.Width, MemoryPictures.Height));
        // Leftovers for day 1, ending 1: a finished picture under another name suffix, and a
        // partial file. Both should go once the new picture is there.
        string older = Path.Combine(_folder, "day01-ending1-0123456789abcdef.png");
        File.WriteAllBytes(older, Picture(MemoryPictures.Width, MemoryPictures.Height));
        string halfWritten = Path.Combine(_folder, ".day01-ending1-0123456789abcdef.png.0a1b.part");
        File.WriteAllText(halfWritten, "cut");

        game.Click("Canvas/MainMenuPanel/MemoriesButton");
        var asked = new List<(int Frame, string Path)>();
        // Far more frames than the two pictures need, so an unwanted third request would show up
        // in the list.
        for (int frame = 0; frame < 20; frame++)
        {
            game.Frames(1);
            // What the window does after each step: draw the one picture asked for.
            if (game.App.Services.Pictures.TakePending() is not { } request) continue;
            asked.Add((frame, request.Path));
            // Writing to a path that is still a link would change the link's target. The victim
            // file stays whole only if the link is gone before the request is handed out.
            File.WriteAllBytes(request.Path, Picture(request.Width, request.Height));
            request.Finish(written: true);
            // Finishing one request does not bring the next within the same frame, which keeps
            // drawing to one picture a frame.
            Assert.Null(game.App.Services.Pictures.TakePending());
        }

        // Day 9 is absent because its cached file was good.
        Assert.Equal([PathOf(1, 1), PathOf(2, 3)], asked.Select(a => a.Path));
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(older), "a picture drawn from older content goes once the new one is there");
        Assert.False(File.Exists(halfWritten), "so does one left half-written");
        // A plain file has no link target, so the link was replaced by a file of its own.
        Assert.Null(new FileInfo(PathOf(2, 3)).LinkTarget);
        string Shown(int day, int ending) => game.Get<Image>($"Canvas/MemoriesPanel/Day{day}/Ending{ending}/Picture").Picture ?? "";
        Assert.Equal(PathOf(1, 1), Shown(1, 1));
        Assert.Equal(PathOf(2, 3), Shown(2, 3));
        Assert.Equal(PathOf(9, 2), Shown(9, 2));
        // Refusing a cached file also leaves a line in the game's log.
        Assert.Contains("is not used", File.ReadAllText(Path.Combine(game.DataPath, "rendezvous.log")));
    }

    [Fact]
    public void A_picture_not_yet_drawn_when_the_menu_goes_is_withdrawn_not_drawn_of_an_empty_stage()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Store.SetInt("Memory.Day3.Ending2", 1);
            app.Services.Pictures.CanPaint = true;
            app.Services.Pictures.CacheFolder = _folder;
        });
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/MemoriesButton");
        // Gives the gallery a frame to ask for its picture; TakePending is left uncalled so that a
        // request would still be waiting at the click.
        game.Frames(1);
        // The window has not drawn it yet when the player picks the memory.
        game.Click("Canvas/MemoriesPanel/Day3/Ending2");
        game.Until(() => game.SceneName == SceneNames.Memory, 1, "the replay opens");
        // Leaving the menu has to clear the request, since the stage it would be drawn from is
        // gone with the scene.
        Assert.Null(game.App.Services.Pictures.TakePending());
        Assert.Empty(Directory.EnumerateFiles(_folder));
    }

    [Fact]
    public void A_cache_folder_that_is_a_link_is_neither_read_nor_written()
    {
        // The link points to a real folder that can be written, so a cache that followed it would
        // work and be noticed.
        string elsewhere = Path.Combine(_folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string linked = Path.Combine(_folder, "memories");
        Directory.CreateSymbolicLink(linked, elsewhere);
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Store.SetInt("Memory.Day1.Ending1", 1);
            app.Services.Pictures.CanPaint = true;
            app.Services.Pictures.CacheFolder = linked;
        });
        game.Frames(2);
        var pictures = game.Get<MemoryPictures>("Canvas/MemoriesPanel");
        // Puts a good picture under the right name behind the link. If the folder were read, the
        // tile would show it.
        File.WriteAllBytes(Path.Combine(elsewhere, pictures.FileName(pictures.Album[0])), Picture(MemoryPictures.Width, MemoryPictures.Height));
        game.Click("Canvas/MainMenuPanel/MemoriesButton");
        game.Frames(10);
        // No drawing is asked for either: unlike a linked picture file, which is replaced, a
        // linked folder leaves the cache unused.
        Assert.Null(game.App.Services.Pictures.TakePending());
        Assert.Null(game.Get<Image>("Canvas/MemoriesPanel/Day1/Ending1/Picture").Picture);
    }

    [Fact]
    public void Headless_there_are_no_pictures_and_no_cache()
    {
        // CanPaint and CacheFolder are left as they start, and a seen ending is stored so that
        // there is a tile which could have had a picture.
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app => app.Store.SetInt("Memory.Day1.Ending1", 1));
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/MemoriesButton");
        game.Frames(30);
        Assert.Null(game.Get<Image>("Canvas/MemoriesPanel/Day1/Ending1/Picture").Picture);
        Assert.Null(game.App.Services.Pictures.TakePending());
    }

    /// <summary>A plain grey PNG of any size, written the way any encoder would.</summary>
    private static byte[] Picture(int width, int height)
    {
        using var png = new MemoryStream();
        // The fixed eight-byte signature that opens any PNG file.
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel, and colour type 2 on the next line for RGB without alpha. The
        // three bytes left at zero choose the standard compression and filtering and no
        // interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        using var raw = new MemoryStream();
        // The stream has to be disposed before raw is read, as that writes out the last compressed
        // bytes; leaveOpen keeps raw usable afterwards.
        using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // A row is one filter byte, left at 0 for no filter, and three bytes a pixel: a width
            // of 2 makes 7 bytes. The fill starts at index 1 to leave the filter byte alone.
            var row = new byte[1 + width * 3];
            Array.Fill(row, (byte)128, 1, width * 3);
            for (int y = 0; y < height; y++) zlib.Write(row);
        }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data and checksum, with both numbers big-endian. The
    /// length counts the data only, while the checksum covers the type as well, so an empty IEND
    /// has length 0 but still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        // The standard CRC-32, worked out bit by bit without a table: it starts with all bits set
        // and is inverted at the end, as PNG requires.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in typed)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, c ^ 0xFFFFFFFFu);
        png.Write(crc);
    }
}
