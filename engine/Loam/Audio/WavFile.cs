using System.Buffers.Binary;
using Loam.Assets;

namespace Loam.Audio;

/// <summary>
/// Reads and writes RIFF WAV files: PCM of 8, 16 or 24 bits and 32-bit float on reading, 16-bit PCM on writing;
/// one or two channels. Chunks other than "fmt " and "data" are skipped.
/// </summary>
public static class WavFile
{
    /// <summary>Reads the clip in <paramref name="bytes"/>; <paramref name="path"/> names it in errors and becomes its name.</summary>
    public static SoundClip Read(ReadOnlySpan<byte> bytes, string path)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new AssetException(path, "not a WAV file (no RIFF/WAVE header)");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var fmtSeen = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                // Some writers leave the data size unset when they stream; the data runs to the end of the file then.
                if (id.SequenceEqual("data"u8)) size = bytes.Length - body;
                else throw new AssetException(path, $"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file");
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new AssetException(path, "the fmt chunk is too short");
                var f = bytes.Slice(body, size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // WAVE_FORMAT_EXTENSIBLE names the real format in the first two bytes of its sub-format.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                fmtSeen = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!fmtSeen) throw new AssetException(path, "the data chunk comes before the fmt chunk");
                return Decode(bytes.Slice(body, size), format, channels, rate, bits, path);
            }
            pos = body + size + (size & 1);
        }
        throw new AssetException(path, fmtSeen ? "no data chunk" : "no fmt chunk");
    }

    private static SoundClip Decode(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, string path)
    {
        if (channels is not (1 or 2)) throw new AssetException(path, $"{channels} channels; sounds have one or two");
        if (rate is < 1000 or > 192_000) throw new AssetException(path, $"sample rate {rate} is out of range");
        var isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24)))
            throw new AssetException(path, $"format {format} with {bits} bits; sounds are PCM of 8, 16 or 24 bits or 32-bit float");
        var width = bits / 8;
        var count = data.Length / width / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * width, width);
            samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    _ => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                };
        }
        return new SoundClip(path, samples, rate, channels);
    }

    /// <summary>The bytes of a 16-bit PCM WAV file of <paramref name="samples"/> (clamped to -1..1, rounded to nearest).</summary>
    public static byte[] Write16(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        var dataSize = samples.Length * 2;
        var bytes = new byte[44 + dataSize];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + 2 * i)..], ToPcm16(samples[i]));
        return bytes;
    }

    /// <summary>A sample (-1 to 1, clamped) as a 16-bit PCM value.</summary>
    public static short ToPcm16(float sample)
    {
        var v = MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
        return (short)v;
    }
}
