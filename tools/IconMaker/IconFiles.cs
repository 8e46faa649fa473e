/*
 * Writes icon files byte by byte, without an imaging library. Png encodes raw pixels; Ico and Icns
 * wrap PNG data that is already encoded, copying it unchanged and trusting the size given with it.
 * Numbers are big-endian in PNG and .icns but little-endian in .ico, so the write calls are not
 * interchangeable.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rendezvous.IconMaker;

/// <summary>The three containers an icon ships in: PNG for Linux menus, .ico for Windows, .icns for macOS.</summary>
public static class IconFiles
{
    /// <summary>An 8-bit RGBA PNG of straight-alpha pixels, rows top to bottom.</summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay 0: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);

        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, because closing it writes the final
        // block and the checksum.
        using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < size; y++)
            {
                zlib.WriteByte(0); // no filter: icons are small, the deflate does the work
                // A row takes one filter byte and size * 4 pixel bytes, 65 for a 16-pixel icon.
                // The array must hold size * size * 4 bytes, or this write throws.
                zlib.Write(rgba, y * size * 4, size * 4);
            }
        }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon holding PNG images (Vista and later read PNG entries at every size).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        ico.Write(head);
        // Image data starts after the 6-byte header and one 16-byte entry per image: with three
        // images, at 6 + 48 = 54.
        int offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            var entry = new byte[16];
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32); // bits a pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), data.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            ico.Write(entry);
            offset += data.Length;
        }
        // Must run in the same order as the loop above, since the offsets were added up in that
        // order.
        foreach (var (_, data) in images)
            ico.Write(data);
        return ico.ToArray();
    }

    /// <summary>A macOS icon family of PNG entries, keyed by the type codes macOS reads for each size.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var body = new MemoryStream();
        foreach (var (size, data) in images)
        {
            string? type = size switch
            {
                16 => "icp4",
                32 => "icp5",
                64 => "icp6",
                128 => "ic07",
                256 => "ic08",
                512 => "ic09",
                1024 => "ic10",
                _ => null,
            };
            // A size without a code, such as 48, is left out without an error.
            if (type is null)
                continue;
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            var length = new byte[4];
            // The length counts the 8 bytes of the type code and of itself; 100 bytes of data give
            // 108.
            BinaryPrimitives.WriteInt32BigEndian(length, data.Length + 8);
            body.Write(length);
            body.Write(data);
        }
        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        var total = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(total, (int)body.Length + 8);
        icns.Write(total);
        body.Position = 0;
        body.CopyTo(icns);
        return icns.ToArray();
    }

    /// <summary>
    /// The length covers the data alone, while the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // One checksum runs through both calls. It starts with all bits set and is inverted once,
        // after the second call.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var crcBytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        png.Write(crcBytes);
    }

    /// <summary>
    /// Works bit by bit with the reflected CRC-32 polynomial. The start value and final inversion
    /// are left to the caller, so that calls can be chained.
    /// </summary>
    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
