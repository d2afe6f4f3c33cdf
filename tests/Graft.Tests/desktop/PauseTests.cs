/*
 * Pauses a ride that is already moving, in several ways, and checks that position, clock, input
 * and focus stand still and then go on correctly. Riding brings the game to a running player, and
 * the tests then send keys, pad reports, focus changes or taps and step the host. Time runs only
 * when the host is stepped, so each input needs at least one frame before its effect is checked.
 * CountDuringPause is hooked into the ride's state to show that its pause updates keep coming
 * while the time scale is zero.
 */
using System.Numerics;
using Bramble;
using Graft.Tests.scenes;
using Loam.Input;
using Loam.Splines;
using Loam.UI;

namespace Graft.Tests.desktop;

/// <summary>The pause screen over the shipped first level: keys, focus loss, the stopped ride and the menu's buttons.</summary>
public class PauseTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it. The status check makes a test fail
    /// here, rather than later on a misleading position, if the player has not started to run.
    /// </summary>
    private static ShippedGame Riding()
    {
        var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        g.Touch();
        g.Host.RunSeconds(1.5f);
        Assert.Equal(PL_Main.StatusPL.run, g.Player.statusPL);
        return g;
    }

    private static CanvasGroup PauseGroup(ShippedGame g) => g.Get<CanvasGroup>("Menus/PauseScreen");

    private static void PressKey(ShippedGame g, Key key)
    {
        // Press and release both happen before the single frame, so a tap shorter than a frame
        // still has to be noticed.
        g.Engine.Keyboard.Press(key);
        g.Engine.Keyboard.Release(key);
        g.Host.Step();
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("p")]
    [InlineData("start")]
    [InlineData("focus")]
    public void Pausing_stops_the_ride_and_its_clock_and_resuming_goes_on_where_it_stood(string how)
    {
        using var g = Riding();
        var pause = g.Get<PauseManager>();
        var state = g.Get<SceneState>("StateGame");
        var during = 0;
        ObserverHandle? handle = null;
        state.OnUpdateDuringPause.Add(ref handle, new CountDuringPause(() => during++));
        switch (how)
        {
            case "escape": PressKey(g, Key.Escape); break;
            case "p": PressKey(g, Key.P); break;
            case "start":
                // Start is down for one frame and then reported up, so it is not held through the
                // rest of the pause.
                g.Engine.GamePads.Report(0, new GamePadState(true, Buttons: GamePadButtons.Start));
                g.Host.Step();
                g.Engine.GamePads.Report(0, new GamePadState(true));
                break;
            // The focus stays lost through the whole pause and is only given back just before
            // resuming.
            case "focus": g.Engine.Application.HasFocus = false; g.Host.Step(); break;
        }
        Assert.True(pause.IsPaused);
        g.Host.RunSeconds(0.5f); // the panel's pop-in runs on unscaled time
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        Assert.Equal(1f, PauseGroup(g).Alpha);
        Assert.True(PauseGroup(g).BlocksRaycasts);
        Assert.Equal(Vector3One, g.Get<RectTransform>("Menus/PauseScreen/Panel").Transform.LocalScale);

        var z = g.Player.Transform.Position.Z;
        var x = g.Player.pl_Mesh.Transform.LocalPosition.X;
        // A drag and held keys on the pause screen reach nothing under it.
        g.Host.Pointer.Press(new Vector2(540, 960)).MoveTo(new Vector2(1000, 960), 10).Release();
        g.Engine.Keyboard.Press(Key.Right);
        g.Host.RunSeconds(1f);
        Assert.Equal(z, g.Player.Transform.Position.Z);
        Assert.Equal(0f, g.Player.pl_Control.offsideLeftRight);
        Assert.True(during > 30, $"the ride's state got its pause list {during} times");
        g.Engine.Keyboard.Release(Key.Right);

        // This changes nothing in the other cases, where the focus was never lost. P closes its
        // own pause; the rest resume with Escape, whatever opened the screen.
        g.Engine.Application.HasFocus = true;
        PressKey(g, how == "p" ? Key.P : Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.Equal(0f, PauseGroup(g).Alpha);
        g.Host.RunSeconds(1f);
        // The ride covers 3 units a second, compared after rounding to one decimal. A clock that
        // caught up on the pause, at least 1.5 seconds, would add 4.5 units or more.
        Assert.Equal(3f, g.Player.Transform.Position.Z - z, 1);
        // The drag and the held key must not be stored up and steer once the ride goes on.
        Assert.Equal(x, g.Player.pl_Mesh.Transform.LocalPosition.X);
    }

    private static readonly Vector3 Vector3One = Vector3.One;

    private sealed class CountDuringPause(Action count) : IOnUpdateDuringPause
    {
        /// <summary>
        /// Counts calls and ignores the time passed, as the test only asks whether updates arrive.
        /// </summary>
        public void Do(float timeDelta) => count();
    }

    [Fact]
    public void The_corner_button_pauses_for_the_pointer_without_steering_and_takes_no_focus_from_the_ride()
    {
        using var g = Riding();
        Assert.Null(g.Engine.GetSystem<EventSystem>()!.Focused);
        g.Tap(g.Get<RectTransform>("Menus/PauseCorner/Button"));
        Assert.True(g.Get<PauseManager>().IsPaused);
        Assert.Equal(0f, g.Player.pl_Control.offsideLeftRight);
        g.Host.RunSeconds(0.3f);
        Assert.Equal("Menus/PauseScreen/Panel/Resume", g.Engine.GetSystem<EventSystem>()!.Focused?.SceneObject.Path);
    }

    [Fact]
    public void Without_autopause_losing_the_focus_keeps_the_ride_going()
    {
        using var g = Riding();
        g.Engine.Application.PauseOnFocusLoss = false;
        g.Engine.Application.HasFocus = false;
        // Five frames are ample for a pause to show: in the autopause case above, a single step is
        // enough.
        g.Host.Run(5);
        Assert.False(g.Get<PauseManager>().IsPaused);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_menu_buttons_resume_restart_the_level_and_quit_and_a_click_on_them_never_reaches_the_ride()
    {
        using var g = Riding();
        var pause = g.Get<PauseManager>();
        PressKey(g, Key.Escape);
        g.Host.RunSeconds(0.5f);
        var z = g.Player.Transform.Position.Z;
        g.Tap(g.Get<RectTransform>("Menus/PauseScreen/Panel/Resume"));
        Assert.False(pause.IsPaused);
        Assert.Equal(0f, g.Player.pl_Control.offsideLeftRight);
        g.Host.RunSeconds(0.5f);
        Assert.True(g.Player.Transform.Position.Z > z);

        // Restart: the level loads again from its start behind the cover, although the old one stood still.
        PressKey(g, Key.Escape);
        g.Host.RunSeconds(0.3f);
        var before = g.Level;
        g.Tap(g.Get<RectTransform>("Menus/PauseScreen/Panel/Restart"));
        Assert.True(g.RunUntilLevelShows());
        // Both levels have build index 1, so only the changed instance proves that the level was
        // loaded again.
        Assert.NotSame(before, g.Level);
        Assert.Equal(1, g.Level.BuildIndex);
        Assert.Equal(GameManager.StatusGame.beginScena, g.Game.statusGame);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.False(g.Engine.Input.Blocked);
        // The reloaded level waits in beginScena, and this touch shows that input really reaches
        // it after the restart.
        g.Touch();
        Assert.Equal(GameManager.StatusGame.Game, g.Game.statusGame);

        // Quit ends the run, and the end of the run saves what the store holds, also what was never saved.
        g.Data.SetDataMain(DataMainPeremen.countCoin, 777, false);
        PressKey(g, Key.Escape);
        g.Tap(g.Get<RectTransform>("Menus/PauseScreen/Panel/Quit"));
        Assert.True(g.Engine.Application.QuitRequested);
        // Shut down by hand, because the using would end the first game only after the next one
        // had read the folder.
        g.Engine.Shutdown();
        using var next = new ShippedGame(g.DataFolder);
        Assert.Equal(777, next.Data.GetDataMain(DataMainPeremen.countCoin));
    }
}
