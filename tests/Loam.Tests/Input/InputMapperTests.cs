/*
 * Checks how keyboard, controllers and pointer are merged into the engine's single touch. Tests
 * report device state or queue pointer moves, advance the headless host frame by frame, and read
 * Down, Held, Up and Position. Steering starts with a press at the centre and then drags sideways;
 * submit input is a tap at the same place. The frame count matters throughout, because the press
 * takes one frame and movement shows from the next. The last tests cover presses taken by the UI
 * and blocking by name.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Input;
using Loam.Tests.UI;

namespace Loam.Tests.Input;

public class InputMapperTests
{
    private const float Frame = 0.02f;
    private static readonly Vector2 Centre = new(540, 960);

    private static HeadlessHost Host() => new(Frame);

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void A_held_steering_key_presses_at_the_centre_drags_sideways_at_the_drag_speed_and_releases_when_let_go(Key key, float sign)
    {
        var host = Host();
        var touch = host.Engine.Touch;
        host.Engine.Keyboard.Press(key);
        host.Step();
        Assert.True(touch.Down && touch.Held);
        Assert.Equal(Centre, touch.Position);

        host.Run(50);
        // The 50 frames of 0.02 seconds make one second, so the drag covers DragSpeed times the
        // width of 1080. The earlier Step was the press and adds no travel.
        var expected = 540f + sign * host.Engine.Input.DragSpeed * 1080f * 50 * Frame;
        Assert.True(touch.Held && !touch.Down);
        Assert.Equal(expected, touch.Position.X, 2);
        Assert.Equal(960f, touch.Position.Y);

        host.Engine.Keyboard.Release(key);
        host.Step();
        Assert.True(touch.Up && !touch.Held);
        // The release frame reports the last dragged position; it neither moves on nor jumps back
        // to the centre.
        Assert.Equal(expected, touch.Position.X, 2);
    }

    [Theory]
    [InlineData(0.2f, 0f)] // inside the dead zone: no touch at all
    [InlineData(0.625f, 0.5f)] // half-way between the dead zone's edge and the rim
    [InlineData(1f, 1f)]
    [InlineData(-0.8125f, -0.75f)]
    [InlineData(1.7f, 1f)] // a reading beyond the rim counts as the rim
    public void The_left_stick_drags_in_proportion_beyond_its_dead_zone(float stickX, float share)
    {
        var host = Host();
        // The vertical reading is far out in every case, yet the 0.2 row must give no touch, so
        // only the sideways part counts against the dead zone. The rows fit a dead zone of 0.25:
        // (0.625 - 0.25) / 0.75 = 0.5, and for -0.8125 the share is 0.5625 / 0.75 = 0.75 to the
        // left.
        host.Engine.GamePads.Report(1, new GamePadState(true, new Vector2(stickX, 0.9f)));
        host.Run(11);
        var touch = host.Engine.Touch;
        Assert.Equal(share != 0f, touch.Held);
        if (share == 0f) return;
        // Pressed in the first frame, then ten frames of travel.
        Assert.Equal(540f + share * host.Engine.Input.DragSpeed * 1080f * 10 * Frame, touch.Position.X, 2);
    }

    [Fact]
    public void The_dpad_steers_and_a_controller_plugged_in_or_out_mid_run_is_picked_up_in_the_next_frame()
    {
        var host = Host();
        var pads = host.Engine.GamePads;
        host.Run(3);
        Assert.Equal(0, pads.ConnectedCount);

        pads.Report(2, new GamePadState(true, Buttons: GamePadButtons.DPadLeft));
        host.Step();
        Assert.Equal(1, pads.ConnectedCount);
        Assert.True(host.Engine.Touch.Down);
        // A second frame is needed, since in the press frame the touch is still at the centre.
        host.Step();
        Assert.True(host.Engine.Touch.Position.X < 540f);

        // Pulled out while steering: the drag ends as when the button is let go.
        pads.Report(2, GamePadState.Disconnected);
        host.Step();
        Assert.Equal(0, pads.ConnectedCount);
        Assert.True(host.Engine.Touch.Up);
    }

    [Fact]
    public void Controller_buttons_count_as_pressed_once_across_all_controllers()
    {
        var host = Host();
        var pads = host.Engine.GamePads;
        pads.Report(0, new GamePadState(true, Buttons: GamePadButtons.Start));
        host.Step();
        Assert.True(pads.GetButtonDown(GamePadButtons.Start));
        // A second controller pressing the button already held elsewhere is no new press.
        pads.Report(1, new GamePadState(true, Buttons: GamePadButtons.Start | GamePadButtons.A));
        host.Step();
        Assert.False(pads.GetButtonDown(GamePadButtons.Start));
        Assert.True(pads.GetButtonDown(GamePadButtons.A));
        Assert.True(pads.GetButton(GamePadButtons.Start));
        // Slots is a count, so the highest valid index is one less and Slots itself is rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => pads.Report(GamePads.Slots, default));
    }

    [Fact]
    public void The_pointer_passes_through_with_its_sideways_travel_scaled_by_the_sensitivity()
    {
        var host = Host();
        host.Engine.Input.Sensitivity = 2f;
        // These calls queue a script that the host plays one frame at a time: one for the press,
        // five for the move and one for the release.
        host.Pointer.Press(new Vector2(300, 500)).MoveTo(new Vector2(350, 520), 5).Release();
        host.Step();
        Assert.True(host.Engine.Touch.Down);
        Assert.Equal(new Vector2(300, 500), host.Engine.Touch.Position);
        host.Run(5);
        // The finger moved 50 sideways and 20 vertically. With a sensitivity of 2 the sideways
        // part becomes 100, giving 300 + 100 = 400, while the vertical part stays 20.
        Assert.Equal(new Vector2(400, 520), host.Engine.Touch.Position);
        host.Step();
        Assert.True(host.Engine.Touch.Up);

        // While the pointer owns the touch, steering keys wait for it to let go.
        host.Pointer.Press(new Vector2(300, 500));
        host.Step();
        host.Engine.Keyboard.Press(Key.Right);
        host.Run(3);
        Assert.Equal(new Vector2(300, 500), host.Engine.Touch.Position);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Submit_keys_and_the_A_button_are_a_tap_at_the_centre(Key key)
    {
        var host = Host();
        host.Engine.Keyboard.Press(key);
        // Pressed and released before any frame runs, the key must still yield a full tap, with
        // Down in one frame and Up in the next.
        host.Engine.Keyboard.Release(key);
        host.Step();
        Assert.True(host.Engine.Touch.Down);
        Assert.Equal(Centre, host.Engine.Touch.Position);
        host.Step();
        Assert.True(host.Engine.Touch.Up);
        Assert.Equal(Centre, host.Engine.Touch.Position);

        host.Engine.GamePads.Report(0, new GamePadState(true, Buttons: GamePadButtons.A));
        // The A button stays pressed here, yet the touch is up by the second frame: a submit is a
        // tap and not a hold.
        host.Run(2);
        Assert.True(host.Engine.Touch.Up);
    }

    [Fact]
    public void A_press_the_UI_takes_is_no_touch()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        UiFixture.ButtonAt(ui.Canvas(), "button", Centre, new Vector2(200, 200), clicks);
        ui.Host.Step();
        ui.Host.Pointer.Press(Centre).MoveTo(Centre + new Vector2(40, 0), 3).MoveTo(Centre, 3).Release();
        // The script takes 1 + 3 + 3 + 1 = 8 frames, so the loop covers the press, both moves and
        // the release.
        for (var i = 0; i < 8; i++)
        {
            ui.Host.Step();
            Assert.False(ui.Engine.Touch.Held || ui.Engine.Touch.Down || ui.Engine.Touch.Up);
        }
        Assert.Equal(["button"], clicks);

        // Beside the button the same press is a touch.
        ui.Host.Pointer.Press(new Vector2(100, 100));
        ui.Host.Step();
        Assert.True(ui.Engine.Touch.Down);
    }

    [Fact]
    public void While_blocked_a_touch_under_way_ends_and_nothing_reaches_the_touch_until_a_fresh_press_after_it()
    {
        var host = Host();
        var input = host.Engine.Input;
        var touch = host.Engine.Touch;
        host.Engine.Keyboard.Press(Key.Right);
        host.Run(3);
        Assert.True(touch.Held);

        input.Block("menu");
        // Blocks are kept per name, so each one needs its own Unblock before input flows again.
        input.Block("other menu");
        host.Step();
        Assert.True(touch.Up);
        host.Pointer.Press(Centre);
        host.Engine.Keyboard.Press(Key.Space);
        host.Run(5);
        Assert.False(touch.Held || touch.Down);

        // Unblocked with the pointer still down: that press stays the menu's until it is released.
        host.Engine.Keyboard.Release(Key.Right);
        input.Unblock("menu");
        host.Step();
        Assert.True(input.Blocked); // the other menu still holds it
        input.Unblock("other menu");
        host.Pointer.Hold(3);
        host.Run(3);
        // Space is still held down as well, so a key pressed during the block does not start a
        // touch afterwards either.
        Assert.False(touch.Held || touch.Down);
        host.Pointer.Release().Press(Centre);
        // The release takes the first frame and the new press the second, which is where Down is
        // expected.
        host.Run(2);
        Assert.True(touch.Down);
    }
}
