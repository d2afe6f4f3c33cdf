using Loam.Scenes;

namespace Loam.Audio;

/// <summary>
/// The music of a scene: when it starts, the music player cross-fades to <see cref="Clip"/>. A scene loaded with
/// the same track keeps it playing without a break.
/// </summary>
public sealed class MusicTrack : Component, IStart
{
    /// <summary>The looped track.</summary>
    public SoundClip? Clip;

    /// <summary>Seconds of the cross-fade from the track before.</summary>
    public float CrossFade = 1.5f;

    /// <summary>The track's volume on the music bus.</summary>
    public float Volume = 1f;

    /// <inheritdoc/>
    public void Start() => Engine.Audio.Music.Play(Clip, CrossFade, Volume);
}
