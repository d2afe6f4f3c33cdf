/*
 * Drives the tutorial hands of the shipped prefab in a headless host and checks what is shown,
 * where and for how long. HandManager lends tap hands from a pool that moves between
 * handAnimS_store and handAnimS_activ, and it also runs the figure-eight, ping-pong and follow
 * hands. They share one overlay state, which is shown with the first hand and goes when a hide
 * call finds nothing left to show. The test class builds its own host and scene in the
 * constructor; tests that need other settings or another screen size make a second instance
 * through With and must step that instance's host.
 */
using System.Numerics;
using Bramble;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.UI;

namespace Graft.Tests.tutorial;

/// <summary>The shipped tutorial hands (prefabs/ui/hands.yaml) in a small scene with a game state and a pop-up state.</summary>
public sealed class HandManagerTests : IDisposable
{
    /// <summary>
    /// StateGame is the starting state. Popup is only present in the scene until a test pushes it,
    /// which is how a state above the overlay is made.
    /// </summary>
    private const string Level = """
        objects:
          - name: Services
            components:
              - type: TouchManager
              - type: SceneStateManager
                fields: { InitialStates: [{ ref: "StateGame" }] }
          - name: Camera
            tag: MainCamera
            components: [{ type: Camera }]
          - name: StateGame
            components: [{ type: SceneState, fields: { updateParentState: true } }]
          - name: Popup
            components: [{ type: SceneState, fields: { updateParentState: true } }]
          - instance: prefabs/ui/hands.yaml
        """;

    // The tap clip lasts 0.8 s and plays at 1.5 times its pace: one tap takes 0.533 s.
    private const float TapSeconds = 0.8f / 1.5f;

    private readonly HeadlessHost _host;
    private readonly Scene _scene;

    /// <summary>
    /// The constructor the test runner uses. At 1080 x 1920 one canvas unit is one pixel, so
    /// positions need no conversion in most tests.
    /// </summary>
    public HandManagerTests() : this(1080, 1920, _ => { }) { }

    /// <summary>
    /// The order matters: the project context is installed before the scene is read, and setUp
    /// edits the manager before the scene becomes active, so settings such as the pool size are in
    /// place at start-up. The two frames then let the scene start.
    /// </summary>
    private HandManagerTests(int width, int height, Action<HandManager> setUp)
    {
        _host = new HeadlessHost(1f / 60f, width, height);
        ProjectContext.Install(_host.Engine);
        _scene = SceneReader.ReadScene(Level, "scenes/hands_test.yaml", _host.Engine.Assets, _host.Engine.Layers);
        setUp(_scene.FindFirst<HandManager>(includeInactive: true)!);
        _host.Engine.SetActiveScene(_scene);
        _host.Run(2);
    }

    /// <summary>
    /// Makes a separate instance with its own host and scene. Stepping the _host of the running
    /// test class does not move it.
    /// </summary>
    private static HandManagerTests With(Action<HandManager> setUp, int width = 1080, int height = 1920) => new(width, height, setUp);

    public void Dispose() { }

    private HandManager Hands => _scene.FindFirst<HandManager>()!;
    private SceneStateManager States => _scene.FindFirst<SceneStateManager>()!;
    private SceneState Overlay => Hands.StateHandUI;
    private RectTransform Static => Hands.handStatic;

    /// <summary>
    /// Allows half a canvas unit of error, for positions that come out of camera or tween
    /// arithmetic.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheSceneTakesItsPartsAndShowsNothingUntilAsked()
    {
        var hands = Hands;
        Assert.Equal(1, hands.COUNT_HAND_ANIM);
        Assert.Equal(1.5f, hands.SPEED_ANIM);
        Assert.Same(_scene.Find("Hands/StateHandUI")!.GetComponent<SceneState>(), hands.StateHandUI);
        // The prefab's pool holds one tap hand, and it waits in the store, inactive.
        var tap = Assert.Single(hands.handAnimS_store);
        Assert.Same(hands.myCanvas.SceneObject, tap.SceneObject.Transform.Parent!.SceneObject);
        Assert.False(tap.SceneObject.ActiveSelf);
        Assert.False(Static.SceneObject.ActiveSelf);
        Assert.False(hands.handInfinity.SceneObject.ActiveSelf);
        Assert.False(Overlay.IsVisible);

        // With the overlay not on show, TurnOff must not pop a state; StateGame being current
        // afterwards proves it.
        hands.TurnOff(); // nothing shown: nothing happens
        _host.Step();
        Assert.False(hands.isViewUI);
        Assert.Same(_scene.Find("StateGame")!.GetComponent<SceneState>(), States.CurrentState);
    }

    [Fact]
    public void WithAPoolOfOneASecondTapMovesTheHandAndRestartsIt()
    {
        var hands = Hands;
        hands.TabCanvas(new Vector2(100, 200), false);
        var tap = Assert.Single(hands.handAnimS_activ);
        Assert.True(Overlay.IsVisible);
        Assert.True(tap.SceneObject.ActiveSelf);
        _host.RunSeconds(0.2f);
        // 0.2 s at 1.5 times the pace is 0.3 s of clip time, so the clip is clearly running before
        // the second tap.
        Assert.True(tap.state!.Time > 0.25f);

        hands.TabCanvas(new Vector2(300, 400), false);
        Assert.Same(tap, Assert.Single(hands.handAnimS_activ));
        Assert.Empty(hands.handAnimS_store);
        Assert.Equal(new Vector2(300, 400), tap.myRectTransform.AnchoredPosition);
        // No frame has run since the second call, so a restarted clip stands at exactly 0.
        Assert.Equal(0f, tap.state!.Time);
        Assert.True(tap.state.IsPlaying);
    }

    [Fact]
    public void ABusyPoolLendsItsOldestHandWhichBecomesTheNewest()
    {
        // The pool size has to be set before start-up, when the hands are made.
        using var t = With(h => h.countHandAnim = 2);
        var hands = t.Hands;
        hands.TabCanvas(new Vector2(10, 10), false);
        hands.TabCanvas(new Vector2(20, 20), false);
        var first = hands.handAnimS_activ[0];
        var second = hands.handAnimS_activ[1];
        Assert.Empty(hands.handAnimS_store);

        hands.TabCanvas(new Vector2(30, 30), false);
        // The active list runs from oldest to newest: the lent hand leaves the front and joins the
        // end. A fourth tap would therefore take the second hand.
        Assert.Equal([second, first], hands.handAnimS_activ);
        Assert.Equal(new Vector2(30, 30), first.myRectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(20, 20), second.myRectTransform.AnchoredPosition);
    }

    [Fact]
    public void AOneShotTapGoesBackToThePoolButTheOverlayWaitsForTheNextHide()
    {
        var hands = Hands;
        hands.TabCanvas(new Vector2(100, 200), true);
        var tap = Assert.Single(hands.handAnimS_activ);
        // Stops at about 0.483 s, just short of the 0.533 s tap; the next 0.1 s carries it past
        // the end.
        _host.RunSeconds(TapSeconds - 0.05f);
        Assert.True(tap.SceneObject.ActiveSelf);
        _host.RunSeconds(0.1f);
        Assert.False(tap.SceneObject.ActiveSelf);
        Assert.Empty(hands.handAnimS_activ);
        Assert.Same(tap, Assert.Single(hands.handAnimS_store));
        // The hand returns to the pool by itself, but only a hide call checks whether the overlay
        // is still needed.
        Assert.True(hands.isViewUI);
        Assert.True(Overlay.IsVisible);

        hands.HideInfinity(); // any hide: now nothing is shown, so the overlay goes
        Assert.False(hands.isViewUI);
        Assert.False(Overlay.IsVisible);
    }

    [Fact]
    public void AHandThatIsNotOneShotKeepsTappingUntilTurnedOff()
    {
        var hands = Hands;
        hands.TabCanvas(new Vector2(100, 200), false);
        var tap = hands.handAnimS_activ[0];
        // Two and a half taps end in the middle of the third, so a clip that played once would
        // have stopped by now.
        _host.RunSeconds(TapSeconds * 2.5f);
        Assert.True(tap.SceneObject.ActiveSelf);
        Assert.True(tap.state!.IsPlaying);
        Assert.Single(hands.handAnimS_activ);

        hands.TurnOff();
        Assert.False(tap.SceneObject.ActiveSelf);
        Assert.Same(tap, Assert.Single(hands.handAnimS_store));
        Assert.Empty(hands.handAnimS_activ);
        Assert.False(Overlay.IsVisible);
    }

    [Fact]
    public void TheTapClipPressesTheHandAndRingsThePoint()
    {
        var hands = Hands;
        hands.TabCanvas(new Vector2(100, 200), false);
        var tap = hands.handAnimS_activ[0];
        var ring = tap.SceneObject.Transform.Find("Ring")!.SceneObject;
        var hand = tap.SceneObject.Transform.Find("Hand")!.SceneObject;
        // Dividing by 1.5 turns clip time into host time: this stops at 0.25 s of the clip, with
        // the hand pressed small and the ring opaque.
        _host.RunSeconds(0.25f / 1.5f);
        Assert.True(hand.GetComponent<RectTransform>()!.SizeDelta.X < 190);
        Assert.True(ring.GetComponent<Image>()!.Color.A > 0.9f);
        // Another 0.5 s of clip time brings it to 0.75 s, just before the loop at 0.8 s, when the
        // ring is wide and nearly faded out.
        _host.RunSeconds(0.5f / 1.5f);
        Assert.True(ring.GetComponent<RectTransform>()!.SizeDelta.X > 150);
        Assert.True(ring.GetComponent<Image>()!.Color.A < 0.4f);
    }

    [Fact]
    public void PixelsAreDividedByTheCanvasScaleAndWorldPointsGoThroughTheCamera()
    {
        // Half the reference resolution: one canvas unit is half a pixel.
        using var t = With(_ => { }, 540, 960);
        var hands = t.Hands;
        Assert.Equal(0.5f, hands.myCanvas.ScaleFactor, 4);
        // Pixels are divided by the scale of 0.5, so (100, 200) becomes (200, 400).
        hands.TabPixel(new Vector2(100, 200), true);
        Assert.Equal(new Vector2(200, 400), hands.handAnimS_activ[0].myRectTransform.AnchoredPosition);

        hands.TabMir(new Vector3(0, 0, 10), true); // straight ahead: the screen centre
        // The centre of the 540 x 960 screen is pixel (270, 480), which is (540, 960) in canvas
        // units. The pool has one hand, so index 0 is still the right one.
        Near(new Vector2(540, 960), hands.handAnimS_activ[0].myRectTransform.AnchoredPosition);

        // Equal end points keep the hand in place, so its position can be checked without regard
        // to time.
        hands.PingPongMir(new Vector3(0, 0, 10), new Vector3(0, 0, 10), 1f);
        Near(new Vector2(540, 960), t.Static.AnchoredPosition);
    }

    [Fact]
    public void TheFigureEightRunsOnScaledFramesAndKeepsItsPhase()
    {
        var hands = Hands;
        var eight = hands.handInfinity;
        hands.ShowInfinity();
        Assert.True(eight.SceneObject.ActiveSelf);
        Assert.True(Overlay.IsVisible);
        _host.Step(); // the overlay's frames start on the next walk
        var start = eight.t;
        _host.Engine.Time.TimeScale = 0.5f;
        _host.Run(60); // one real second at half speed: half a second at 3 per second
        Assert.Equal(start + 1.5f, eight.t, 3);
        var p = eight.RT_hand.AnchoredPosition;
        // The position depends on t alone. The vertical part runs at twice the rate of the
        // horizontal one, which draws the eight: t = 0 is the right-hand end at (101, 0), and a
        // quarter turn later the hand crosses the centre.
        Near(new Vector2(MathF.Cos(eight.t) * 101f, MathF.Sin(2 * eight.t) * 0.5f * 76.5f), p);

        hands.HideInfinity();
        Assert.False(eight.SceneObject.ActiveSelf);
        Assert.False(Overlay.IsVisible);
        var stopped = eight.t;
        _host.Run(30);
        Assert.Equal(stopped, eight.t);
        hands.ShowInfinity();
        _host.Run(3);
        // The time scale is still 0.5, so three frames add at most 3 / 60 * 0.5 * 3 = 0.075. A
        // larger jump would mean that t went on while hidden, and a smaller value that it was
        // reset.
        Assert.True(eight.t > stopped && eight.t < stopped + 0.1f);
    }

    [Fact]
    public void ThePingPongHandSlidesInRealTimeAndTheLastHideTakesTheOverlay()
    {
        var hands = Hands;
        // With scaled time frozen, movement can only come from real time.
        _host.Engine.Time.TimeScale = 0;
        hands.ShowInfinity();
        hands.PingPongCanvas(new Vector2(100, 100), new Vector2(500, 100), 0.5f);
        Assert.True(Static.SceneObject.ActiveSelf);
        // One leg takes 0.5 s, so the checks fall on the turning points at 0.5, 1.0 and 1.5 s.
        _host.RunSeconds(0.5f);
        Near(new Vector2(500, 100), Static.AnchoredPosition);
        _host.RunSeconds(0.5f);
        Near(new Vector2(100, 100), Static.AnchoredPosition);
        _host.RunSeconds(0.5f);
        Near(new Vector2(500, 100), Static.AnchoredPosition); // without end

        hands.HideInfinity();
        Assert.True(Overlay.IsVisible); // the ping-pong hand still runs
        hands.PingPongEnd();
        Assert.False(Static.SceneObject.ActiveSelf);
        // The tween must end as well; hiding the object alone would leave it running.
        Assert.False(hands.handPingPong.mySequence.IsActive);
        Assert.False(Overlay.IsVisible);
    }

    [Fact]
    public void TheOverlayMovesBackAboveAStatePushedAfterIt()
    {
        var hands = Hands;
        var popup = _scene.Find("Popup")!.GetComponent<SceneState>()!;
        hands.ShowInfinity();
        // Lets the pushed overlay become the current state, so the popup really does arrive on top
        // of it.
        _host.Step();
        Assert.Same(Overlay, States.CurrentState);

        States.Push(popup);
        // The overlay needs a few frames to notice the popup and move back above it. The popup
        // stays visible beneath.
        _host.Run(3);
        Assert.Same(Overlay, States.CurrentState);
        Assert.True(popup.IsVisible);
        Assert.True(Overlay.SortingOrder > popup.SortingOrder);

        hands.HideInfinity();
        _host.Run(2);
        Assert.Same(popup, States.CurrentState); // a hidden overlay does not come back
    }

    [Fact]
    public void TurnOffRemovesEveryHandAndPopsTheOverlayOnce()
    {
        using var t = With(h => h.countHandAnim = 2);
        var hands = t.Hands;
        // Fills the pool with one looping and one one-shot hand and starts the other three kinds
        // too, so a single TurnOff has to stop them all.
        hands.TabCanvas(new Vector2(10, 10), false);
        hands.TabCanvas(new Vector2(20, 20), true);
        hands.ShowInfinity();
        hands.ShowFollow();
        hands.PingPongCanvas(Vector2.Zero, Vector2.One, 1f);
        t._host.Step();

        hands.TurnOff();
        Assert.False(hands.isViewUI);
        Assert.Equal(2, hands.handAnimS_store.Count);
        Assert.Empty(hands.handAnimS_activ);
        Assert.False(hands.handInfinity.isShow);
        Assert.False(hands.handFollow.isWork);
        Assert.False(hands.handPingPong.isWork);
        Assert.False(t.Overlay.IsVisible);
        t._host.Step();
        // StateGame is current again after a further step: the overlay was popped and nothing
        // beneath it went with it.
        Assert.Same(t._scene.Find("StateGame")!.GetComponent<SceneState>(), t.States.CurrentState);
    }

    /// <summary>
    /// At 60 frames a second, 6 frames are 0.1 s and 24 are 0.4 s, so the delay before the follow
    /// hand appears lies between the two.
    /// </summary>
    public static TheoryData<string, int, bool, bool> FollowTouches => new()
    {
        // gesture, frames held still before release, hand shown while held, tap played at release
        { "quick tap", 6, false, true },
        { "held still 0.4 s", 24, true, false },
    };

    [Theory]
    [MemberData(nameof(FollowTouches))]
    public void TheFollowHandAnswersAPressStillByTimeAndATapWithATapHand(string gesture, int frames, bool shown, bool tapped)
    {
        var hands = Hands;
        hands.ShowFollow();
        var at = new Vector2(300, 600);
        // The gesture is scripted first and played as the host runs; the extra frame covers the
        // press itself.
        _host.Pointer.Press(at).Hold(frames);
        _host.Run(frames + 1);
        // Assert.True carries the gesture as its message, so a failure names the case.
        Assert.True(shown == Static.SceneObject.ActiveSelf, gesture);
        if (shown) Near(at, Static.AnchoredPosition);

        _host.Pointer.Release();
        _host.Run(1);
        Assert.False(Static.SceneObject.ActiveSelf);
        // The two answers exclude each other: a press that already showed the follow hand plays no
        // tap on release.
        Assert.Equal(tapped, hands.handAnimS_activ.Count == 1);
        if (tapped) Assert.Equal(at, hands.handAnimS_activ[0].myRectTransform.AnchoredPosition);
    }

    [Fact]
    public void TheFollowHandShowsAtOnceWhenTheFingerMovesAndFollowsIt()
    {
        var hands = Hands;
        hands.ShowFollow();
        _host.Pointer.Press(new Vector2(300, 600)).MoveTo(new Vector2(400, 600), 4).Hold(2);
        // After only three frames the hand is up, although a still press of six frames does not
        // show it: movement skips the delay.
        _host.Run(3);
        Assert.True(Static.SceneObject.ActiveSelf);
        // Eight frames in all outlast the four of movement, so the hand has reached the final
        // point.
        _host.Run(5);
        Near(new Vector2(400, 600), Static.AnchoredPosition);
        _host.Pointer.Release();
        _host.Run(1);
        Assert.False(Static.SceneObject.ActiveSelf);
        Assert.Empty(hands.handAnimS_activ); // moved: no tap

        // The follow hand was the only one working, so this hide also takes the overlay down.
        hands.HideFollow();
        Assert.False(hands.isViewUI);
        _host.Pointer.Tap(new Vector2(300, 600));
        _host.Run(3);
        Assert.Empty(hands.handAnimS_activ); // not working: touches are ignored
    }

    [Fact]
    public void TheVideoSwitchStartsTheFollowHandAfterOneRealSecond()
    {
        using var t = With(h => h.isForVideo_ShowFollow = true);
        t._host.Engine.Time.TimeScale = 0;
        // The checks at 0.9 s and 1.1 s bracket the one-second delay, and the frozen time scale
        // shows that it counts real time.
        t._host.RunSeconds(0.9f);
        Assert.False(t.Hands.handFollow.isWork);
        t._host.RunSeconds(0.2f);
        Assert.True(t.Hands.handFollow.isWork);
        Assert.True(t.Overlay.IsVisible);
    }
}
