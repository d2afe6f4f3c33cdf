/*
 * Checks how sequences place their items on a timeline, play them forward and backward, repeat,
 * and own the tweens put into them. Each test builds a sequence, steps the fixture by whole frames
 * and compares logged callbacks or sampled values with figures worked out from the durations.
 * Frame lengths are chosen so that samples fall on item boundaries and cycle seams, where a wrong
 * start value or a repeated delay would show.
 */
using System.Numerics;
using Loam.Tweening;

namespace Loam.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void AppendJoinIntervalAndCallbacksPlayInTimelineOrder()
    {
        var f = new TweenFixture(frameSeconds: 0.1f);
        var log = new List<string>();
        var a = new Box();
        var b = new Box();
        // The joined tween starts together with the one appended before it, so the timeline is 0.5
        // s of a plus the 0.2 s wait, 0.7 s in all. The inserted callback goes by its absolute
        // time, 0.1, although it is added last.
        var s = Tween.Sequence()
            .AppendCallback(() => log.Add("begin"))
            .Append(Tween.To(a, Box.Get, Box.SetValue, 1f, 0.5f).OnComplete(() => log.Add("a done")))
            .Join(Tween.To(b, Box.Get, Box.SetValue, 1f, 0.3f).OnComplete(() => log.Add("b done")))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add("after wait"))
            .InsertCallback(0.1f, () => log.Add("at 0.1"))
            .OnComplete(() => log.Add("sequence done"));
        Assert.Equal(0.7f, s.Duration, 5);

        // One frame reaches 0.1 s and so passes both the callback at 0 and the one at 0.1, which
        // must come in timeline order.
        f.Frames(1);
        Assert.Equal(["begin", "at 0.1"], log);
        f.Frames(3);
        Assert.Equal(["begin", "at 0.1", "b done"], log);
        f.Frames(2);
        Assert.Equal("a done", log[^1]);
        // The seventh frame reaches 0.7 s, where the last callback sits on the very end: it still
        // runs, and before the sequence's own completion.
        f.Frames(1);
        Assert.Equal(["begin", "at 0.1", "b done", "a done", "after wait", "sequence done"], log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void EachTweenTakesItsStartWhenTheTimelineReachesIt()
    {
        // The ping-pong of a hand: there and back again, repeated from the first point.
        var f = new TweenFixture(frameSeconds: 0.25f);
        var hand = f.Object();
        var p1 = new Vector3(0, 0, 0);
        var p2 = new Vector3(4, 0, 0);
        var seen = new List<float>();
        Tween.Sequence()
            .Append(hand.TweenLocalMove(p2, 0.5f).From(p1).SetEase(Ease.Linear))
            .Append(hand.TweenLocalMove(p1, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .OnUpdate(() => seen.Add(hand.LocalPosition.X));
        f.Frames(8);
        // Frames 4 and 8 end a cycle and show 0, which is the first point both as the end of one
        // cycle and as the start of the next.
        Assert.Equal([2f, 4f, 2f, 0f, 2f, 4f, 2f, 0f], seen);
    }

    [Fact]
    public void RelativeTurnsInAnEndlessSequenceSpinSteadily()
    {
        var f = new TweenFixture(frameSeconds: 0.25f);
        var crown = f.Object();
        var s = Tween.Sequence();
        // Each turn adds to the rotation it finds when its time comes, so three turns of 120
        // degrees make a full circle in 4.5 s and the rewind to the start is invisible.
        for (var i = 0; i < 3; i++) s.Append(crown.TweenLocalRotateBy(new Vector3(0, 120, 0), 1.5f).SetEase(Ease.Linear));
        s.SetLoops(-1);
        var angles = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            f.Frames(2);
            // The remainder turns a rounded 360 into 0, since an angle at the seam may be read as
            // either.
            angles.Add(MathF.Round(crown.LocalEulerAngles.Y) % 360f);
        }
        // 80 degrees a second: 40 every half second, without a jump at the seam of a cycle.
        Assert.Equal([40f, 80f, 120f, 160f, 200f, 240f, 280f, 320f, 0f, 40f, 80f, 120f], angles);
    }

    [Fact]
    public void RestartingSequenceRewindsItsTweensAndRefiresItsCallbacks()
    {
        var f = new TweenFixture(frameSeconds: 0.25f);
        var ball = f.Object();
        var shown = 0;
        Tween.Sequence()
            .AppendCallback(() => shown++)
            .Append(ball.TweenLocalMoveY(1f, 0.5f).From(0.05f).SetEase(Ease.OutQuad))
            .Append(ball.TweenLocalMoveY(0.05f, 0.5f).SetEase(Ease.InQuad))
            .SetLoops(3);
        var ys = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            f.Frames(1);
            ys.Add(MathF.Round(ball.LocalPosition.Y, 4));
        }
        // Half way, OutQuad is at 0.75: 0.05 + 0.95 * 0.75 = 0.7625. InQuad is at 0.25 on the way
        // down: 1 - 0.95 * 0.25 gives the same height.
        var cycle = new[] { 0.7625f, 1f, 0.7625f, 0.05f };
        Assert.Equal(cycle.Concat(cycle).Concat(cycle), ys);
        // Once for each cycle: the end of the third must not fire the callback at time 0 again.
        Assert.Equal(3, shown);
    }

    [Fact]
    public void DelayOfASequenceComesOnceBeforeItsFirstCycle()
    {
        var f = new TweenFixture(frameSeconds: 0.25f);
        var star = f.Object();
        var s = Tween.Sequence()
            .Append(star.TweenScale(1.3f, 0.5f))
            .Append(star.TweenScale(1f, 0.5f))
            .SetLoops(-1)
            .SetDelay(1.5f);
        var xs = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            f.Frames(2);
            xs.Add(MathF.Round(star.LocalScale.X, 3));
        }
        // Samples are 0.5 s apart. The first three fall within the 1.5 s of delay, the third just
        // at its end; after that the scale alternates, where a repeated delay would bring more
        // ones in a row.
        Assert.Equal([1f, 1f, 1f, 1.3f, 1f, 1.3f, 1f], xs);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void LoopedTweenInsideASequenceRestartsFromItsOwnStart()
    {
        // A half turn repeated 50 times: every repetition starts again from the starting rotation.
        var f = new TweenFixture(frameSeconds: 0.125f);
        var symbol = f.Object();
        var done = false;
        var s = Tween.Sequence()
            .Append(symbol.TweenLocalRotateBy(new Vector3(0, 0, 180), 0.25f).SetEase(Ease.Linear).SetLoops(50))
            .AppendCallback(() => done = true);
        // A nested tween counts with all its loops: 50 * 0.25 s.
        Assert.Equal(12.5f, s.Duration, 3);
        f.Frames(1);
        Assert.Equal(90f, symbol.LocalEulerAngles.Z, 2);
        f.Frames(1);
        // The second frame is the seam of the first repetition and shows the start, 0, instead of
        // 180. The third then gives 90; had the turns added up, it would be 270.
        Assert.Equal(0f, MathF.Round(symbol.LocalEulerAngles.Z) % 360f);
        f.Frames(1);
        Assert.Equal(90f, symbol.LocalEulerAngles.Z, 2);
        f.Run(12.5f);
        Assert.True(done);
    }

    [Fact]
    public void NestedSequencesAndYoyoSequencesPlayTheirChildrenBackward()
    {
        var f = new TweenFixture(frameSeconds: 0.25f);
        var a = new Box();
        var b = new Box();
        var inner = Tween.Sequence().Append(Tween.To(b, Box.Get, Box.SetValue, 1f, 0.5f).SetEase(Ease.Linear));
        Tween.Sequence()
            .Append(Tween.To(a, Box.Get, Box.SetValue, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(inner)
            .SetLoops(2, LoopType.Yoyo);
        var pairs = new List<(float, float)>();
        for (var i = 0; i < 8; i++)
        {
            f.Frames(1);
            pairs.Add((a.Value, b.Value));
        }
        // Each pass takes four frames. On the way back the nested sequence runs first, taking b
        // from 1 to 0 while a waits at 1, and only then does a return.
        Assert.Equal([(0.5f, 0f), (1f, 0f), (1f, 0.5f), (1f, 1f), (1f, 0.5f), (1f, 0f), (0.5f, 0f), (0f, 0f)], pairs);
    }

    [Fact]
    public void KillingASequenceEndsEverythingInItAndItemsCannotBeAddedOnceItPlays()
    {
        var f = new TweenFixture();
        var box = new Box();
        var inner = Tween.To(box, Box.Get, Box.SetValue, 1f, 1f);
        var s = Tween.Sequence().Append(inner);
        Assert.True(inner.IsNested);
        // Once nested, a tween belongs to its sequence: it refuses new loops, and a second
        // sequence refuses to take it.
        Assert.Throws<InvalidOperationException>(() => inner.SetLoops(2));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(inner));
        // An endless tween has no end for the next item to follow, so Append rejects it.
        Assert.Throws<ArgumentException>(() => s.Append(Tween.To(new Box(), Box.Get, Box.SetValue, 1f, 1f).SetLoops(-1)));
        // One frame is enough to start the sequence, and from then on its timeline is closed.
        f.Frames(1);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(default(TweenHandle)));

        // Killing a nested tween by its own handle does nothing; only the kill of the sequence
        // ends it, and the box then keeps the value it had reached.
        inner.Kill();
        Assert.True(inner.IsActive);
        s.Kill();
        Assert.False(inner.IsActive);
        var value = box.Value;
        f.Run(1f);
        Assert.Equal(value, box.Value);
    }
}
