namespace Loam.Audio;

/// <summary>
/// One line of the sound log: when (seconds of real time since start and the frame), what (the sound's asset
/// path), where (its bus) and how loud: the volume it was asked for and the gain it is heard at after its bus,
/// the master volume, mute and distance (fades aside).
/// </summary>
public readonly record struct AudioRecord(
    AudioRecordKind Kind,
    double Time,
    int Frame,
    string Sound,
    AudioBus Bus,
    float Volume,
    float Gain,
    float Pitch,
    float Pan,
    bool Loop);
