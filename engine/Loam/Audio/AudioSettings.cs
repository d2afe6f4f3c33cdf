using Loam.Devices;

namespace Loam.Audio;

/// <summary>
/// The player's volumes (master, effects, music; 0 to 1) and mute, kept in the preferences store under
/// <see cref="MasterKey"/>, <see cref="EffectsKey"/>, <see cref="MusicKey"/> and <see cref="MutedKey"/>. They are read
/// from the store on first use and every change is written back at once; the audio system applies them to its
/// buses every frame. A settings screen binds its sliders to the three volumes and listens to <see cref="Changed"/>.
/// </summary>
public sealed class AudioSettings
{
    /// <summary>Preferences key of the master volume (float 0..1).</summary>
    public const string MasterKey = "AUDIO_MASTER";

    /// <summary>Preferences key of the effects volume (float 0..1); it also sets the interface bus.</summary>
    public const string EffectsKey = "AUDIO_EFFECTS";

    /// <summary>Preferences key of the music volume (float 0..1).</summary>
    public const string MusicKey = "AUDIO_MUSIC";

    /// <summary>Preferences key of mute (int, 1 muted, 0 not).</summary>
    public const string MutedKey = "AUDIO_MUTED";

    /// <summary>The volumes a new player hears.</summary>
    public const float DefaultMaster = 1f, DefaultEffects = 1f, DefaultMusic = 0.8f;

    private readonly Func<PreferencesStore?> _openStore;
    private PreferencesStore? _store;
    private bool _loaded;
    private float _master = DefaultMaster, _effects = DefaultEffects, _music = DefaultMusic;
    private bool _muted;

    /// <summary>Settings over the store that <paramref name="openStore"/> opens on first use (null keeps them in memory only).</summary>
    public AudioSettings(Func<PreferencesStore?> openStore) => _openStore = openStore;

    /// <summary>Raised after any of the values changed (by code, a slider or the mute key).</summary>
    public event Action? Changed;

    /// <summary>The volume of everything.</summary>
    public float MasterVolume
    {
        get { Load(); return _master; }
        set => SetVolume(ref _master, value, MasterKey);
    }

    /// <summary>The volume of the effects and interface buses.</summary>
    public float EffectsVolume
    {
        get { Load(); return _effects; }
        set => SetVolume(ref _effects, value, EffectsKey);
    }

    /// <summary>The volume of the music bus.</summary>
    public float MusicVolume
    {
        get { Load(); return _music; }
        set => SetVolume(ref _music, value, MusicKey);
    }

    /// <summary>True silences everything without touching the volumes.</summary>
    public bool Muted
    {
        get { Load(); return _muted; }
        set
        {
            Load();
            if (_muted == value) return;
            _muted = value;
            _store?.SetInt(MutedKey, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    /// <summary>Flips <see cref="Muted"/> (the window's M key).</summary>
    public void ToggleMute() => Muted = !Muted;

    /// <summary>The volume a bus gets from these settings (the master bus carries mute).</summary>
    public float BusVolume(AudioBus bus)
    {
        Load();
        return bus switch
        {
            AudioBus.Master => _muted ? 0f : _master,
            AudioBus.Music => _music,
            _ => _effects,
        };
    }

    /// <summary>Reads the store again on next use (the data folder changed).</summary>
    public void Reload()
    {
        _loaded = false;
        _store = null;
    }

    private void SetVolume(ref float field, float value, string key)
    {
        Load();
        var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : field;
        if (v == field) return;
        field = v;
        _store?.SetFloat(key, v);
        Changed?.Invoke();
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _store = _openStore();
        if (_store is null) return;
        _master = Read(_store, MasterKey, DefaultMaster);
        _effects = Read(_store, EffectsKey, DefaultEffects);
        _music = Read(_store, MusicKey, DefaultMusic);
        _muted = _store.GetInt(MutedKey, 0) != 0;
    }

    // A value edited by hand to something out of range comes back clamped; one that is not a number falls back.
    private static float Read(PreferencesStore store, string key, float fallback)
    {
        var v = store.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }
}
