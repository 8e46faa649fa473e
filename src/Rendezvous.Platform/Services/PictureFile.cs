using System.Buffers.Binary;

namespace Rendezvous.Platform;

/// <summary>
/// Reads a cached PNG picture as untrusted input: only a plain file that is not a link, no bigger
/// than a picture can be, a PNG of exactly the size asked for, whole (every chunk's checksum right,
/// the end chunk there). Anything else is a reason, never an exception.
/// </summary>
public static class PictureFile
{
    public const long Limit = 4 << 20;
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The file's bytes when it is a sound picture of that size; otherwise null and why.</summary>
    public static byte[]? Read(string path, int width, int height, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) { problem = "it is a link"; return null; }
            if (!info.Exists && !Directory.Exists(path)) { problem = "it is not there"; return null; }
            bytes = RegularFile.ReadAllBytes(path, Limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        problem = Check(bytes, width, height);
        return problem is null ? bytes : null;
    }

    /// <summary>Null when the bytes are a whole PNG of the size; otherwise what is wrong.</summary>
    public static string? Check(ReadOnlySpan<byte> png, int width, int height)
    {
        if (png.Length < 8 + 25 + 12 || !png[..8].SequenceEqual(Signature)) return "it is not a PNG picture";
        int at = 8;
        bool first = true;
        while (at + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > png.Length - at - 12) return "a chunk runs past the end of the file";
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc(png.Slice(at + 4, 4 + (int)length)) != stored) return "a chunk's checksum is wrong";
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return "it does not start with a header";
                int w = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data), int.MaxValue);
                int h = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[4..]), int.MaxValue);
                if (w != width || h != height) return $"it is {w}x{h}, not {width}x{height}";
                first = false;
            }
            if (type.SequenceEqual("IEND"u8)) return null;
            at += 12 + (int)length;
        }
        return "it ends before its end chunk";
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
