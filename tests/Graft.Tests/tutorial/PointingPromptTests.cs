/*
 * Checks four pointing prompts from one scene: a figure-eight hand, a blinking tap target, a hand
 * swinging between two choices and a hand sliding to a target. xUnit builds a new instance for
 * each test, so each starts with its own fixture and a newly opened scene. A test calls a prompt,
 * advances the host by frames or seconds, then reads flags and canvas positions, so the expected
 * numbers depend on frames of 1/60 s.
 */
using System.Numerics;
using Bramble;
using Loam.Rendering;
using Loam.UI;

namespace Graft.Tests.tutorial;

public class PointingPromptTests : IDisposable
{
    // 1080 x 1920 pixels against the 1080 x 1920 reference: one canvas unit per pixel, so the screen
    // centre (540, 960) is where a point straight ahead of the camera lands.
    private static readonly Vector3 Ahead = new(0, 0, 10);
    private static readonly Vector2 Centre = new(540, 960);
    private static readonly Vector3 Right = new(2, 0, 10);

    private readonly GameFixture _f = new("scenes/pointing.yaml");

    public PointingPromptTests() => _f.Host.Run(1);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Half a canvas unit, here half a pixel, absorbs float rounding in the projection and the
    /// easing.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheFigureEightHandMovesOnlyWhileShownAndKeepsItsPhase()
    {
        var eight = _f.Get<Move8UIManager>();
        var hand = _f.Get<RectTransform>("Eight/Overlay/Hand");
        _f.Host.Run(10);
        Assert.Equal(0f, eight.t);

        eight.ShowMove();
        _f.Host.Run(30); // half a second at 2.5 per second
        Assert.Equal(1.25f, eight.t, 3);
        // The x follows cos t and the y sin 2t, so at t = 1.25 the hand stands near (70.9, 50.9).
        Near(new Vector2(MathF.Cos(1.25f) * 225, MathF.Sin(2.5f) * 85), hand.AnchoredPosition);

        eight.HideMove();
        _f.Host.Run(30);
        Assert.Equal(1.25f, eight.t, 3);
        eight.ShowMove();
        _f.Host.Run(1);
        // One frame adds about 0.042 to the kept 1.25; a phase reset by the second show would
        // stand near 0.042 and fail here.
        Assert.True(eight.t > 1.25f);
    }

    [Fact]
    public void TheTapTargetBlinksOnceOnThePointAndSwitchedOffDoesNothing()
    {
        var tap = _f.Get<TapTargetUIManager>();
        var marker = _f.Scene.Find("TapTarget/Overlay/Canvas/Marker")!;
        Assert.False(marker.ActiveSelf);
        Assert.Same(_f.Get<Canvas>("TapTarget/Overlay/Canvas"), tap._canvas);

        tap.Tab(Ahead);
        Assert.True(marker.ActiveSelf);
        Near(Centre, marker.GetComponent<RectTransform>()!.AnchoredPosition);

        // A Vector2 is taken as a canvas position as it stands, while the Vector3 given to Tab
        // above was projected through the camera.
        tap.TabOne(new Vector2(100, 200));
        Assert.False(marker.ActiveSelf);
        Assert.Equal(new Vector2(100, 200), marker.GetComponent<RectTransform>()!.AnchoredPosition);
        _f.Host.Run(2);
        Assert.True(marker.ActiveSelf);
        // The two waits bracket the end of the blink: still on 0.35 s after the check above, gone
        // by 0.45 s.
        _f.Host.RunSeconds(0.35f);
        Assert.True(marker.ActiveSelf);
        _f.Host.RunSeconds(0.1f);
        Assert.False(marker.ActiveSelf);

        tap.SET_isWork = false;
        tap.ShowTap();
        tap.Tab(Right);
        tap.TabOne(Ahead);
        _f.Host.Run(5);
        Assert.False(tap.isShow);
        Assert.False(_f.Get<SceneState>("TapTarget/Overlay").IsVisible);
        Assert.False(marker.ActiveSelf);
        // Still the point of the earlier TabOne, which proves that neither call made while
        // switched off moved the marker.
        Assert.Equal(new Vector2(100, 200), marker.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void TheChoiceHandSwingsBetweenThePicturesAndEveryShowPushes()
    {
        var choice = _f.Get<ChoiceUIManager>();
        var hand = _f.Get<RectTransform>("Choice/Overlay/Canvas/Hand");
        var state = _f.Get<SceneState>("Choice/Overlay");
        Assert.Same(state, choice.StateChoiceUI);
        var one = new Sprite(new Texture2D(1, 1), "one");
        var two = new Sprite(new Texture2D(1, 1), "two");

        choice.ShowMove(Ahead, Right, one, two);
        Assert.Same(one, _f.Get<Image>("Choice/Overlay/Canvas/Image1").Sprite);
        Assert.Same(two, _f.Get<Image>("Choice/Overlay/Canvas/Image2").Sprite);
        var p1 = _f.Get<RectTransform>("Choice/Overlay/Canvas/Image1").AnchoredPosition;
        var p2 = _f.Get<RectTransform>("Choice/Overlay/Canvas/Image2").AnchoredPosition;
        Near(Centre, p1);
        Assert.True(p2.X > p1.X);
        // Each leg takes half a second: at p2 after 0.5 s, back at p1 after 1.0 s and at p2 again
        // after 1.5 s.
        _f.Host.RunSeconds(0.5f);
        Near(p2, hand.AnchoredPosition);
        _f.Host.RunSeconds(0.5f);
        Near(p1, hand.AnchoredPosition);
        _f.Host.RunSeconds(0.5f);
        Near(p2, hand.AnchoredPosition); // without end

        choice.ShowMove(Ahead, Right, one, two); // shown again without a hide: a second copy of the state
        // One hide clears the flag but takes off a single copy, so the choice state is still
        // current after the next step.
        choice.HideMove();
        Assert.False(choice.isShow);
        _f.Host.Step();
        Assert.Same(state, _f.States.CurrentState);
    }

    [Fact]
    public void OneChoiceMoveHidesItselfInRealTimeEvenWhilePaused()
    {
        var choice = _f.Get<ChoiceUIManager>();
        // Scaled time now stands still, so the hide below can only come from a countdown in
        // unscaled time.
        _f.Engine.Time.TimeScale = 0;
        choice.OneMove(Ahead, Right, 0.8f);
        Assert.False(_f.Scene.Find("Choice/Overlay/Canvas/Image1")!.ActiveSelf);
        Assert.False(_f.Scene.Find("Choice/Overlay/Canvas/Image2")!.ActiveSelf);
        Assert.True(choice.isShow);
        // 0.7 s is short of the 0.8 s asked for; the next wait brings the total to 0.85 s, just
        // past it.
        _f.Host.RunSeconds(0.7f);
        Assert.True(choice.isShow);
        _f.Host.RunSeconds(0.15f);
        Assert.False(choice.isShow);
        Assert.False(_f.Get<SceneState>("Choice/Overlay").IsVisible);
    }

    [Fact]
    public void TheMoveTargetHandSlidesRestsAndStartsOverFromTheFirstPoint()
    {
        var move = _f.Get<MoveTargetUIManager>();
        var hand = _f.Get<RectTransform>("MoveTarget/Overlay/Canvas/Hand");
        move.ShowMove(Ahead, Right);
        Assert.True(move.isShow);
        Near(Centre, hand.AnchoredPosition);
        _f.Host.RunSeconds(0.5f);
        // Read from the hand itself once the slide is over, so the check at 0.9 s shows only that
        // it has not moved since 0.5 s.
        var p2 = hand.AnchoredPosition;
        Assert.True(p2.X > Centre.X + 10);
        _f.Host.RunSeconds(0.4f);
        Near(p2, hand.AnchoredPosition); // resting
        _f.Host.RunSeconds(0.15f);
        Assert.True(hand.AnchoredPosition.X < p2.X - 10); // started over near the first point

        move.HideMove();
        // Hiding must end the sequence too, or it would go on moving a hidden hand.
        Assert.False(move.mySequence.IsActive);
        Assert.False(_f.Get<SceneState>("MoveTarget/Overlay").IsVisible);
    }
}
