/*
 * Plays the shipped first level headless and works its start, pause and end screens mostly by key.
 * PressKey feeds a key to the engine's keyboard and steps the host, and Focused reads back the
 * path of the object that holds the focus. The tests alternate the two: press, then check where
 * the focus went or what the game's state became. Each test builds its own ShippedGame and must
 * wait for RunUntilLevelShows before sending input.
 */
using Bramble;
using Graft.Tests.scenes;
using Loam.Input;
using Loam.UI;

namespace Graft.Tests.desktop;

/// <summary>Every screen of the shipped first level driven without a mouse.</summary>
public class MenuKeysTests
{
    private static void PressKey(ShippedGame g, Key key, bool shift = false)
    {
        // Shift stays down until both frames have run, so the Tab between them is read together
        // with it.
        if (shift) g.Engine.Keyboard.Press(Key.LeftShift);
        g.Engine.Keyboard.Press(key);
        g.Engine.Keyboard.Release(key);
        // One frame for the key, one for a screen it opened to take the focus.
        g.Host.Run(2);
        g.Engine.Keyboard.Release(Key.LeftShift);
    }

    private static string? Focused(ShippedGame g) => g.Engine.GetSystem<EventSystem>()!.Focused?.SceneObject.Path;

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void The_start_screen_opens_with_PLAY_focused_and_a_submit_key_starts_the_level(Key key)
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        Assert.Equal("StateBegin/Play", Focused(g));
        PressKey(g, key);
        g.Host.Run(2);
        Assert.Equal(GameManager.StatusGame.Game, g.Game.statusGame);
        // The start screen went with its button; the ride offers nothing to focus.
        Assert.Null(Focused(g));
    }

    [Fact]
    public void Clicking_PLAY_starts_the_level_with_a_tap_of_its_own()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        g.Tap(g.Get<RectTransform>("StateBegin/Play"));
        Assert.Equal(GameManager.StatusGame.Game, g.Game.statusGame);
    }

    [Fact]
    public void The_pause_screen_opens_on_Resume_and_arrows_reach_Quit()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        g.Touch();
        PressKey(g, Key.Escape);
        Assert.Equal("Menus/PauseScreen/Panel/Resume", Focused(g));
        PressKey(g, Key.Down);
        Assert.Equal("Menus/PauseScreen/Panel/Restart", Focused(g));
        PressKey(g, Key.Down);
        Assert.Equal("Menus/PauseScreen/Panel/Settings", Focused(g));
        PressKey(g, Key.Down);
        Assert.Equal("Menus/PauseScreen/Panel/Quit", Focused(g));
        PressKey(g, Key.Down); // round to the top
        PressKey(g, Key.Enter);
        // Not paused and still in Game means that Enter hit Resume: Restart would have brought the
        // level back to beginScena.
        Assert.False(g.Get<PauseManager>().IsPaused);
        Assert.Equal(GameManager.StatusGame.Game, g.Game.statusGame);

        // Pausing again puts the focus on Resume, the first button, so one step backwards wraps
        // round to Quit, the last.
        PressKey(g, Key.Escape);
        PressKey(g, Key.Tab, shift: true);
        PressKey(g, Key.Space);
        Assert.True(g.Engine.Application.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_screens_buttons_are_reached_and_pressed_with_keys(bool win)
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        g.Touch();
        g.Host.RunSeconds(0.5f);
        if (win) g.Game.Win(); else g.Game.Lost();
        // Gives the end screens time to come up before their buttons are looked for.
        g.Host.RunSeconds(2.5f);

        // Every shown end-screen button can be reached by Tab from the first one.
        var reached = new HashSet<string>();
        for (var i = 0; i < 4; i++)
        {
            // The path is noted before each Tab, so the button that had the focus at the start is
            // counted too.
            reached.Add(Focused(g)!);
            PressKey(g, Key.Tab);
        }
        var panel = win ? "WinScreen" : "LostScreen";
        Assert.Contains($"{panel}/BG/Button", reached);
        Assert.Contains("SmileScreen/Button", reached);

        while (Focused(g) != $"{panel}/BG/Button") PressKey(g, Key.Tab);
        // The loop above is sure to end only because the Contains check has shown that Tab reaches
        // this button.
        PressKey(g, Key.Enter);
        Assert.True(g.RunUntilLevelShows());
        // The same button position leads on to level 2 after a win and back into level 1 after a
        // loss.
        Assert.Equal(win ? 2 : 1, g.Level.BuildIndex);
    }
}
