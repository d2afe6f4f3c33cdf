using BenchmarkDotNet.Attributes;
using Loam.Audio;

namespace Graft.Bench;

/// <summary>
/// The mixer's cost per frame: one frame of output (735 stereo frames, 1/60 s at 44.1 kHz) with 16 and 64 looped
/// voices at their own pitches and pans, beside the floor of a plain loop that sums as many clips at their own rate
/// with one gain and no interpolation, pan or gain glide (the Ratio column).
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    private const int FrameSamples = 735;

    private AudioMixer _mixer = null!;
    private float[] _out = null!;
    private float[][] _sources = null!;
    private int _cursor;

    [Params(16, 64)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var clips = BenchClips.Make();
        _mixer = new AudioMixer(44_100, 96);
        for (var i = 0; i < Voices; i++)
            _mixer.Start(clips[i % clips.Length], AudioBus.Effects, 0.5f, 0.8f + 0.01f * i, (i % 5 - 2) * 0.3f, loop: true);
        _out = new float[FrameSamples * 2];
        _sources = new float[Voices][];
        for (var i = 0; i < Voices; i++) _sources[i] = clips[i % clips.Length].Samples;
    }

    [Benchmark(Baseline = true)]
    public float Floor()
    {
        var output = _out;
        Array.Clear(output);
        var start = _cursor;
        foreach (var source in _sources)
            for (var i = 0; i < FrameSamples; i++)
            {
                var s = source[(start + i) % source.Length] * 0.5f;
                output[2 * i] += s;
                output[2 * i + 1] += s;
            }
        _cursor = (start + FrameSamples) % 44_100;
        return output[0];
    }

    [Benchmark]
    public float Mixer()
    {
        _mixer.Mix(_out);
        return _out[0];
    }
}
