/*
 * Builds its noise in memory from one generator with a fixed seed, so the sound benchmarks need no
 * audio files and repeated runs on one runtime get equal samples.
 */
using Loam.Audio;

namespace Graft.Bench;

/// <summary>Eight one-second clips of quiet noise for the sound benchmarks.</summary>
internal static class BenchClips
{
    public static SoundClip[] Make()
    {
        var rng = new Random(1);
        var clips = new SoundClip[8];
        for (var c = 0; c < clips.Length; c++)
        {
            var samples = new float[44_100];
            for (var i = 0; i < samples.Length; i++) samples[i] = (float)(rng.NextDouble() * 2 - 1) * 0.1f;
            clips[c] = new SoundClip($"sounds/bench{c}.wav", samples, 44_100);
        }
        return clips;
    }
}
