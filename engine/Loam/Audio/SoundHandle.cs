namespace Loam.Audio;

/// <summary>
/// Names one playing sound: a voice of the mixer and the version it had when the sound started, so a handle kept
/// after its sound ended (and the voice went to another sound) no longer reaches anything.
/// </summary>
public readonly record struct SoundHandle(int Index, int Version)
{
    /// <summary>The handle of no sound (nothing was played).</summary>
    public static SoundHandle None => default;

    /// <summary>True for <see cref="None"/>.</summary>
    public bool IsNone => Version == 0;
}
