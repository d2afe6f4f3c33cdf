namespace Loam.Audio;

/// <summary>
/// Where the mixed sound goes: a sound card through a backend, nowhere (<see cref="SilentAudioDevice"/>), or a log
/// (<see cref="RecordingAudioDevice"/>). The audio system calls <see cref="Update"/> once per frame after the late
/// calls; a device that plays pulls what it needs with <see cref="AudioMixer.Mix"/>, any other lets the time pass
/// with <see cref="AudioMixer.Advance"/> so one-shot sounds still end.
/// </summary>
public interface IAudioDevice
{
    /// <summary>A short name for the log ("silent", "OpenAL ...").</summary>
    string Name { get; }

    /// <summary>Feeds the device for a frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    void Update(AudioMixer mixer, float realDeltaSeconds);

    /// <summary>Told of every sound started or stopped; only a recording device keeps it.</summary>
    void Record(in AudioRecord record) { }
}
