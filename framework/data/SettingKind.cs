namespace Bramble;

/// <summary>One of the player's settings, as the settings screen's controls name it.</summary>
public enum SettingKind
{
    MasterVolume = 0,
    EffectsVolume = 10,
    MusicVolume = 20,
    Mute = 30,
    Rumble = 40,
    FullScreen = 50,
    SteeringSensitivity = 60,
}
