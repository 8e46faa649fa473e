/*
 * Converts between the bytes of a WAVE file and an AudioClip, with no state kept between calls.
 * Decoding walks the chunks first, noting the format fields and the slice of sample bytes, then
 * validates them together and scales each sample to a float. Encoding goes the other way: the
 * array overload sizes a buffer with EncodedLength and hands it to the span overload, which writes
 * a fixed 44-byte header and then the samples. Encoding narrows to 16 bits, so a clip decoded from
 * a deeper format does not come back exactly.
 */
using System.Buffers.Binary;

namespace Rendezvous.Platform;

/// <summary>Reads and writes RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits, and 32-bit float.</summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole file; anything that is not a playable WAVE throws <see cref="InvalidDataException"/>.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new InvalidDataException($"{name}: not a WAVE file");

        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        // Only a slice of the input is kept here; converting after the loop lets the data chunk
        // come before the format chunk. If a chunk is repeated, the last one wins.
        ReadOnlySpan<byte> samples = default;
        bool haveFormat = false, haveData = false;
        int pos = 12;
        // A chunk header takes 8 bytes, tag then size, so fewer bytes left at the end are ignored.
        // This also keeps the subtraction below from going negative.
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            // A truncated last chunk is common in files cut short by a tool; keep what is there.
            int length = (int)Math.Min(size, (uint)(data.Length - body));
            if (Tag(data, pos, "fmt "))
            {
                if (length < 16) throw new InvalidDataException($"{name}: format chunk too short");
                var f = data.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible format holds its real code at offset 24 of the chunk. When the
                // chunk is too short for it, the code stays 0xFFFE and is refused below.
                if (format == FormatExtensible && length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                samples = data.Slice(body, length);
                haveData = true;
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6 bytes. The cap at the
            // bytes left ends the loop on an oversized chunk.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(data.Length - body));
        }

        if (!haveFormat) throw new InvalidDataException($"{name}: no format chunk");
        if (!haveData) throw new InvalidDataException($"{name}: no data chunk");
        if (channels is < 1 or > 2) throw new InvalidDataException($"{name}: {channels} channels; only mono and stereo are played");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"{name}: sample rate {rate} Hz is out of range");
        bool isFloat = format == FormatFloat && bits == 32;
        if (!isFloat && (format != FormatPcm || bits is not (8 or 16 or 24 or 32)))
            throw new InvalidDataException($"{name}: format {format} with {bits} bits is not supported");

        int bytesPerSample = bits / 8;
        // Drops a partial sample or frame at the end: 10 bytes of 16-bit stereo make 5 samples, of
        // which 4 are kept.
        int count = samples.Length / bytesPerSample / channels * channels;
        var output = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = samples.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by half their range, so the lowest value gives exactly -1.
            // 8-bit samples are unsigned around 128; in 24-bit ones the top byte is cast to signed
            // to carry the sign. Floats pass through unscaled and unclamped.
            output[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, output, rate, channels);
    }

    /// <summary>Writes a clip as 16-bit PCM.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var bytes = new byte[EncodedLength(clip)];
        Encode(clip, bytes);
        return bytes;
    }

    /// <summary>The bytes <see cref="Encode(AudioClip, Span{byte})"/> writes.</summary>
    public static int EncodedLength(AudioClip clip) => 44 + clip.Samples.Length * 2;

    /// <summary>Writes the clip as a WAV file into memory the caller owns, such as a native buffer a player reads from.</summary>
    public static void Encode(AudioClip clip, Span<byte> span)
    {
        int dataBytes = clip.Samples.Length * 2;
        // Checked before the first write, so a buffer that is too short is left untouched. A
        // longer one keeps its bytes past the end.
        if (span.Length < 44 + dataBytes) throw new ArgumentException($"{clip.Name} needs {44 + dataBytes} bytes, not {span.Length}", nameof(span));
        Write(span, 0, "RIFF");
        // The RIFF size leaves out its own tag and size field: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Write(span, 8, "WAVE");
        Write(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Write(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Clamping keeps the scaled value within a short, from -32767 to 32767; without it, a
            // loud sample would not fit the cast.
            float v = Math.Clamp(clip.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
    }

    /// <summary>
    /// The length test comes first, so a tag running past the end is false, not an exception.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> data, int at, string tag) =>
        data.Length >= at + 4 && data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];

    private static void Write(Span<byte> span, int at, string tag)
    {
        for (int i = 0; i < 4; i++) span[at + i] = (byte)tag[i];
    }
}
