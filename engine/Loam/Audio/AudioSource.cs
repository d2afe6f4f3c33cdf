using Loam.Scenes;

namespace Loam.Audio;

/// <summary>
/// Plays a sound named in the scene: one-shot or looped, with its volume, pitch and pan, on a bus; in 2D, or
/// (<see cref="Spatial"/>) from this object's place, heard by distance to the listener. With
/// <see cref="PlayOnEnable"/> it plays each time it is enabled (a star that pops in, an ambient loop). A looped
/// sound stops when the source is disabled.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The sound.</summary>
    public SoundClip? Clip;

    /// <summary>The bus it plays on.</summary>
    public AudioBus Bus = AudioBus.Effects;

    /// <summary>Volume (0 to 1, more boosts).</summary>
    public float Volume = 1f;

    /// <summary>Playback speed: 2 is an octave up.</summary>
    public float Pitch = 1f;

    /// <summary>-1 left, 0 centre, 1 right (2D only).</summary>
    public float Pan;

    /// <summary>True repeats the sound until stopped.</summary>
    public bool Loop;

    /// <summary>True plays it whenever the source is enabled.</summary>
    public bool PlayOnEnable;

    /// <summary>True places the sound at this object, heard by distance.</summary>
    public bool Spatial;

    /// <summary>Distance within which a placed sound is at full volume.</summary>
    public float MinDistance = 4f;

    /// <summary>Distance beyond which a placed sound is silent.</summary>
    public float MaxDistance = 60f;

    /// <summary>The sound last started.</summary>
    [NotSceneField] public SoundHandle Handle { get; private set; }

    /// <summary>True while the sound last started plays.</summary>
    public bool IsPlaying => IsAttached && SceneObject.Engine is { } e && e.Audio.IsPlaying(Handle);

    /// <summary>Plays <see cref="Clip"/> (a looped one already playing is left alone).</summary>
    public void Play()
    {
        if (Loop && IsPlaying) return;
        Handle = Start(Clip, Volume);
    }

    /// <summary>Plays another clip once with this source's settings, its volume scaled by <paramref name="volumeScale"/>.</summary>
    public SoundHandle PlayOneShot(SoundClip? clip, float volumeScale = 1f) => Start(clip, Volume * volumeScale, loop: false);

    /// <summary>Stops the sound last started.</summary>
    public void Stop()
    {
        if (SceneObject.Engine is { } e) e.Audio.Stop(Handle);
        Handle = SoundHandle.None;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (Loop) Stop();
    }

    private SoundHandle Start(SoundClip? clip, float volume, bool? loop = null)
    {
        var audio = Engine.Audio;
        var looped = loop ?? Loop;
        return Spatial
            ? audio.PlayAt(clip, Transform.Position, Bus, volume, Pitch, MinDistance, MaxDistance, looped, Transform)
            : audio.Play(clip, Bus, volume, Pitch, Pan, looped);
    }
}
