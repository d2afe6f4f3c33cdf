using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Keeps the player's settings for the whole run (it sits on the boot scene's run-long object). Sound volumes and
/// mute are the audio system's own settings; rumble, full screen and steering sensitivity live in the preferences
/// under <see cref="RumbleKey"/>, <see cref="FullScreenKey"/> and <see cref="SensitivityKey"/>. When created it
/// applies what is stored: the rumble switch, the window's full screen, the input mapper's sensitivity.
/// </summary>
public class SettingsManager : AbstractService<ISettingsManager>, ISettingsManager
{
    /// <summary>Preferences key of the rumble switch (1 on, 0 off).</summary>
    public const string RumbleKey = "SETTINGS_RUMBLE";

    /// <summary>Preferences key of full screen (1 on, 0 off).</summary>
    public const string FullScreenKey = "SETTINGS_FULL_SCREEN";

    /// <summary>Preferences key of the steering sensitivity (a float).</summary>
    public const string SensitivityKey = "SETTINGS_STEERING";

    /// <summary>The sensitivity range: half to twice the drag of a finger.</summary>
    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f;

    [Inject(Optional = true)] private IDataMainManager? dataMainManager = null;
    [Inject(Optional = true)] private ISceneManager? sceneManager = null;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        var prefs = Engine.Preferences;
        Engine.RumbleEnabled = prefs.GetInt(RumbleKey, 1) != 0;
        // The command line may already ask for full screen; a stored choice only adds to it.
        if (prefs.GetInt(FullScreenKey, 0) != 0) Engine.Application.FullScreen = true;
        Engine.Input.Sensitivity = Sensitivity(prefs.GetFloat(SensitivityKey, 1f));
    }

    /// <inheritdoc/>
    public float GetValue(SettingKind kind) => kind switch
    {
        SettingKind.MasterVolume => Engine.Audio.Settings.MasterVolume,
        SettingKind.EffectsVolume => Engine.Audio.Settings.EffectsVolume,
        SettingKind.MusicVolume => Engine.Audio.Settings.MusicVolume,
        SettingKind.SteeringSensitivity => Engine.Input.Sensitivity,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a value setting"),
    };

    /// <inheritdoc/>
    public void SetValue(SettingKind kind, float value)
    {
        if (!float.IsFinite(value)) return;
        var audio = Engine.Audio.Settings;
        switch (kind)
        {
            case SettingKind.MasterVolume: audio.MasterVolume = value; break;
            case SettingKind.EffectsVolume: audio.EffectsVolume = value; break;
            case SettingKind.MusicVolume: audio.MusicVolume = value; break;
            case SettingKind.SteeringSensitivity:
                Engine.Input.Sensitivity = Sensitivity(value);
                Engine.Preferences.SetFloat(SensitivityKey, Engine.Input.Sensitivity);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a value setting");
        }
    }

    /// <inheritdoc/>
    public bool GetFlag(SettingKind kind) => kind switch
    {
        SettingKind.Mute => Engine.Audio.Settings.Muted,
        SettingKind.Rumble => Engine.RumbleEnabled,
        SettingKind.FullScreen => Engine.Application.FullScreen,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not an on/off setting"),
    };

    /// <inheritdoc/>
    public void SetFlag(SettingKind kind, bool on)
    {
        switch (kind)
        {
            case SettingKind.Mute: Engine.Audio.Settings.Muted = on; break;
            case SettingKind.Rumble:
                Engine.RumbleEnabled = on;
                Engine.Preferences.SetInt(RumbleKey, on ? 1 : 0);
                break;
            case SettingKind.FullScreen:
                Engine.Application.FullScreen = on;
                Engine.Preferences.SetInt(FullScreenKey, on ? 1 : 0);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "not an on/off setting");
        }
    }

    /// <inheritdoc/>
    public void ResetProgress()
    {
        (dataMainManager as DataMainManager)?.Reset();
        sceneManager?.LoadSceneAsync(0);
    }

    private static float Sensitivity(float v) => float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : 1f;
}
