namespace Loam.Audio;

/// <summary>
/// A sound held in memory as floating-point samples (-1 to 1), one or two channels interleaved. Sound assets are
/// read from WAV files by path through the asset database (<see cref="AudioAssets"/>), or made in code.
/// </summary>
public sealed class SoundClip
{
    /// <summary>Makes a clip over <paramref name="samples"/> (interleaved when <paramref name="channels"/> is 2).</summary>
    public SoundClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        if (sampleRate is < 1000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rates run from 1000 to 192000");
        if (samples.Length % channels != 0) throw new ArgumentException("the samples do not fill whole frames", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>The asset path the clip was read from, or the name it was made with.</summary>
    public string Name { get; }

    /// <summary>The samples, interleaved by channel.</summary>
    public float[] Samples { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Duration => FrameCount / (float)SampleRate;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
