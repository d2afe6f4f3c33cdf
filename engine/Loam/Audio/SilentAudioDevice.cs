namespace Loam.Audio;

/// <summary>Plays nothing: the mixer's voices move on in real time and end as if heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private double _owed;

    /// <inheritdoc/>
    public string Name => "silent";

    /// <inheritdoc/>
    public void Update(AudioMixer mixer, float realDeltaSeconds)
    {
        // Whole frames only; the fractions add up so a long run keeps the sounds' own time.
        _owed += Math.Max(0f, realDeltaSeconds) * mixer.SampleRate;
        var frames = (int)_owed;
        _owed -= frames;
        mixer.Advance(frames);
    }
}
