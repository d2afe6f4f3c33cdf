/*
 * Opens the settings from the start screen and from the pause screen and checks that each control
 * acts on the engine at once, that closing returns to the screen beneath, and that choices and a
 * progress reset reach the next run. Input goes in through PressKey and Tap, and FocusOn walks the
 * focus to a named control before a key is used on it. PauseManager tells which of the pause,
 * settings and confirm screens are open. A second ShippedGame on the same DataFolder plays the
 * part of the next launch.
 */
using Bramble;
using Graft.Tests.scenes;
using Loam.Input;
using Loam.UI;

namespace Graft.Tests.desktop;

/// <summary>The settings screen of the shipped first level, from the start screen and from the pause screen.</summary>
public class SettingsScreenTests
{
    private const string Panel = "Menus/SettingsScreen/Panel";

    private static void PressKey(ShippedGame g, Key key)
    {
        g.Engine.Keyboard.Press(key);
        g.Engine.Keyboard.Release(key);
        // Two frames, so that a screen opened or closed by the key has also moved the focus by the
        // time it is read.
        g.Host.Run(2);
    }

    private static string? Focused(ShippedGame g) => g.Engine.GetSystem<EventSystem>()!.Focused?.SceneObject.Path;

    private static void FocusOn(ShippedGame g, string path)
    {
        // Presses nothing if the control already has the focus. The limit of 12 turns an
        // unreachable control into a failed check that shows where the focus ended, not an endless
        // loop.
        for (var i = 0; i < 12 && Focused(g) != path; i++) PressKey(g, Key.Tab);
        Assert.Equal(path, Focused(g));
    }

    [Fact]
    public void From_the_start_screen_the_controls_change_the_settings_at_once_and_nothing_starts_the_level()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        g.Tap(g.Get<RectTransform>("StateBegin/Settings"));
        var pause = g.Get<PauseManager>();
        Assert.True(pause.IsSettingsOpen);
        Assert.Equal(GameManager.StatusGame.beginScena, g.Game.statusGame);
        // The start screen's clock stops as well, although no ride is under way and the pause
        // screen is not open.
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        Assert.Equal($"{Panel}/Master/Bar", Focused(g));

        var audio = g.Engine.Audio.Settings;
        PressKey(g, Key.Left);
        // One key press moves a bar by one step; comparing to three decimals hides float rounding.
        Assert.Equal(0.9f, audio.MasterVolume, 3);
        PressKey(g, Key.Down);
        // The second Down is needed because another control lies between Master and Music.
        PressKey(g, Key.Down);
        Assert.Equal($"{Panel}/Music/Bar", Focused(g));
        PressKey(g, Key.Left);
        Assert.Equal(0.7f, audio.MusicVolume, 3);
        PressKey(g, Key.Down);
        PressKey(g, Key.Right);
        Assert.Equal(1.1f, g.Engine.Input.Sensitivity, 3);

        FocusOn(g, $"{Panel}/Rumble");
        Assert.Equal("RUMBLE: ON", g.Get<Text>($"{Panel}/Rumble/Label").Value);
        PressKey(g, Key.Enter);
        Assert.False(g.Engine.RumbleEnabled);
        Assert.Equal("RUMBLE: OFF", g.Get<Text>($"{Panel}/Rumble/Label").Value);
        FocusOn(g, $"{Panel}/Mute");
        PressKey(g, Key.Space);
        Assert.True(audio.Muted);
        FocusOn(g, $"{Panel}/FullScreen");
        PressKey(g, Key.Enter);
        Assert.True(g.Engine.Application.FullScreen);

        // A drag along a bar sets its value where the pointer is, and is no touch of the level.
        g.Tap(g.Get<RectTransform>($"{Panel}/Effects/Bar"));
        // The tap lands about the middle of the bar, hence a half; one decimal leaves room for the
        // pixel it hits.
        Assert.Equal(0.5f, audio.EffectsVolume, 1);

        // Back to the start screen: still waiting for the first touch, with its clock running again.
        PressKey(g, Key.Escape);
        Assert.False(pause.IsSettingsOpen);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.Equal(GameManager.StatusGame.beginScena, g.Game.statusGame);
        Assert.Equal("StateBegin/Play", Focused(g));

        // The next run starts with every choice.
        using var next = new ShippedGame(g.DataFolder);
        // The first game is still alive and has not been shut down, so these values must already
        // have been written when they were changed.
        Assert.False(next.Engine.RumbleEnabled);
        Assert.True(next.Engine.Application.FullScreen);
        Assert.Equal(1.1f, next.Engine.Input.Sensitivity, 3);
        Assert.True(next.Engine.Audio.Settings.Muted);
        Assert.Equal(0.7f, next.Engine.Audio.Settings.MusicVolume, 3);
    }

    [Fact]
    public void From_the_pause_screen_settings_go_back_to_it_and_the_ride_waits_for_both()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        g.Touch();
        var pause = g.Get<PauseManager>();
        PressKey(g, Key.Escape);
        g.Host.RunSeconds(0.3f);
        g.Tap(g.Get<RectTransform>("Menus/PauseScreen/Panel/Settings"));
        Assert.True(pause.IsSettingsOpen && pause.IsPaused);
        // With both screens open, one Escape closes only the settings; a second is needed to let
        // the ride go on.
        PressKey(g, Key.Escape);
        Assert.False(pause.IsSettingsOpen);
        Assert.True(pause.IsPaused);
        // Closing the settings must not start the clock while the pause screen beneath still holds
        // it.
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        Assert.Equal("Menus/PauseScreen/Panel/Resume", Focused(g));
        PressKey(g, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
    }

    [Fact]
    public void Reset_progress_asks_first_cancel_keeps_everything_and_reset_starts_over_at_level_one()
    {
        using var g = new ShippedGame(beforeBoot: d =>
        {
            // Level 3 and 450 coins differ from the 1 and 100 that a reset leaves, so keeping and
            // resetting cannot be mistaken for each other.
            d.SetDataMain(DataMainPeremen.nLevel, 3, false);
            d.SetDataMain(DataMainPeremen.countCoin, 450, true);
        });
        Assert.True(g.RunUntilLevelShows());
        Assert.Equal(3, g.Level.BuildIndex);
        PressKey(g, Key.Escape);
        g.Host.RunSeconds(0.3f); // each panel pops in before it is clicked
        g.Tap(g.Get<RectTransform>("Menus/PauseScreen/Panel/Settings"));
        g.Host.RunSeconds(0.3f);
        g.Tap(g.Get<RectTransform>($"{Panel}/Reset"));
        var pause = g.Get<PauseManager>();
        Assert.True(pause.IsConfirmOpen);
        // Cancel has the focus first, so an Enter pressed without thinking loses no progress.
        Assert.Equal("Menus/ConfirmScreen/Panel/Cancel", Focused(g));
        PressKey(g, Key.Enter);
        Assert.False(pause.IsConfirmOpen);
        Assert.True(pause.IsSettingsOpen);
        Assert.Equal(450, g.Data.GetDataMain(DataMainPeremen.countCoin));

        g.Tap(g.Get<RectTransform>($"{Panel}/Reset"));
        g.Host.RunSeconds(0.3f);
        // Cancel is focused again on this second opening, and one Down moves on to Confirm.
        PressKey(g, Key.Down);
        Assert.Equal("Menus/ConfirmScreen/Panel/Confirm", Focused(g));
        PressKey(g, Key.Enter);
        Assert.True(g.RunUntilLevelShows());
        Assert.Equal(1, g.Level.BuildIndex);
        Assert.Equal(100, g.Data.GetDataMain(DataMainPeremen.countCoin));
        // The reset was started from a paused game, so the reloaded level must not inherit the
        // stopped clock or blocked input.
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.False(g.Engine.Input.Blocked);
        using var next = new ShippedGame(g.DataFolder);
        // Read from disk while the first game still runs, which shows that the reset was saved and
        // not just made in memory.
        Assert.Equal(1, next.Data.GetDataMain(DataMainPeremen.nLevel));
    }
}
