namespace Loam.Audio;

/// <summary>What an <see cref="AudioRecord"/> tells.</summary>
public enum AudioRecordKind
{
    /// <summary>A sound started.</summary>
    Play,

    /// <summary>A sound was stopped (or began its fade-out to stop) before its end.</summary>
    Stop,
}
