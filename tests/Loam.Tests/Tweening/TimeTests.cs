/*
 * Checks which clock tweens, delayed calls and sequences follow: the scaled one, which TimeScale
 * slows or stops, or the unscaled one. Linear eases make each value equal to the time its tween
 * has seen, so the expected numbers are sums of elapsed seconds.
 */
using Loam.Tweening;

namespace Loam.Tests.Tweening;

public class TimeTests
{
    [Fact]
    public void UnderTimeScaleZeroOnlyUnscaledTweensAndCallsMove()
    {
        var f = new TweenFixture();
        var scaled = new Box();
        var unscaled = new Box();
        var calls = new List<string>();
        Tween.To(scaled, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(unscaled, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        Tween.Delay(0.5f, () => calls.Add("scaled"));
        Tween.Delay(0.5f, () => calls.Add("unscaled"), unscaled: true);
        var sequence = Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => calls.Add("sequence")).SetUnscaled();

        f.Time.TimeScale = 0f;
        f.Run(1f);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(1f, unscaled.Value);
        // Both unscaled calls fall due at 0.5 s and run in the order they were created.
        Assert.Equal(["unscaled", "sequence"], calls);
        Assert.False(sequence.IsActive);

        f.Time.TimeScale = 2f;
        f.Run(0.3f);
        // 0.3 s at double speed is 0.6 s of scaled time, which also carries the scaled delay past
        // its 0.5 s.
        Assert.Equal(0.6f, scaled.Value, 4);
        Assert.Equal(["unscaled", "sequence", "scaled"], calls);
    }

    [Fact]
    public void ATweenCanChangeItsClockAfterItStarted()
    {
        var f = new TweenFixture();
        var box = new Box();
        var tween = Tween.To(box, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.Linear);
        f.Run(0.2f);
        f.Time.TimeScale = 0f;
        tween.SetUnscaled();
        f.Run(0.3f);
        // 0.2 s on the scaled clock plus 0.3 s on the unscaled one: switching keeps the time
        // already played.
        Assert.Equal(0.5f, box.Value, 4);
        tween.SetUnscaled(false);
        f.Run(0.3f);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void TheRunnerDefaultsDecideTheClockAndEaseOfNewTweens()
    {
        var f = new TweenFixture();
        // Set before the tween is created. With TimeScale at 0, the value 0.5 after half a second
        // needs both defaults to have been taken up.
        f.Runner.DefaultUnscaled = true;
        f.Runner.DefaultEase = Ease.Linear;
        var box = new Box();
        Tween.To(box, Box.Get, Box.SetValue, 1f, 1f);
        f.Time.TimeScale = 0f;
        f.Run(0.5f);
        Assert.Equal(0.5f, box.Value, 4);
    }
}
