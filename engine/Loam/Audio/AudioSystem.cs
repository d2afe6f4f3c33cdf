using System.Numerics;
using Loam.Scenes;

namespace Loam.Audio;

/// <summary>
/// The engine's sound: plays clips on buses through the <see cref="Mixer"/>, in 2D or placed in the world and
/// heard from the <see cref="AudioListener"/> (the main camera when there is none), runs the <see cref="Music"/>
/// player, applies the player's <see cref="Settings"/> to the buses, and once per frame, after the late calls,
/// hands the mixer to its <see cref="Device"/>. Sound runs in real time: a paused game still hears its clicks.
/// Playing allocates nothing; a null clip plays nothing, so a template may leave its sound unset. The same clip
/// asked for again in one frame at the same pitch (a row of balls taken at once) is heard once, at the louder
/// volume, instead of piling up into a clipped burst; the log still tells every request.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private const int FrameStartsKept = 32;

    private readonly Engine _engine;
    private readonly (SoundClip? Clip, AudioBus Bus, float Pitch, SoundHandle Handle)[] _frameStarts = new (SoundClip?, AudioBus, float, SoundHandle)[FrameStartsKept];
    private int _frameStartCount;
    private IAudioDevice _device = new SilentAudioDevice();

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
        Mixer = new AudioMixer();
        // A test or tool that never chose a data folder keeps its volumes in memory instead of the user's folder.
        Settings = new AudioSettings(() => engine.HasDataPath ? engine.Preferences : null);
        Music = new MusicPlayer(this);
    }

    /// <summary>The voices and buses.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The player's volumes and mute.</summary>
    public AudioSettings Settings { get; }

    /// <summary>The music player.</summary>
    public MusicPlayer Music { get; }

    /// <summary>Where the sound goes: silent until a backend (or a recorder) is set.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set => _device = value ?? new SilentAudioDevice();
    }

    /// <summary>The device's log when it is a recording device (tests, --sound-log), else null.</summary>
    public RecordingAudioDevice? Recording => _device as RecordingAudioDevice;

    /// <summary>The listener that placed sounds are heard from; null falls back to the main camera.</summary>
    public AudioListener? Listener { get; internal set; }

    /// <summary>Plays <paramref name="clip"/> without a place (pan -1 left to 1 right).</summary>
    public SoundHandle Play(SoundClip? clip, AudioBus bus = AudioBus.Effects, float volume = 1f, float pitch = 1f, float pan = 0f, bool loop = false)
    {
        if (clip is null) return SoundHandle.None;
        if (!loop && JoinFrameStart(clip, bus, volume, pitch) is { IsNone: false } joined)
        {
            Report(AudioRecordKind.Play, joined, clip, bus, volume, pitch, pan, loop);
            return joined;
        }
        var h = Mixer.Start(clip, bus, volume, pitch, pan, loop);
        if (!loop) KeepFrameStart(clip, bus, pitch, h);
        Report(AudioRecordKind.Play, h, clip, bus, volume, pitch, pan, loop);
        return h;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> at <paramref name="position"/> in the world (or following <paramref name="follow"/>):
    /// full within <paramref name="minDistance"/> of the listener, silent beyond <paramref name="maxDistance"/>,
    /// panned toward its side.
    /// </summary>
    public SoundHandle PlayAt(SoundClip? clip, Vector3 position, AudioBus bus = AudioBus.Effects, float volume = 1f, float pitch = 1f,
        float minDistance = 4f, float maxDistance = 60f, bool loop = false, Transform? follow = null)
    {
        if (clip is null) return SoundHandle.None;
        var h = Mixer.Start(clip, bus, volume, pitch, 0f, loop);
        if (!h.IsNone)
        {
            Mixer.SetSpatial(h, position, minDistance, maxDistance, follow);
            var (listener, right) = ListenerPlace();
            Mixer.UpdateSpatial(listener, right);
        }
        Report(AudioRecordKind.Play, h, clip, bus, volume, pitch, 0f, loop);
        return h;
    }

    /// <summary>Stops a sound, at once or fading out over <paramref name="fadeSeconds"/>.</summary>
    public void Stop(SoundHandle handle, float fadeSeconds = 0f)
    {
        var (clip, bus) = Mixer.Describe(handle);
        if (clip is null) return;
        _device.Record(new AudioRecord(AudioRecordKind.Stop, _engine.Time.RealtimeSinceStartup, _engine.Time.FrameCount, clip.Name, bus, 0f, Mixer.GetGain(handle), 0f, 0f, false));
        if (fadeSeconds > 0f) Mixer.FadeTo(handle, 0f, fadeSeconds, stopAtEnd: true);
        else Mixer.Stop(handle);
    }

    /// <summary>True while the sound of <paramref name="handle"/> plays.</summary>
    public bool IsPlaying(SoundHandle handle) => Mixer.IsPlaying(handle);

    /// <summary>Applies the settings to the buses now (done every frame as well).</summary>
    public void ApplySettings()
    {
        Mixer.SetBusVolume(AudioBus.Master, Settings.BusVolume(AudioBus.Master));
        Mixer.SetBusVolume(AudioBus.Effects, Settings.BusVolume(AudioBus.Effects));
        Mixer.SetBusVolume(AudioBus.Interface, Settings.BusVolume(AudioBus.Interface));
        Mixer.SetBusVolume(AudioBus.Music, Settings.BusVolume(AudioBus.Music) * Music.Fade);
    }

    void IEngineSystem.BeginFrame()
    {
        for (var i = 0; i < _frameStartCount; i++) _frameStarts[i] = default;
        _frameStartCount = 0;
    }

    private SoundHandle JoinFrameStart(SoundClip clip, AudioBus bus, float volume, float pitch)
    {
        for (var i = 0; i < _frameStartCount; i++)
        {
            var (c, b, p, h) = _frameStarts[i];
            if (!ReferenceEquals(c, clip) || b != bus || p != pitch || !Mixer.IsPlaying(h)) continue;
            if (volume > Mixer.GetVolume(h)) Mixer.SetVolume(h, volume);
            return h;
        }
        return SoundHandle.None;
    }

    private void KeepFrameStart(SoundClip clip, AudioBus bus, float pitch, SoundHandle h)
    {
        if (h.IsNone || _frameStartCount == FrameStartsKept) return;
        _frameStarts[_frameStartCount++] = (clip, bus, pitch, h);
    }

    void IEngineSystem.AfterLate()
    {
        ApplySettings();
        var dt = _engine.Time.UnscaledDeltaTime;
        Mixer.UpdateFades(dt);
        var (listener, right) = ListenerPlace();
        Mixer.UpdateSpatial(listener, right);
        _device.Update(Mixer, dt);
    }

    private (Vector3 Position, Vector3 Right) ListenerPlace()
    {
        var t = Listener is { IsActiveAndEnabled: true } l ? l.Transform : _engine.Graphics.MainCamera?.Transform;
        return t is null ? (Vector3.Zero, Vector3.UnitX) : (t.Position, t.Right);
    }

    private void Report(AudioRecordKind kind, SoundHandle h, SoundClip clip, AudioBus bus, float volume, float pitch, float pan, bool loop)
    {
        // The gain tells what the player hears: the volume, its bus and the master volume, mute, distance; not the
        // cross-fade or cover fade a track may be starting under.
        var gain = h.IsNone ? 0f : Mixer.GetLevel(h) * Settings.BusVolume(bus) * (bus == AudioBus.Master ? 1f : Settings.BusVolume(AudioBus.Master));
        _device.Record(new AudioRecord(kind, _engine.Time.RealtimeSinceStartup, _engine.Time.FrameCount, clip.Name, bus, volume, gain, pitch, pan, loop));
    }
}
