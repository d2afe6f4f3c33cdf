/*
 * Follows pointer input from a scripted pointer through raycasts to button clicks. Tests place
 * graphics and buttons on canvases, queue presses, moves and taps, and run enough frames to play
 * them. Results are read from a shared log of clicked names or by asking the event system
 * directly. Together they cover which graphic is hit, how canvas groups let presses through or
 * swallow them, and when a press and release count as a click.
 */
using System.Numerics;
using Loam.UI;

namespace Loam.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Serves both as an element's position and as a pointer position, which works while one canvas
    /// unit equals one pixel.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 960);

    [Fact]
    public void PointerOverUiFollowsGraphicsGroupsAndRaycastTargets()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var panel = UiFixture.ImageAt(canvas, "panel", Middle, new Vector2(200, 200));
        // The canvas gets a frame to gather the panel before the first query. The later changes to
        // target, group and active state are queried with no frame between, so they must count at
        // once.
        ui.Host.Step();
        Assert.True(ui.Events.IsPointerOverUI(Middle));
        // The panel is 200 wide around x 540 and covers 440 to 640, so x 300 misses it.
        Assert.False(ui.Events.IsPointerOverUI(new Vector2(300, 960)));

        panel.RaycastTarget = false;
        Assert.False(ui.Events.IsPointerOverUI(Middle));
        panel.RaycastTarget = true;

        // A hidden screen: alpha 0 alone still catches the pointer; not blocking lets it through.
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        Assert.True(ui.Events.IsPointerOverUI(Middle));
        group.BlocksRaycasts = false;
        Assert.False(ui.Events.IsPointerOverUI(Middle));

        group.BlocksRaycasts = true;
        canvas.SceneObject.SetActive(false);
        Assert.False(ui.Events.IsPointerOverUI(Middle));

        // The query reads the engine's pointer.
        canvas.SceneObject.SetActive(true);
        ui.Host.Pointer.Press(Middle);
        ui.Host.Step();
        Assert.True(ui.Events.IsPointerOverUI());
    }

    [Fact]
    public void ClickGoesToTheTopmostCanvasBySortingOrderThenHierarchy()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var high = ui.Canvas("high", sortingOrder: 5);
        var low = ui.Canvas("low", sortingOrder: 1);
        var later = ui.Canvas("later", sortingOrder: 1);
        UiFixture.ButtonAt(low, "low", Middle, new Vector2(300, 300), log);
        UiFixture.ButtonAt(later, "later", Middle, new Vector2(300, 300), log);
        var top = UiFixture.ButtonAt(high, "high", Middle, new Vector2(100, 100), log);

        // The high button covers x 490 to 590, so the first tap hits it. The second, at x 660,
        // falls outside it but inside the two wider buttons, which reach to 690. Those have equal
        // sorting order, and the one later in the hierarchy takes the click.
        ui.Host.Pointer.Tap(Middle).Tap(Middle + new Vector2(120, 0));
        ui.Host.Run(4);
        Assert.Equal(["high", "later"], log);

        // Lowering the top canvas below the others hands the middle to the later one of equal order.
        log.Clear();
        top.SceneObject.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.SortingOrder = 0;
        ui.Host.Pointer.Tap(Middle);
        ui.Host.Run(2);
        Assert.Equal(["later"], log);
        // The list runs from bottom to top, so the canvas that gets the click is the last.
        Assert.Equal(["high", "low", "later"], ui.Events.Canvases.Sorted().Select(c => c.Name));
    }

    [Fact]
    public void CanvasGroupsDecideWhetherPressesReachOrAreSwallowed()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var below = ui.Canvas("below", sortingOrder: 0);
        var above = ui.Canvas("above", sortingOrder: 1);
        UiFixture.ButtonAt(below, "below", Middle, new Vector2(300, 300), log);
        var cover = UiFixture.ButtonAt(above, "cover", Middle, new Vector2(300, 300), log);
        var group = above.SceneObject.AddComponent<CanvasGroup>();

        // Hidden and not blocking, as a popped state leaves its canvas: the press reaches the canvas below.
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        ui.Host.Pointer.Tap(Middle);
        ui.Host.Run(2);
        Assert.Equal(["below"], log);

        // Blocking but not interactable: the press is over UI and clicks nothing.
        log.Clear();
        group.Alpha = 1;
        group.BlocksRaycasts = true;
        group.Interactable = false;
        ui.Host.Pointer.Tap(Middle);
        ui.Host.Run(2);
        Assert.Empty(log);
        Assert.True(ui.Events.IsPointerOverUI(Middle));
        // The button's own Interactable was not touched: the group alone is enough to give its
        // graphic the disabled tint.
        Assert.Equal(cover.DisabledColor, cover.TargetGraphic!.DrawColor(1, groupInteractable: false) * 1f);

        // A nested group with ignore-parent starts afresh and re-enables its own subtree.
        var inner = cover.SceneObject.AddComponent<CanvasGroup>();
        // The outer group is still not interactable, so the click below gets through only because
        // this group ignores it.
        inner.IgnoreParentGroups = true;
        ui.Host.Pointer.Tap(Middle);
        ui.Host.Run(2);
        Assert.Equal(["cover"], log);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOverTheSameButton()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var canvas = ui.Canvas();
        var a = UiFixture.ButtonAt(canvas, "a", new Vector2(300, 960), new Vector2(200, 200), log);
        UiFixture.ButtonAt(canvas, "b", new Vector2(800, 960), new Vector2(200, 200), log);

        // Button a covers x 200 to 400 and b covers 700 to 900. The press starts on a and the
        // release falls on b, which must click neither.
        ui.Host.Pointer.Press(new Vector2(300, 960));
        ui.Host.Step();
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedColor, a.CurrentTint(true));
        ui.Host.Pointer.MoveTo(new Vector2(800, 960), 3).Release();
        ui.Host.Run(4);
        Assert.Empty(log);
        Assert.False(a.IsPressed);

        // Dragging off and back on still clicks; so does a tap inside one frame.
        ui.Host.Pointer.Press(new Vector2(300, 960)).MoveTo(new Vector2(600, 960), 2).MoveTo(new Vector2(320, 960), 2).Release();
        ui.Host.Pointer.TapInOneFrame(new Vector2(800, 960));
        ui.Host.Run(8);
        Assert.Equal(["a", "b"], log);

        // A non-interactable button swallows the click; a label inside a button passes its press to the button.
        log.Clear();
        a.Interactable = false;
        var label = UiFixture.Element(a, "label", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(150, 50)).SceneObject.AddComponent<Text>();
        ui.Host.Pointer.Tap(new Vector2(300, 960));
        ui.Host.Run(2);
        Assert.Empty(log);
        a.Interactable = true;
        ui.Host.Pointer.Tap(new Vector2(300, 960));
        ui.Host.Run(2);
        Assert.Equal(["a"], log);
        // The raycast returns the label, the graphic on top, although the click went to the button
        // above it in the tree.
        Assert.Same(label, ui.Events.Raycast(new Vector2(300, 960)));
    }

    [Fact]
    public void ListenersMayRemoveThemselvesAndTextureCanvasesTakeNoPointer()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var canvas = ui.Canvas();
        var b = UiFixture.ButtonAt(canvas, "b", Middle, new Vector2(200, 200), log);
        // Declared before it is assigned so that the lambda can refer to itself when it removes
        // its own listener.
        Action? once = null;
        once = () => { log.Add("once"); b.OnClick.RemoveListener(once!); };
        b.OnClick.AddListener(once);
        ui.Host.Pointer.Tap(Middle).Tap(Middle);
        ui.Host.Run(4);
        // The first tap calls both listeners, and the second only the one that stayed. Removing a
        // listener during the call must not upset the call in progress.
        Assert.Equal(["b", "once", "b"], log);

        var offscreen = ui.Canvas("grid", sortingOrder: 100);
        offscreen.TargetTexture = new Loam.Rendering.RenderTexture(64, 64);
        // The cell is far larger than the screen and its canvas has the highest order, so it would
        // win the raycast if texture canvases took part.
        UiFixture.ImageAt(offscreen, "cell", Vector2.Zero, new Vector2(5000, 5000));
        Assert.IsType<Image>(ui.Events.Raycast(Middle));
        // The cell is an Image as well, so it is the name that shows the hit went to the button's
        // graphic.
        Assert.Equal("b", ui.Events.Raycast(Middle)!.Name);
    }
}
