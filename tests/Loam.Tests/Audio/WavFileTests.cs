/*
 * Checks the reading and writing of WAV data and the loading of clips through an AssetDatabase.
 * Write16 supplies the bytes for the round trip, while the Wav helper builds files chunk by chunk
 * for other sample formats and for faults. Samples are expected between -1 and 1 whatever their
 * stored width, and a broken file must raise an AssetException.
 */
using System.Buffers.Binary;
using Loam.Assets;
using Loam.Audio;

namespace Loam.Tests.Audio;

public sealed class WavFileTests
{
    [Fact]
    public void SixteenBitRoundTripKeepsSamplesRateAndChannels()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        var clip = WavFile.Read(WavFile.Write16(samples, 22050, channels: 2), "sounds/t.wav");
        // Six interleaved samples in two channels make three frames.
        Assert.Equal(("sounds/t.wav", 22050, 2, 3), (clip.Name, clip.SampleRate, clip.Channels, clip.FrameCount));
        // One 16-bit step is about 0.00003, so the tolerance covers the rounding.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], 0.0001f);
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is floating point. Eight-bit samples are unsigned around 128,
    /// so 255 gives 127 / 128 = 0.9921875. Wider ones are little-endian: the 24-bit bytes 0, 0,
    /// 0x40 make 4194304, and divided by 8388608 that is 0.5.
    /// </summary>
    [Theory]
    [InlineData(8, 1, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 0.9921875f })]
    [InlineData(24, 1, new byte[] { 0, 0, 0x80, 0, 0, 0x40 }, new[] { -1f, 0.5f })]
    [InlineData(32, 3, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0x80, 0xBF }, new[] { 0.5f, -1f })]
    public void OtherSampleFormatsDecodeToTheSameScale(int bits, int format, byte[] data, float[] expected)
    {
        // The extra chunk comes before the format chunk, so the reader has to step over it and its
        // padding byte.
        var clip = WavFile.Read(Wav(format, 1, 8000, bits, data, extraChunk: true), "x.wav");
        Assert.Equal(expected, clip.Samples);
    }

    [Theory]
    [InlineData("garbage", "not a WAV file")]
    [InlineData("3 channels", "3 channels")]
    [InlineData("adpcm", "format 2")]
    [InlineData("no data", "no data chunk")]
    [InlineData("short chunk", "runs past the end")]
    public void ABrokenFileIsAnErrorNamingTheFileAndTheFault(string fault, string message)
    {
        // In the default case the format chunk claims 99 bytes (0x63) while two follow.
        var bytes = fault switch
        {
            "garbage" => "hello, not a sound"u8.ToArray(),
            "3 channels" => Wav(1, 3, 8000, 16, new byte[6]),
            "adpcm" => Wav(2, 1, 8000, 4, new byte[4]),
            "no data" => Wav(1, 1, 8000, 16, null),
            _ => "RIFF\0\0\0\0WAVEfmt \u0063\0\0\0\u0001\0"u8.ToArray(),
        };
        var e = Assert.Throws<AssetException>(() => WavFile.Read(bytes, "sounds/bad.wav"));
        Assert.Contains("sounds/bad.wav", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TheAssetDatabaseLoadsSoundsByPathOnce()
    {
        var dir = Directory.CreateTempSubdirectory("loam-wav-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
            File.WriteAllBytes(Path.Combine(dir, "sounds", "a.wav"), WavFile.Write16([0.1f, 0.2f], 44100));
            var db = new AssetDatabase(dir);
            // Done before the first Load, so that the database can turn the path into a SoundClip.
            AudioAssets.Register(db);
            var clip = db.Load<SoundClip>("sounds/a.wav");
            Assert.Same(clip, db.Load<SoundClip>("sounds/a.wav"));
            Assert.Equal(2, clip.FrameCount);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Builds a small WAV file in memory. The RIFF size, byte rate and block alignment stay zero,
    /// so the tests that decode these bytes also show that the reader does not depend on them. Null
    /// data leaves the data chunk out altogether.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[]? data, bool extraChunk = false)
    {
        var list = new List<byte>();
        list.AddRange("RIFF"u8.ToArray());
        list.AddRange(new byte[4]);
        list.AddRange("WAVE"u8.ToArray());
        if (extraChunk) list.AddRange("junk\u0003\0\0\0abc\0"u8.ToArray()); // odd size, padded
        // Format is at offset 0, channels at 2, sample rate at 4 and bits per sample at 14.
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        list.AddRange("fmt \u0010\0\0\0"u8.ToArray());
        list.AddRange(fmt);
        if (data is not null)
        {
            list.AddRange("data"u8.ToArray());
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, data.Length);
            list.AddRange(size);
            list.AddRange(data);
        }
        return list.ToArray();
    }
}
