namespace Loam.Audio;

/// <summary>
/// Plays one looped track at a time on the music bus and cross-fades to the next: the old track fades out and
/// stops while the new one fades in. <see cref="Fade"/> is a further level over the whole music bus, for a cover
/// that fades the music with the picture.
/// </summary>
public sealed class MusicPlayer
{
    private readonly AudioSystem _audio;
    private SoundHandle _current;
    private float _fade = 1f;

    internal MusicPlayer(AudioSystem audio) => _audio = audio;

    /// <summary>The track playing (or fading in), null when none.</summary>
    public SoundClip? Current { get; private set; }

    /// <summary>True while a track plays.</summary>
    public bool IsPlaying => Current is not null && _audio.Mixer.IsPlaying(_current);

    /// <summary>The level over the music bus (0 to 1): the loading cover lowers it while it covers.</summary>
    public float Fade
    {
        get => _fade;
        set => _fade = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> looped, cross-fading from the track before over <paramref name="crossFadeSeconds"/>;
    /// the same track already playing goes on undisturbed (its volume follows). Null fades the music out.
    /// </summary>
    public void Play(SoundClip? clip, float crossFadeSeconds = 1f, float volume = 1f)
    {
        if (clip is null) { Stop(crossFadeSeconds); return; }
        if (ReferenceEquals(clip, Current) && _audio.Mixer.IsPlaying(_current))
        {
            _audio.Mixer.SetVolume(_current, volume);
            _audio.Mixer.FadeTo(_current, 1f, crossFadeSeconds);
            return;
        }
        Stop(crossFadeSeconds);
        _current = _audio.Play(clip, AudioBus.Music, volume, loop: true);
        Current = _current.IsNone ? null : clip;
        if (crossFadeSeconds > 0f && !_current.IsNone)
        {
            _audio.Mixer.FadeTo(_current, 0f, 0f);
            _audio.Mixer.FadeTo(_current, 1f, crossFadeSeconds);
        }
    }

    /// <summary>Fades the track out over <paramref name="fadeSeconds"/> and stops it.</summary>
    public void Stop(float fadeSeconds = 1f)
    {
        if (Current is null) return;
        _audio.Stop(_current, fadeSeconds);
        _current = SoundHandle.None;
        Current = null;
    }
}
