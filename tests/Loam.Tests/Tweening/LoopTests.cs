/*
 * Checks how many cycles a looped tween plays, which value it shows where one cycle meets the
 * next, and when it completes. Each test starts a tween on a Box under quarter-second frames and
 * compares the values it leaves frame by frame or at the end.
 */
using Loam.Tweening;

namespace Loam.Tests.Tweening;

public class LoopTests
{
    private static List<float> Sample(TweenFixture f, Box box, int frames)
    {
        var values = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            f.Frames(1);
            // 0.25 squared is 0.0625, a tie at three digits: rounding away from zero gives 0.063,
            // where the default rounding to even would give 0.062.
            values.Add(MathF.Round(box.Value, 3, MidpointRounding.AwayFromZero));
        }
        return values;
    }

    [Fact]
    public void RestartLoopsBeginEachCycleFromTheStartValue()
    {
        var f = new TweenFixture(frameSeconds: 0.25f);
        var box = new Box();
        var steps = 0;
        var tween = Tween.To(box, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.Linear).SetLoops(2).OnStepComplete(() => steps++);
        // The fourth frame falls on the seam and already shows the next cycle's 0; the second
        // cycle has no successor, so it stays on 1.
        Assert.Equal([0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f], Sample(f, box, 9));
        Assert.Equal(2, steps);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void YoyoLoopsRetraceTheForwardCycleIncludingItsEase()
    {
        var f = new TweenFixture(frameSeconds: 0.25f);
        var box = new Box();
        Tween.To(box, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.InQuad).SetLoops(3, LoopType.Yoyo);
        Assert.Equal([0.063f, 0.25f, 0.563f, 1f, 0.563f, 0.25f, 0.063f, 0f, 0.063f, 0.25f, 0.563f, 1f, 1f], Sample(f, box, 13));
    }

    [Fact]
    public void EvenYoyoCountEndsBackOnTheStart()
    {
        var f = new TweenFixture(frameSeconds: 0.25f);
        var box = new Box { Value = 3f };
        var done = false;
        Tween.To(box, Box.Get, Box.SetValue, 5f, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);
        f.Frames(4);
        Assert.True(done);
        Assert.Equal(3f, box.Value);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteAndTheDelayComesOnlyOnce()
    {
        var f = new TweenFixture(frameSeconds: 0.25f);
        var box = new Box();
        var completed = false;
        var tween = Tween.To(box, Box.Get, Box.SetValue, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).SetDelay(0.5f).OnComplete(() => completed = true);
        // Two frames of delay, then each 0.5 s cycle gives 0.5 and the seam's 0, with no second
        // wait.
        Assert.Equal([0f, 0f, 0.5f, 0f, 0.5f, 0f, 0.5f], Sample(f, box, 7));
        f.Run(100f);
        Assert.True(tween.IsPlaying);
        Assert.False(completed);
        // Completing by hand still takes an endless tween to its end value and raises the
        // callback.
        tween.Complete();
        Assert.True(completed);
        Assert.Equal(1f, box.Value);
    }
}
