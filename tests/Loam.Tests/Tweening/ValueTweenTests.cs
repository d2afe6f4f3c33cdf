/*
 * Pins down how value tweens run: easing, when the start value is read, how ends are worked out,
 * and when callbacks fire. Each test makes tweens, steps the fixture's engine in frames of 0.1 s,
 * and compares the target with a value computed by hand. Box counts the writes made through its
 * setter, which shows when a tween touches its target and when it has stopped.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.Tweening;

namespace Loam.Tests.Tweening;

public class ValueTweenTests
{
    [Fact]
    public void FloatTweenFollowsTheDefaultOutQuadAndEndsExactlyOnItsEndValue()
    {
        var f = new TweenFixture();
        var box = new Box { Value = 2f };
        var completed = 0;
        var tween = Tween.To(box, Box.Get, Box.SetValue, 12f, 1f).OnComplete(() => completed++);

        // OutQuad at half time gives 1 - 0.5 * 0.5 = 0.75, so the value is 2 + 10 * 0.75 = 9.5.
        f.Run(0.5f);
        Assert.Equal(2f + 10f * 0.75f, box.Value, 4);
        Assert.True(tween.IsPlaying);

        f.Run(0.5f);
        Assert.Equal(12f, box.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);

        // A finished tween must leave its target alone: ten more frames may add neither a write
        // nor a second completion.
        var writes = box.Writes;
        f.Run(1f);
        Assert.Equal(writes, box.Writes);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void TheStartValueIsReadWhenTheTweenFirstPlaysNotWhenItIsMade()
    {
        var f = new TweenFixture();
        var box = new Box();
        Tween.To(box, Box.Get, Box.SetValue, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        f.Run(0.2f);
        // Assigning the field directly bypasses the setter, so Writes stays 0 unless the tween
        // writes during its delay. Play begins at 0.5 s from this 5, and at 1 s it is half way to
        // 10, at 7.5.
        box.Value = 5f;
        Assert.Equal(0, box.Writes);
        f.Run(0.8f);
        Assert.Equal(5f + 5f * 0.5f, box.Value, 4);
    }

    [Fact]
    public void ClosureTweensOfEveryValueTypeReachTheirEnds()
    {
        var f = new TweenFixture();
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var col = Color.Black;
        var q = Quaternion.Identity;
        var end = Angles.FromEuler(0, 90, 0);
        Tween.To(() => v2, v => v2 = v, new Vector2(4, -2), 1f).SetEase(Ease.Linear);
        Tween.To(() => v3, v => v3 = v, new Vector3(3, 3, 3), 1f).SetEase(Ease.Linear);
        Tween.To(() => col, v => col = v, new Color(1, 0.5f, 0, 0), 1f).SetEase(Ease.Linear);
        Tween.To(() => q, v => q = v, end, 1f).SetEase(Ease.Linear);

        f.Run(0.5f);
        Assert.Equal(new Vector2(2, -1), v2);
        Assert.Equal(new Vector3(2, 2, 2), v3);
        // Black starts with alpha 1, so half way to alpha 0 is 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), col);
        Assert.Equal(45f, Angles.ToEuler(q).Y, 3);

        f.Run(0.5f);
        Assert.Equal(new Vector2(4, -2), v2);
        Assert.Equal(new Vector3(3, 3, 3), v3);
        Assert.Equal(new Color(1, 0.5f, 0, 0), col);
        Assert.Equal(90f, Angles.ToEuler(q).Y, 3);
    }

    [Fact]
    public void FromWritesTheGivenStartAtOnceAndRelativeEndsAddToTheStart()
    {
        var f = new TweenFixture();
        var t = f.Object();
        t.LocalPosition = new Vector3(1, 1, 1);
        t.TweenLocalMove(new Vector3(1, 1, 1), 1f).From(new Vector3(0, 5, 0)).SetEase(Ease.Linear);
        Assert.Equal(new Vector3(0, 5, 0), t.LocalPosition);
        f.Run(1f);
        Assert.Equal(new Vector3(1, 1, 1), t.LocalPosition);

        var box = new Box { Value = 3f };
        // The relative end is 3 + 2 = 5; an absolute one would have stopped at 2.
        Tween.To(box, Box.Get, Box.SetValue, 2f, 1f).SetRelative();
        f.Run(1f);
        Assert.Equal(5f, box.Value);

        // The start must have the tween's own value type, and a mismatch throws at the call,
        // before any frame runs.
        Assert.Throws<ArgumentException>(() => Tween.To(box, Box.Get, Box.SetValue, 1f, 1f).From(Vector3.One));
    }

    [Fact]
    public void ZeroDurationTweenJumpsToItsEndOnTheNextPass()
    {
        var f = new TweenFixture();
        var box = new Box();
        var tween = Tween.To(box, Box.Get, Box.SetValue, 7f, 0f);
        // Even with no duration nothing is written while the tween is being made; the write comes
        // with the next frame.
        Assert.Equal(0f, box.Value);
        f.Frames(1);
        Assert.Equal(7f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void TweensMadeInsideACallbackStartOnTheNextPass()
    {
        var f = new TweenFixture();
        var box = new Box();
        TweenHandle inner = default;
        // The delay runs out in the first frame, and the tween made in its callback must not
        // advance in that same pass. Its elapsed time is therefore 0 after one frame and 0.1 s
        // after two.
        Tween.Delay(0.1f, () => inner = Tween.To(box, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.Linear));
        f.Frames(1);
        Assert.True(inner.IsActive);
        Assert.Equal(0f, inner.Elapsed);
        f.Frames(1);
        Assert.Equal(0.1f, box.Value, 4);
    }
}
