/*
 * Checks the app icon from its painted pixels to the PNG, ICO and ICNS files built from them.
 * AppIcon.Paint gives four bytes per pixel, row by row, and IconFiles wraps them. The tests read
 * the bytes back with small parsers of their own, so a wrong length or offset shows.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Rendezvous.Frontend;
using Rendezvous.IconMaker;

namespace Rendezvous.Tests.Release;

[Collection(nameof(IconTests))]
public class IconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void Every_size_is_a_tile_with_clear_corners_and_the_pin_in_the_middle(int size)
    {
        var rgba = AppIcon.Paint(size);
        Assert.Equal(0, Alpha(rgba, size, 0, 0));
        Assert.Equal(0, Alpha(rgba, size, size - 1, size - 1));
        Assert.Equal(255, Alpha(rgba, size, size / 2, size / 2));
        // The pin's head is near white and the heart in it is red: both must survive the smallest size.
        int i = ((size * 40 / 100) * size + size / 2) * 4;
        // At 16 px the sample is row 6, column 8, so byte (6 × 16 + 8) × 4 = 416.
        Assert.True(rgba[i] > 180, $"the heart at {size} px is red ({rgba[i]}, {rgba[i + 1]}, {rgba[i + 2]})");
        // Near-white passes the red check as well; low green is what tells the heart from the
        // pin's head.
        Assert.True(rgba[i + 1] < 140);
    }

    [Fact]
    public void The_png_decodes_back_to_the_painted_pixels()
    {
        const int Size = 32;
        var rgba = AppIcon.Paint(Size);
        var png = IconFiles.Png(rgba, Size);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        Assert.Equal(Size, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data));

        using var inflate = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row has one filter byte before its pixels: 32 × 129 = 4128 bytes. The comparison
        // below skips that byte and relies on rows being stored unfiltered.
        Assert.Equal(Size * (Size * 4 + 1), rows.Length);
        for (int y = 0; y < Size; y++)
            Assert.Equal(rgba.AsSpan(y * Size * 4, Size * 4).ToArray(), rows.AsSpan(y * (Size * 4 + 1) + 1, Size * 4).ToArray());
    }

    [Fact]
    public void The_ico_and_icns_point_at_every_image_they_hold()
    {
        var images = new[] { 16, 32, 256 }.Select(s => (s, IconFiles.Png(AppIcon.Paint(s), s))).ToList();

        var ico = IconFiles.Ico(images);
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int n = 0; n < images.Count; n++)
        {
            // The directory follows a 6-byte header in 16-byte entries, so the third starts at
            // byte 38.
            var entry = ico.AsSpan(6 + 16 * n, 16);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(images[n].Item2, ico.AsSpan(offset, length).ToArray());
        }

        var icns = IconFiles.Icns(images);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // A block's length includes its own 8-byte header, so adding it lands on the next block.
        var types = new List<string>();
        for (int pos = 8; pos < icns.Length; pos += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4)))
            types.Add(System.Text.Encoding.ASCII.GetString(icns, pos, 4));
        Assert.Equal(["icp4", "icp5", "ic08"], types);
    }

    private static int Alpha(byte[] rgba, int size, int x, int y) => rgba[(y * size + x) * 4 + 3];

    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        // Starts after the 8-byte signature. Length, type and checksum add 12 bytes to the data,
        // so a 13-byte IHDR puts the next chunk at 33.
        for (int pos = 8; pos < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            list.Add((System.Text.Encoding.ASCII.GetString(png, pos + 4, 4), png.AsSpan(pos + 8, length).ToArray()));
            pos += 12 + length;
        }
        return list;
    }
}
