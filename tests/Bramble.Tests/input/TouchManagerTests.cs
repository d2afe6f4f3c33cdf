/*
 * Drives the touch manager with scripted pointer and keyboard input and compares the order and
 * values of the events it sends. Setup registers one Log for each event on a 1080 by 1920 screen
 * at 60 frames per second; a test then queues input, runs frames and reads the log. Horizontal and
 * vertical amounts are shares of the screen width, and the expected lists fix the order of events
 * within a frame too.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Scenes;

namespace Bramble.Tests.input;

public class TouchManagerTests
{
    /// <summary>
    /// One observer stands for every event. Several interfaces declare a Do with the same
    /// parameters, so those are implemented explicitly; otherwise one body would serve them all and
    /// the log could not tell them apart.
    /// </summary>
    private sealed class Log : IOnTouchBegin, IOnTouchCurrent, IOnTouchEnd, IOnTouchBeginHorizontal, IOnTouchCurrentHorizontal,
        IOnTouchEndHorizontal, IOnTouchBeginVertical, IOnTouchCurrentVertical, IOnTouchEndVertical, IOnTouchJoystick, IOnTouchClick
    {
        public readonly List<string> Events = new();
        public readonly List<float> Horizontal = new();
        public readonly List<float> Vertical = new();
        public readonly List<Vector2> Joystick = new();
        public void Do(Vector2 posPixel, bool isUI) => Events.Add("begin");
        void IOnTouchCurrent.Do(Vector2 posPixel) => Events.Add("current");
        void IOnTouchEnd.Do(Vector2 posPixel) => Events.Add("end");
        public void Do(bool isToRight) => Events.Add(isToRight ? "h+" : "h-");
        void IOnTouchCurrentHorizontal.Do(float c) { Events.Add("h"); Horizontal.Add(c); }
        void IOnTouchEndHorizontal.Do() => Events.Add("h.");
        void IOnTouchBeginVertical.Do(bool isToTop) => Events.Add(isToTop ? "v+" : "v-");
        void IOnTouchCurrentVertical.Do(float c) { Events.Add("v"); Vertical.Add(c); }
        void IOnTouchEndVertical.Do() => Events.Add("v.");
        void IOnTouchJoystick.Do(Vector2 o) { Events.Add("joy"); Joystick.Add(o); }
        /// <summary>
        /// Stays at -1 until a click arrives, which no real duration can equal.
        /// </summary>
        public float ClickDuration = -1;
        public void Do(Vector2 posPixel, float dur) { Events.Add("click"); ClickDuration = dur; }
    }

    private static (HeadlessHost host, Log log) Setup()
    {
        var host = new HeadlessHost(1f / 60f, 1080, 1920);
        var scene = new Scene("touch");
        var tm = scene.CreateObject("touch").AddComponent<TouchManager>();
        host.Engine.SetActiveScene(scene);
        var log = new Log();
        // Add takes the handle by reference, so it is set back to null before each further
        // registration. The handles are not kept, so the log stays registered throughout a test.
        ObserverHandle? h = null;
        tm.OnTouchBegin.Add(ref h, log); h = null;
        tm.OnTouchCurrent.Add(ref h, log); h = null;
        tm.OnTouchEnd.Add(ref h, log); h = null;
        tm.OnTouchBeginHorizontal.Add(ref h, log); h = null;
        tm.OnTouchCurrentHorizontal.Add(ref h, log); h = null;
        tm.OnTouchEndHorizontal.Add(ref h, log); h = null;
        tm.OnTouchBeginVertical.Add(ref h, log); h = null;
        tm.OnTouchCurrentVertical.Add(ref h, log); h = null;
        tm.OnTouchEndVertical.Add(ref h, log); h = null;
        tm.OnTouchJoystick.Add(ref h, log); h = null;
        tm.OnTouchClick.Add(ref h, log);
        host.Step();
        return (host, log);
    }

    [Fact]
    public void AHeldSteeringKeyIsADragOfTheTouchAndSpaceIsAClick()
    {
        var (host, log) = Setup();
        var keys = host.Engine.Keyboard;
        keys.Press(Loam.Input.Key.Right);
        host.Run(4);
        keys.Release(Loam.Input.Key.Right);
        host.Step();
        // The first held frame only begins the touch. Each of the next three sends current, h and
        // joy, with h+ ahead of the first h, and the release closes the touch, the swipe and the
        // joystick without a click.
        Assert.Equal(["begin", "current", "h+", "h", "joy", "current", "h", "joy", "current", "h", "joy", "end", "h.", "joy"], log.Events);
        // Each held frame moves the drag speed's share of the screen width per second.
        var perFrame = host.Engine.Input.DragSpeed / 60f;
        Assert.All(log.Horizontal, c => Assert.Equal(perFrame, c, 5));

        log.Events.Clear();
        // Pressed and released before any frame runs, yet the key still gives a full click spread
        // over two frames, unlike a pointer tap within one frame.
        keys.Press(Loam.Input.Key.Space);
        keys.Release(Loam.Input.Key.Space);
        host.Run(2);
        Assert.Equal(["begin", "end", "joy", "click"], log.Events);
    }

    [Fact]
    public void ATapSendsBeginCurrentEndJoystickZeroAndClick()
    {
        var (host, log) = Setup();
        host.Pointer.Press(new Vector2(500, 800)).Hold(2).Release();
        host.Run(4);
        Assert.Equal(["begin", "current", "current", "end", "joy", "click"], log.Events);
        Assert.Equal([Vector2.Zero], log.Joystick);
        Assert.Equal(3f / 60f, log.ClickDuration, 3); // pressed three frames before the release, on the engine's wall clock
    }

    [Fact]
    public void PressAndReleaseInOneFrameSendOnlyBegin()
    {
        var (host, log) = Setup();
        host.Pointer.TapInOneFrame(new Vector2(100, 100));
        host.Run(3);
        // Two further frames pass, and still neither an end nor a click may follow.
        Assert.Equal(["begin"], log.Events);
    }

    [Fact]
    public void DragRightAndBackReversesAndEndsWithoutAClick()
    {
        var (host, log) = Setup();
        // The way out is 540 of 1080 pixels in ten steps, 0.05 of the width each, which sums to
        // 0.5. The way back stops half a pixel from the start, so a small net distance alone must
        // not make it a click.
        host.Pointer.Press(new Vector2(270, 500)).MoveTo(new Vector2(810, 500), 10).MoveTo(new Vector2(270.5f, 500), 10).Release();
        host.Run(25);
        var e = log.Events;
        Assert.Equal("begin", e[0]);
        Assert.Equal(["current", "h+", "h", "joy"], e.Skip(1).Take(4));
        var reversal = e.IndexOf("h-");
        // A change of direction closes the running swipe before it opens the opposite one, and the
        // new one reports movement at once.
        Assert.Equal("h.", e[reversal - 1]);
        Assert.Equal("h", e[reversal + 1]);
        Assert.Equal(["end", "h.", "joy"], e.TakeLast(3));
        Assert.DoesNotContain("click", e);
        Assert.DoesNotContain("v+", e);
        Assert.Equal(0.5f, log.Horizontal.Where(c => c > 0).Sum(), 3); // half the screen width
        Assert.Equal(1f, log.Joystick.Max(j => j.X)); // clamped to the joystick radius
    }

    [Fact]
    public void HoldingStillEndsTheSwipeAfter30MsUnlessTimeIsStopped()
    {
        var (host, log) = Setup();
        host.Pointer.Press(new Vector2(100, 100)).MoveTo(new Vector2(200, 100), 2).Hold(2);
        host.Run(5);
        Assert.Equal("h.", log.Events[^1]); // 2 still frames of 1/60 s pass 0.03 s
        // The two still frames send current without h; the two moving frames send both.
        Assert.Equal(2, log.Events.Count(x => x == "current") - log.Events.Count(x => x == "h"));

        var (host2, log2) = Setup();
        // With the scale at zero, thirty still frames do not end the swipe, so the stillness limit
        // runs on scaled time, while click duration runs on the wall clock.
        host2.Engine.Time.TimeScale = 0;
        host2.Pointer.Press(new Vector2(100, 100)).MoveTo(new Vector2(200, 100), 2).Hold(30);
        host2.Run(33);
        Assert.DoesNotContain("h.", log2.Events);
    }

    [Fact]
    public void VerticalMovementIsMeasuredInScreenWidths()
    {
        var (host, log) = Setup();
        host.Pointer.Press(new Vector2(500, 500)).MoveTo(new Vector2(500, 600), 1);
        host.Run(2);
        // 100 pixels up count as 100/1080, about 0.093, and not as a share of the 1920 pixel
        // height.
        Assert.Equal(100f / 1080f, log.Vertical.Single(), 5);
        Assert.Equal(0, log.Joystick.Single().X);
        Assert.DoesNotContain("h+", log.Events);
    }
}
