/*
 * Drives menus on a headless host with simulated keys, gamepads and pointer, and checks which
 * control holds the focus and which buttons were pressed. Tests start from a UiFixture, often
 * through Grid, queue input, step the host and then read the event system. Input takes effect in a
 * step, so an assertion made before stepping would see the old state. Buttons append their names
 * to a shared clicks list, which shows both what was pressed and that nothing else was. The
 * fixture's default screen is 1080 by 1920, where one canvas unit is one pixel, so positions serve
 * for layout and pointer alike.
 */
using System.Numerics;
using Loam.Input;
using K = Loam.Input.Key;
using Loam.Rendering;
using Loam.UI;

namespace Loam.Tests.UI;

/// <summary>Menus without a mouse: the event system's focus, moved and pressed by keys and controllers.</summary>
public class FocusTests
{
    /// <summary>
    /// The key goes down and up before the single step, so the test relies on a press that short
    /// still being seen. Shift is released only after the step, because it has to be held while the
    /// key is handled.
    /// </summary>
    private static void Key(UiFixture ui, K key, bool shift = false)
    {
        var k = ui.Engine.Keyboard;
        if (shift) k.Press(K.LeftShift);
        k.Press(key);
        k.Release(key);
        ui.Host.Step();
        if (shift) k.Release(K.LeftShift);
    }

    /// <summary>
    /// Gives null when nothing has the focus, so a comparison with a name then fails as an
    /// assertion rather than by an exception.
    /// </summary>
    private static string? FocusName(UiFixture ui) => ui.Events.Focused?.Name;

    /// <summary>A 2 × 2 grid of buttons: top left, top right, bottom left, bottom right, in that hierarchy order.</summary>
    private static (UiFixture ui, Canvas canvas, List<string> clicks) Grid()
    {
        // The step before returning lets the event system settle the focus on TL, so callers can
        // assert or press keys straight away. Creation order matters as much as position: Tab
        // follows it, while arrows go by where the buttons lie, with y growing upwards.
        var ui = new UiFixture();
        var canvas = ui.Canvas("menu");
        var clicks = new List<string>();
        UiFixture.ButtonAt(canvas, "TL", new Vector2(300, 1200), new Vector2(300, 150), clicks);
        UiFixture.ButtonAt(canvas, "TR", new Vector2(780, 1200), new Vector2(300, 150), clicks);
        UiFixture.ButtonAt(canvas, "BL", new Vector2(300, 700), new Vector2(300, 150), clicks);
        UiFixture.ButtonAt(canvas, "BR", new Vector2(780, 700), new Vector2(300, 150), clicks);
        ui.Host.Step();
        return (ui, canvas, clicks);
    }

    [Theory]
    [InlineData(K.Right, "TR")]
    [InlineData(K.Down, "BL")]
    [InlineData(K.Left, "BR")] // nothing to the left: back round to the last
    [InlineData(K.Up, "BR")]
    [InlineData(K.Tab, "TR")]
    public void The_first_button_holds_the_focus_and_arrows_move_to_the_nearest_that_way_Tab_in_order(K key, string to)
    {
        var (ui, _, _) = Grid();
        Assert.Equal("TL", FocusName(ui));
        Key(ui, key);
        Assert.Equal(to, FocusName(ui));
    }

    [Fact]
    public void Tab_steps_round_and_Shift_Tab_back_the_d_pad_and_a_stick_flick_move_too_and_Enter_presses()
    {
        var (ui, _, clicks) = Grid();
        // Hierarchy order gives TR, BL, BR for the first three Tabs; the fourth wraps to TL, and
        // Shift+Tab wraps the other way to BR.
        Key(ui, K.Tab);
        Key(ui, K.Tab);
        Key(ui, K.Tab);
        Assert.Equal("BR", FocusName(ui));
        Key(ui, K.Tab);
        Assert.Equal("TL", FocusName(ui));
        Key(ui, K.Tab, shift: true);
        Assert.Equal("BR", FocusName(ui));

        var pads = ui.Engine.GamePads;
        pads.Report(0, new GamePadState(true, Buttons: GamePadButtons.DPadUp));
        ui.Host.Step();
        Assert.Equal("TR", FocusName(ui));
        // This report replaces the d-pad state, so only the stick acts. It leans mostly left,
        // which moves TR to TL; were the held stick to repeat in the second step, the focus would
        // wrap on from TL to BR.
        pads.Report(0, new GamePadState(true, new Vector2(-0.9f, 0.1f)));
        ui.Host.Step();
        ui.Host.Step(); // a stick held over stays one step
        Assert.Equal("TL", FocusName(ui));

        Key(ui, K.Enter);
        Assert.True(ui.Events.TookSubmit);
        // The press went to the button, so the touch heard no tap.
        Assert.False(ui.Engine.Touch.Down);
        // Enter has already pressed TL once, and the pad's A button presses it again, hence the
        // two equal entries.
        pads.Report(0, new GamePadState(true, Buttons: GamePadButtons.A));
        ui.Host.Step();
        Assert.Equal(["TL", "TL"], clicks);
    }

    [Fact]
    public void A_screen_opening_above_takes_the_focus_to_its_first_button_covered_ones_are_out_and_closing_it_gives_it_back()
    {
        var (ui, _, clicks) = Grid();
        Key(ui, K.Down);
        Assert.Equal("BL", FocusName(ui));

        // The higher sorting order puts the dialog above the grid, and the shade spans the whole
        // 1080 by 1920 canvas, so each grid button is covered.
        var dialog = ui.Canvas("dialog", sortingOrder: 5);
        UiFixture.ImageAt(dialog, "shade", new Vector2(540, 960), new Vector2(1080, 1920));
        UiFixture.ButtonAt(dialog, "Yes", new Vector2(300, 400), new Vector2(300, 150), clicks);
        UiFixture.ButtonAt(dialog, "No", new Vector2(780, 400), new Vector2(300, 150), clicks);
        ui.Host.Step();
        Assert.Equal("Yes", FocusName(ui));
        // The grid lies under the shade: only the dialog's buttons take the focus.
        for (var i = 0; i < 4; i++)
        {
            Key(ui, K.Tab);
            Assert.Contains(FocusName(ui), new[] { "Yes", "No" });
        }

        // The focus was on BL before the dialog opened but returns to TL: the first button gets
        // it, not the one that held it last.
        dialog.SceneObject.SetActive(false);
        ui.Host.Step();
        Assert.Equal("TL", FocusName(ui));

        // A button that can no longer be pressed gives the focus up.
        ui.Scene.Find("menu/TL")!.GetComponent<Button>()!.Interactable = false;
        ui.Host.Step();
        Assert.Equal("TR", FocusName(ui));

        // A button for the pointer only is never focused, though a click still presses it.
        ui.Scene.Find("menu/TR")!.GetComponent<Button>()!.Focusable = false;
        ui.Host.Step();
        Assert.Equal("BL", FocusName(ui));
        // With TL not interactable and TR not focusable, only BL and BR are left for Tab to
        // alternate between.
        for (var i = 0; i < 3; i++)
        {
            Key(ui, K.Tab);
            Assert.NotEqual("TR", FocusName(ui));
        }
        // The tap lands on TR's centre. The list holds just this one click, which also proves that
        // none of the focus moves above pressed a button.
        ui.Host.Pointer.Tap(new Vector2(780, 1200));
        ui.Host.Run(2);
        Assert.Equal(["TR"], clicks);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_for_its_value_and_the_pointer_drags_it_without_a_touch()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        var bar = UiFixture.ImageAt(canvas, "Volume", new Vector2(540, 1200), new Vector2(800, 80));
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.Interactable = true;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        slider.Value = 0.5f;
        // Setting the start value has already notified the listener; clearing leaves only the
        // changes made by keys.
        changes.Clear();
        UiFixture.ButtonAt(canvas, "Back", new Vector2(540, 600), new Vector2(300, 150), clicks);
        ui.Host.Step();
        Assert.Same(slider, ui.Events.Focused);

        // Each arrow press moves the value by 0.1, a tenth of the 0 to 1 range, and the focus
        // stays on the slider. Down is not a value key here, so it moves the focus to Back.
        Key(ui, K.Right);
        Key(ui, K.Right);
        Key(ui, K.Left);
        Assert.Equal([0.6f, 0.7f, 0.6f], changes, new ToleranceComparer());
        Key(ui, K.Down);
        Assert.Equal("Back", FocusName(ui));

        // The pointer: a press a quarter along the bar, a drag to its far end.
        ui.Host.Pointer.Press(new Vector2(340, 1200)).MoveTo(new Vector2(1000, 1200), 4).Release();
        // The queued pointer samples play out over the steps. After the first, only the press at x
        // 340 has counted: the bar runs from 140 to 940, so the value is (340 - 140) / 800 = 0.25.
        // The five steps that follow cover the four moves and the release, and 1000 lies past the
        // bar's end, so the value stops at 1.
        ui.Host.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.True(ui.Events.HoldsPointer);
        ui.Host.Run(5);
        Assert.Equal(1f, slider.Value, 3);
        Assert.False(ui.Engine.Touch.Held || ui.Engine.Touch.Down);
        Assert.Same(slider, ui.Events.Focused);

        // A display-only slider takes neither.
        slider.Interactable = false;
        // This is the same spot that gave 0.25 before; the value staying at exactly 1 shows the
        // press was ignored. The focus also leaves the slider for the one control that can still
        // take it.
        ui.Host.Pointer.Press(new Vector2(340, 1200)).Release();
        ui.Host.Run(2);
        Assert.Equal(1f, slider.Value);
        Assert.Equal("Back", FocusName(ui));
    }

    [Fact]
    public void The_ring_shows_round_the_focus_from_the_first_key_until_the_mouse_moves_and_follows_the_focus()
    {
        var (ui, canvas, _) = Grid();
        var style = ui.Scene.CreateObject("style").AddComponent<FocusStyle>();
        style.Sprite = new Sprite(new Texture2D(4, 4), "ring");
        style.Padding = 10;
        ui.Host.Step();
        // The focus exists from the start, but it is not shown until a key is used, so no ring
        // object has been made under TL yet.
        Assert.False(ui.Events.FocusVisible);
        Assert.Null(canvas.Transform.Find("TL/Focus Ring"));

        Key(ui, K.Right);
        var ring = canvas.Transform.Find("TR/Focus Ring")!.SceneObject;
        Assert.True(ring.ActiveInHierarchy);
        // The padding is added on both sides: 300 + 2 * 10 by 150 + 2 * 10. The ring must not be a
        // raycast target, or it would lie between the pointer and its button.
        Assert.Equal(new Vector2(320, 170), ring.GetComponent<RectTransform>()!.Size);
        Assert.False(ring.GetComponent<Image>()!.RaycastTarget);

        Key(ui, K.Down);
        // One ring object is moved from button to button rather than made anew. It must be the
        // last child, so that it is drawn over its siblings; the difference is 0 exactly when its
        // index is the highest.
        Assert.Same(ring, canvas.Transform.Find("BR/Focus Ring")!.SceneObject);
        Assert.Equal(0, ring.Transform.SiblingIndex - (ring.Transform.Parent!.Children.Count - 1));

        ui.Host.Pointer.Step(new PointerSample(new Vector2(100, 100), false));
        ui.Host.Step();
        Assert.False(ui.Events.FocusVisible);
        // The ring is switched off, not destroyed, so the reference taken earlier can still be
        // read.
        Assert.False(ring.ActiveInHierarchy);
    }

    /// <summary>
    /// Steps of 0.1 collect float rounding, so 0.5 plus two steps need not equal 0.7f exactly. The
    /// constant hash keeps the contract that values counted as equal share a hash code, which no
    /// hash of the float itself could do under a tolerance.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float f) => 0;
    }
}
