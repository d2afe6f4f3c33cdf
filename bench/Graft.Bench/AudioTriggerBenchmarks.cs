using BenchmarkDotNet.Attributes;
using Loam;
using Loam.Audio;

namespace Graft.Bench;

/// <summary>
/// 64 sounds started in one frame through the engine's audio system (eight clips at eight pitches, so none is
/// joined to another), on the silent device and on the recording device, beside the floor of filling 64 slots of a
/// preallocated array with the same numbers (the Ratio column); every one must allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class AudioTriggerBenchmarks
{
    private const int Triggers = 64;

    private Engine _silent = null!;
    private Engine _recorded = null!;
    private RecordingAudioDevice _recorder = null!;
    private SoundClip[] _clips = null!;
    private (SoundClip Clip, float Volume, float Pitch)[] _floorSlots = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clips = BenchClips.Make();
        _silent = new Engine();
        _recorded = new Engine();
        _recorder = new RecordingAudioDevice();
        _recorded.Audio.Device = _recorder;
        _floorSlots = new (SoundClip, float, float)[Triggers];
    }

    private static void Trigger(Engine engine, SoundClip[] clips)
    {
        var audio = engine.Audio;
        for (var i = 0; i < Triggers; i++) audio.Play(clips[i & 7], AudioBus.Effects, 0.8f, 1f + 0.05f * (i >> 3));
        audio.Mixer.StopAll();
    }

    [Benchmark(Baseline = true)]
    public int Floor()
    {
        var slots = _floorSlots;
        for (var i = 0; i < Triggers; i++) slots[i] = (_clips[i & 7], 0.8f, 1f + 0.05f * (i >> 3));
        return slots.Length;
    }

    [Benchmark]
    public void Silent() => Trigger(_silent, _clips);

    [Benchmark]
    public void Recorded()
    {
        Trigger(_recorded, _clips);
        _recorder.Clear();
    }
}
