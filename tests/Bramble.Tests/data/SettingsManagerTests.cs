/*
 * Checks that each setting reaches the engine at once and survives a restart. Start builds a fresh
 * engine and SettingsManager over the test's own temporary folder, so a second call acts as the
 * next run and can know earlier changes only from the preferences file. The tests compare the
 * manager's answers with the engine state they drive: rumble, full screen, audio and input
 * sensitivity.
 */
using Loam;
using Loam.Hosting;
using Loam.Scenes;

namespace Bramble.Tests.data;

public sealed class SettingsManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The data path must be set before the scene becomes active, so that the manager reads this
    /// folder's preferences when it starts.
    /// </summary>
    private (Engine engine, SettingsManager settings) Start()
    {
        var host = new HeadlessHost();
        host.Engine.PersistentDataPath = _dir;
        var scene = new Scene("settings");
        var settings = scene.CreateObject("settings").AddComponent<SettingsManager>();
        host.Engine.SetActiveScene(scene);
        return (host.Engine, settings);
    }

    [Fact]
    public void A_first_run_has_rumble_on_a_window_and_a_finger_s_sensitivity()
    {
        var (engine, settings) = Start();
        // Both sides are checked, because a stored flag that never reached the engine would still
        // read back correctly.
        Assert.True(settings.GetFlag(SettingKind.Rumble) && engine.RumbleEnabled);
        Assert.False(settings.GetFlag(SettingKind.FullScreen) || engine.Application.FullScreen);
        Assert.Equal(1f, settings.GetValue(SettingKind.SteeringSensitivity));
        Assert.False(settings.GetFlag(SettingKind.Mute));
    }

    [Fact]
    public void Every_change_takes_effect_at_once_and_the_next_run_starts_with_it()
    {
        var (engine, settings) = Start();
        settings.SetFlag(SettingKind.Rumble, false);
        settings.SetFlag(SettingKind.FullScreen, true);
        settings.SetFlag(SettingKind.Mute, true);
        settings.SetValue(SettingKind.SteeringSensitivity, 1.5f);
        settings.SetValue(SettingKind.MusicVolume, 0.3f);
        settings.SetValue(SettingKind.EffectsVolume, 0.6f);
        settings.SetValue(SettingKind.MasterVolume, 0.9f);
        Assert.False(engine.RumbleEnabled);
        Assert.True(engine.Application.FullScreen);
        Assert.True(engine.Audio.Settings.Muted);
        Assert.Equal(1.5f, engine.Input.Sensitivity);
        Assert.Equal(0.3f, engine.Audio.Settings.MusicVolume);

        // The first engine is still alive but is not consulted; the new pair gets these values
        // from disk alone.
        var (next, again) = Start();
        Assert.False(next.RumbleEnabled);
        Assert.True(next.Application.FullScreen);
        Assert.Equal(1.5f, next.Input.Sensitivity);
        Assert.True(again.GetFlag(SettingKind.Mute));
        Assert.Equal((0.9f, 0.6f, 0.3f), (again.GetValue(SettingKind.MasterVolume), again.GetValue(SettingKind.EffectsVolume), again.GetValue(SettingKind.MusicVolume)));
    }

    /// <summary>
    /// Numbers outside the range go to the nearer limit: 5 becomes MaxSensitivity and 0 becomes
    /// MinSensitivity. NaN has no nearer limit, so it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(5f, SettingsManager.MaxSensitivity)]
    [InlineData(0f, SettingsManager.MinSensitivity)]
    [InlineData(float.NaN, 1f)]
    public void The_sensitivity_keeps_to_its_range_and_a_broken_stored_value_reads_as_one(float asked, float kept)
    {
        var (engine, settings) = Start();
        settings.SetValue(SettingKind.SteeringSensitivity, asked);
        Assert.Equal(kept, engine.Input.Sensitivity);
        // A hand-edited file whose number no float holds.
        File.WriteAllText(engine.Preferences.FilePath, $"{{ \"{SettingsManager.SensitivityKey}\": 1e39 }}");
        // The largest float is about 3.4e38, so 1e39 does not fit. It must give 1 and not the
        // upper limit, which is at least 1.5, since the test above keeps that value. A new Start
        // is needed for the edited file to be read.
        Assert.Equal(1f, Start().engine.Input.Sensitivity);
    }

    /// <summary>
    /// Flags and numbers share one enum, so the compiler cannot catch a mix-up; the manager has to
    /// throw at run time.
    /// </summary>
    [Fact]
    public void Kinds_of_the_other_sort_are_refused()
    {
        var (_, settings) = Start();
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetValue(SettingKind.Rumble));
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.SetFlag(SettingKind.MusicVolume, true));
    }
}
