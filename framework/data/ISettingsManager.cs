namespace Bramble;

/// <summary>
/// The player's settings: sound volumes and mute, rumble, full screen and steering sensitivity. Each is kept in the
/// preferences store and takes effect the moment it is set; all of them are applied when the run starts.
/// </summary>
public interface ISettingsManager
{
    /// <summary>A volume (0 to 1) or the steering sensitivity (<see cref="SettingsManager.MinSensitivity"/> to <see cref="SettingsManager.MaxSensitivity"/>).</summary>
    float GetValue(SettingKind kind);

    /// <summary>Sets a volume or the sensitivity (kept within its range), saves and applies it.</summary>
    void SetValue(SettingKind kind, float value);

    /// <summary>Mute, rumble or full screen.</summary>
    bool GetFlag(SettingKind kind);

    /// <summary>Sets mute, rumble or full screen, saves and applies it.</summary>
    void SetFlag(SettingKind kind, bool on);

    /// <summary>Drops all progress (every key reads its default, the empty store is saved) and starts again from the boot scene.</summary>
    void ResetProgress();
}
