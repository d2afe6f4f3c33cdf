/*
 * Compares tweens whose transform writes can be put off with twins that an empty OnUpdate callback
 * forces to write each frame. Make builds a motion, Rig the small hierarchy it moves, Pair both
 * twins in one scene, and AssertSame demands exact equality between them. Later tests hold the
 * same comparison against a nested tween's elapsed time, trigger events and a canvas layout.
 * Reading a transform can itself bring it up to date, so which frames read and which do not is
 * part of each test.
 */
using System.Numerics;
using Loam.Physics;
using Loam.Scenes;
using Loam.Tests.Physics;
using Loam.Tweening;

namespace Loam.Tests.Tweening;

/// <summary>
/// Tweens that raise nothing and move one transform's local values wait to be looked at instead of writing every
/// frame. Each case runs twice side by side: as it stands (such a tween), and with a callback that makes the runner
/// write it every frame; whoever looks at the first, in any way and at any frame, must find exactly the second.
/// </summary>
public class QuietTweenTests
{
    /// <summary>
    /// At 30 frames a second, ShakeTwice with its two cycles of 0.5 s is over after about 30
    /// frames, while the endless motions outlast every loop here.
    /// </summary>
    private const float Frame = 1f / 30f;

    public enum Motion
    {
        Bounce,
        Spin,
        MoveTurnAndGrowThereAndBack,
        EndlessSwing,
        ShakeTwice,
        DelayedJumps,
    }

    /// <summary>
    /// The last arm serves DelayedJumps: 0.25 s of delay and four cycles of 0.8 s make 3.45 s, so
    /// it is still running after the 100 frames (3.33 s) of the longest test.
    /// </summary>
    private static TweenHandle Make(Motion motion, Transform t) => motion switch
    {
        Motion.Bounce => Tween.Sequence()
            .Append(t.TweenLocalMoveY(1.2f, 0.35f).SetEase(Ease.OutQuad))
            .Append(t.TweenLocalMoveY(0.05f, 0.35f).SetEase(Ease.InQuad))
            .SetLoops(-1, LoopType.Restart),
        Motion.Spin => Tween.Sequence()
            .Append(t.TweenLocalRotateBy(new Vector3(0, 120, 0), 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalRotateBy(new Vector3(0, 120, 0), 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalRotateBy(new Vector3(0, 120, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart),
        Motion.MoveTurnAndGrowThereAndBack => Tween.Sequence()
            .Append(t.TweenLocalMove(new Vector3(2, 1, 0), 0.4f))
            .Join(t.TweenLocalRotate(new Vector3(0, 90, 30), 0.6f))
            .Append(t.TweenScale(1.5f, 0.3f))
            .SetLoops(3, LoopType.Yoyo),
        Motion.EndlessSwing => t.TweenLocalMoveX(3f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
        Motion.ShakeTwice => t.TweenShakePosition(0.8f, 0.5f).SetLoops(2),
        _ => Tween.Sequence()
            .Append(t.TweenLocalJump(new Vector3(1, 0, 0), 1f, 2, 0.5f))
            .Append(t.TweenLocalMove(Vector3.Zero, 0.3f))
            .SetDelay(0.25f)
            .SetLoops(4, LoopType.Restart),
    };

    /// <summary>A parent placed and turned, the moving object under it, and a tip under that.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The parent's offset and turn make world values differ from local ones. The tip sits away
        /// from the mover's origin, so its world position depends on the mover's position, rotation
        /// and scale together, and a write that fails to reach the children shows up there.
        /// </summary>
        public Rig(TweenFixture f, string name)
        {
            Parent = f.Object(name);
            Parent.Position = new Vector3(1, 2, 3);
            Parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0f);
            Mover = f.Scene.CreateObject("Mover", Parent).Transform;
            Mover.LocalPosition = new Vector3(0, 0.05f, 0);
            Tip = f.Scene.CreateObject("Tip", Mover).Transform;
            Tip.LocalPosition = new Vector3(0, 1, 0.5f);
        }

        public Transform Parent { get; }
        public Transform Mover { get; }
        public Transform Tip { get; }
    }

    /// <summary>
    /// Both rigs live in one fixture, so a single call of Frames steps the two twins by the same
    /// time. The tuple puts the quiet one first in each pair, while AssertSame takes the loud rig
    /// first.
    /// </summary>
    private static (TweenFixture f, Rig quiet, Rig loud, TweenHandle quietTween, TweenHandle loudTween) Pair(Motion motion)
    {
        var f = new TweenFixture(Frame);
        var quiet = new Rig(f, "Quiet");
        var loud = new Rig(f, "Loud");
        // Shakes draw their points from the global generator: both draw the same ones.
        GlobalRandom.Seed(5);
        var q = Make(motion, quiet.Mover);
        GlobalRandom.Seed(5);
        var l = Make(motion, loud.Mover).OnUpdate(static () => { });
        return (f, quiet, loud, q, l);
    }

    /// <summary>
    /// Equality is exact, without a tolerance: a put-off write must run the same arithmetic as the
    /// one made on time. The tip comes last, after the mover's own values have been read; the
    /// matrix check in the first test covers reading through the child alone.
    /// </summary>
    private static void AssertSame(Rig loud, Rig quiet, int frame)
    {
        Assert.True(loud.Mover.LocalPosition == quiet.Mover.LocalPosition, $"frame {frame}: local position {quiet.Mover.LocalPosition}, written every frame {loud.Mover.LocalPosition}");
        Assert.True(loud.Mover.LocalRotation == quiet.Mover.LocalRotation, $"frame {frame}: local rotation {quiet.Mover.LocalRotation}, written every frame {loud.Mover.LocalRotation}");
        Assert.True(loud.Mover.LocalScale == quiet.Mover.LocalScale, $"frame {frame}: local scale {quiet.Mover.LocalScale}, written every frame {loud.Mover.LocalScale}");
        Assert.True(loud.Tip.Position == quiet.Tip.Position, $"frame {frame}: tip {quiet.Tip.Position}, written every frame {loud.Tip.Position}");
    }

    [Theory]
    [InlineData(Motion.Bounce)]
    [InlineData(Motion.Spin)]
    [InlineData(Motion.MoveTurnAndGrowThereAndBack)]
    [InlineData(Motion.EndlessSwing)]
    [InlineData(Motion.ShakeTwice)]
    [InlineData(Motion.DelayedJumps)]
    public void ATweenNobodyLooksAtIsWhereTheFrameByFrameOneIsWheneverSomebodyLooks(Motion motion)
    {
        var (f, quiet, loud, q, l) = Pair(motion);
        var owed = 0;
        for (var frame = 1; frame <= 100; frame++)
        {
            f.Frames(1);
            Assert.Equal(l.IsActive, q.IsActive);
            // Counted before the comparisons below, because they read the quiet transform and may
            // settle what it owes.
            if (quiet.Mover.PutOff is not null) owed++;
            // Now and then, a few frames in a row, and through the child's world values or the object's own.
            if (frame % 9 == 0 || frame is 31 or 32 or 33) AssertSame(loud, quiet, frame);
            else if (frame % 13 == 0) Assert.Equal(loud.Tip.LocalToWorldMatrix, quiet.Tip.LocalToWorldMatrix);
        }
        // Without this the test would also pass if the quiet tween simply wrote every frame. The
        // bound has to stay below the 30 or so frames that ShakeTwice lasts.
        Assert.True(owed > 20, $"the quiet tween put off its writes on {owed} frames only");
        // No frame runs in between: 101 only labels this last look at the state after frame 100,
        // which for ShakeTwice is long after the tween ended.
        AssertSame(loud, quiet, 101);
    }

    [Theory]
    [InlineData(Motion.Bounce)]
    [InlineData(Motion.Spin)]
    [InlineData(Motion.MoveTurnAndGrowThereAndBack)]
    [InlineData(Motion.DelayedJumps)]
    public void WritesAndCallsInBetweenMeetTheTweenWhereItIs(Motion motion)
    {
        var (f, quiet, loud, q, l) = Pair(motion);
        // The tweens move Mover but are filed under Parent here, so that the Kill by target at
        // frame 50 finds them, one rig at a time.
        q.SetTarget(quiet.Parent);
        l.SetTarget(loud.Parent);
        for (var frame = 1; frame <= 80; frame++)
        {
            f.Frames(1);
            // Both twins get the same action in the same frame, after the step, so any difference
            // can only come from the put-off writes.
            foreach (var (rig, tween) in (ReadOnlySpan<(Rig, TweenHandle)>)[(quiet, q), (loud, l)])
            {
                switch (frame)
                {
                    // Written without being read first: each write must land on top of what the tween owes.
                    case 10: rig.Mover.LocalPosition = new Vector3(2, 0.3f, 0); break;
                    // Moves the mover's parent, not the mover: local values stay as they are while
                    // the tip's world position has to follow.
                    case 12: rig.Parent.Position = new Vector3(-1, 0, 4); break;
                    case 22: rig.Mover.LocalScale = new Vector3(0.5f); break;
                    case 16: rig.Mover.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f); break;
                    // A new ease changes the value for the time already played, so it must act
                    // alike on a tween that still owes writes. The next comparison is at frame 22.
                    case 20: tween.SetEase(Ease.InOutSine); break;
                    // Frame 35 compares during the pause: what was owed when the tween stopped
                    // must still be found there.
                    case 30: tween.Pause(); break;
                    case 40: tween.Play(); break;
                    // All four motions are still running here, so the kill meets a live tween. The
                    // comparison in this same frame requires its last owed value to be in place,
                    // though no later step will write it.
                    case 50: f.Runner.Kill(rig.Parent); break;
                }
            }
            // Right after the writes and the kill too, before the next frame's step.
            if (frame is 10 or 11 or 12 or 16 or 17 or 22 or 25 or 35 or 45 or 50 or 55 or 70) AssertSame(loud, quiet, frame);
            Assert.Equal(l.IsActive, q.IsActive);
        }
    }

    /// <summary>
    /// The inner tween's clock is driven by its sequence, so a put-off sequence must bring it up to
    /// date when Elapsed is read. One cycle lasts 0.8 s, or 24 frames: the looks fall inside the
    /// first tween, after its end and again in the second cycle.
    /// </summary>
    [Fact]
    public void ATweenInsideASequenceAskedForItsTimeGivesTheTimeItIsAt()
    {
        var f = new TweenFixture(Frame);
        var quiet = new Rig(f, "Quiet");
        var loud = new Rig(f, "Loud");
        var a = quiet.Mover.TweenLocalMoveY(1f, 0.4f);
        var b = loud.Mover.TweenLocalMoveY(1f, 0.4f);
        Tween.Sequence().Append(a).Append(quiet.Mover.TweenLocalMoveY(0f, 0.4f)).SetLoops(-1);
        Tween.Sequence().Append(b).Append(loud.Mover.TweenLocalMoveY(0f, 0.4f)).SetLoops(-1).OnUpdate(static () => { });
        for (var frame = 1; frame <= 40; frame++)
        {
            f.Frames(1);
            if (frame % 5 == 0) Assert.Equal(b.Elapsed, a.Elapsed);
        }
        AssertSame(loud, quiet, 41);
    }

    /// <summary>
    /// Here the reader is the physics step instead of the test: if it took the holder's stale
    /// position, the gate would meet the rider in other frames or not at all.
    /// </summary>
    [Fact]
    public void ATriggerCarriedByAQuietTweenMeetsWhatItPassesInTheSameFrames()
    {
        var logs = new List<string>[2];
        for (var k = 0; k < 2; k++)
        {
            // Each round gets its own physics scene, first the quiet tween and then the loud one,
            // so the two riders cannot meet each other's gate.
            var p = new PhysicsScene();
            // A holder bobbing up and down carries a static trigger through a rider that stands still.
            var holder = p.Scene.CreateObject("Holder");
            var gate = p.Scene.CreateObject("Gate", holder.Transform);
            gate.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f), IsTrigger = true });
            var rider = p.Ball("Rider", new Vector3(0, 2, 0), radius: 0.25f);
            PhysicsScene.Body(rider, kinematic: true, gravity: false);
            var log = logs[k] = new List<string>();
            var frame = 0;
            var recorder = new Recorder(log);
            rider.AddComponent(recorder);
            var s = Tween.Sequence()
                .Append(holder.Transform.TweenLocalMoveY(3f, 0.3f))
                .Append(holder.Transform.TweenLocalMoveY(0f, 0.3f))
                .SetLoops(-1);
            if (k == 1) s.OnUpdate(static () => { });
            for (frame = 1; frame <= 90; frame++)
            {
                var before = log.Count;
                p.Step();
                // The recorder's entries carry no time, so those added by this step get the frame
                // number in front. That makes the final comparison cover when each event came as
                // well as its order.
                for (var i = before; i < log.Count; i++) log[i] = $"{frame}: {log[i]}";
            }
        }
        // Two empty logs would be equal too, so the loud run must first show enough meetings.
        Assert.True(logs[1].Count >= 6, $"the rider met the gate {logs[1].Count} times");
        Assert.Equal(logs[1], logs[0]);
    }

    /// <summary>
    /// A tween on a UI element must not put off its writes: the layout would not hear of the move,
    /// and its canvas would count fewer walks than the loud one.
    /// </summary>
    [Fact]
    public void AnElementOfALayoutIsWrittenEveryFrameSoItsLayoutHearsOfIt()
    {
        var f = new TweenFixture(Frame);
        var canvases = new Loam.UI.Canvas[2];
        var rects = new Loam.UI.RectTransform[2];
        for (var k = 0; k < 2; k++)
        {
            var canvas = f.Scene.CreateObject($"Canvas {k}");
            canvases[k] = canvas.AddComponent<Loam.UI.Canvas>();
            var element = f.Scene.CreateObject("Element", canvas.Transform);
            rects[k] = element.AddComponent<Loam.UI.RectTransform>();
            var s = Tween.Sequence()
                .Append(element.Transform.TweenLocalMoveX(200f, 0.3f))
                .Append(element.Transform.TweenLocalMoveX(0f, 0.3f))
                .SetLoops(-1);
            if (k == 1) s.OnUpdate(static () => { });
        }
        f.Frames(2);
        // Taken after two frames, so that layout work from the set-up is left out of the
        // difference.
        var walks = (canvases[0].Walks, canvases[1].Walks);
        f.Frames(20);
        // Each canvas lays its element out again every frame it moved, and nothing else reads it.
        Assert.Equal(canvases[1].Walks - walks.Item2, canvases[0].Walks - walks.Item1);
        // At least one walk for each of the 20 frames; equal counts of zero would prove nothing.
        Assert.True(canvases[1].Walks - walks.Item2 >= 20, $"{canvases[1].Walks - walks.Item2} walks");
        Assert.Equal(rects[1].AnchoredPosition, rects[0].AnchoredPosition);
    }
}
