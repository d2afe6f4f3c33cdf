/*
 * Covers what can interfere with a running tween: kill, complete, pause, stale handles, calls by
 * target, callbacks that act on the runner, and pools that grow. Most tests start tweens on Box
 * objects through the static Tween entry points, advance time with a TweenFixture and compare
 * values and callback logs. Where pool size or exact frame times matter, a TweenRunner is created
 * and updated by hand. Check holds the shared body of the target-change cases and runs twice for
 * each, before and after the runner has been asked about a target.
 */
using System.Numerics;
using Loam.Tweening;

namespace Loam.Tests.Tweening;

public class ControlTests
{
    [Fact]
    public void KillStopsWhereItStandsAndCompleteJumpsToTheEnd()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        var a = new Box();
        var b = new Box();
        // The linear tween stands at 10 * 0.3 = 3 when killed and logs no completion. The other is
        // still in its 5 second delay, so completing it must first raise the start callback it has
        // not had, then complete, then kill.
        var killed = Tween.To(a, Box.Get, Box.SetValue, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        var completed = Tween.To(b, Box.Get, Box.SetValue, 10f, 1f).SetDelay(5f)
            .OnStart(() => log.Add("b start")).OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b kill"));
        f.Run(0.3f);

        killed.Kill();
        completed.Kill(complete: true);
        Assert.Equal(3f, a.Value, 4);
        Assert.Equal(10f, b.Value);
        Assert.Equal(["a kill", "b start", "b complete", "b kill"], log);
        Assert.False(killed.IsActive);
        Assert.False(completed.IsPlaying);

        // Both handles have ended, so these calls must change neither the value nor the log, which
        // stays at four entries.
        killed.Kill(complete: true);
        completed.Complete();
        f.Run(1f);
        Assert.Equal(3f, a.Value, 4);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void KillByTargetEndsOnlyThatTargetsTweens()
    {
        var f = new TweenFixture();
        var tree = f.Object("tree");
        var trunk = f.Object("trunk");
        tree.TweenLocalMoveY(5f, 1f);
        tree.TweenScale(2f, 1f);
        var kept = trunk.TweenScale(3f, 1f);
        var box = new Box();
        Tween.To(box, Box.Get, Box.SetValue, 1f, 1f);
        Tween.Sequence().AppendInterval(1f).SetTarget(tree);
        f.Frames(1);

        Assert.True(Tween.IsTweening(tree));
        // The count is two transform tweens plus the sequence, which belongs to the tree only
        // through SetTarget. The trunk and box tweens stay.
        Assert.Equal(3, tree.KillTweens());
        Assert.False(Tween.IsTweening(tree));
        Assert.True(kept.IsPlaying);
        Assert.Equal(1, Tween.Kill(box, complete: true));
        Assert.Equal(1f, box.Value);
        // Complete by target returns how many it ended, and the trunk has the final scale at once,
        // without another frame.
        Assert.Equal(1, Tween.Complete(trunk));
        Assert.Equal(new Vector3(3f), trunk.LocalScale);
        Assert.Equal(0, f.Runner.ActiveCount);
    }

    [Fact]
    public void PausedTweensHoldTheirValueAndResume()
    {
        var f = new TweenFixture();
        var box = new Box();
        var tween = Tween.To(box, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.Linear);
        f.Run(0.2f);
        tween.Pause();
        f.Run(1f);
        // A paused tween is still active but counts as neither playing nor tweening, so IsTweening
        // cannot tell a paused target from an idle one.
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0.2f, box.Value, 4);
        Assert.False(Tween.IsTweening(box));
        tween.Play();
        f.Run(0.3f);
        // The second spent in pause does not count: 0.2 before it and 0.3 after it give 0.5.
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void AnOldHandleDoesNotReachTheTweenThatReusesItsStorage()
    {
        var f = new TweenFixture();
        var first = Tween.To(new Box(), Box.Get, Box.SetValue, 1f, 0.1f);
        // Two frames are enough to end the 0.1 second tween, so that its storage is free for the
        // second one.
        f.Frames(2);
        Assert.False(first.IsActive);
        var box = new Box();
        var second = Tween.To(box, Box.Get, Box.SetValue, 1f, 1f);
        Assert.NotEqual(first, second);
        first.Kill();
        // Setters on an ended handle do nothing but can still be chained. If they reached the
        // reused storage, the second tween would be paused here and fail the next check.
        first.SetEase(Ease.InBounce).SetLoops(3).Pause();
        Assert.True(second.IsPlaying);
        f.Run(1f);
        Assert.Equal(1f, box.Value);
        // A default handle refers to no tween; its setters accept the call and return the default
        // handle again.
        Assert.Equal(default, default(TweenHandle).SetDelay(1f));
    }

    [Fact]
    public void CallbacksMayKillOrStartTweensWhileThePassRuns()
    {
        var f = new TweenFixture();
        var a = new Box();
        var b = new Box();
        // Declared before the callback that captures it and assigned after; the lambda reads the
        // variable when it runs, so it sees the real handle by the first update.
        TweenHandle other = default;
        var self = Tween.To(a, Box.Get, Box.SetValue, 1f, 1f).OnUpdate(() =>
        {
            // The first update of a kills the other tween before it has moved, which is why b is
            // still 0 at the end. Later calls hit an ended handle and do nothing.
            other.Kill();
            if (a.Value > 0.5f) Tween.Kill(a);
        });
        other = Tween.To(b, Box.Get, Box.SetValue, 1f, 1f);
        var chained = 0;
        // The completion callback starts a new tween during the pass. Both last 0.1 seconds, so
        // the second one also finishes within the run and counts once.
        Tween.To(new Box(), Box.Get, Box.SetValue, 1f, 0.1f).OnComplete(() =>
            Tween.To(new Box(), Box.Get, Box.SetValue, 1f, 0.1f).OnComplete(() => chained++));
        f.Run(1f);
        Assert.False(self.IsActive);
        Assert.False(other.IsActive);
        Assert.Equal(0f, b.Value);
        Assert.InRange(a.Value, 0.5f, 0.8f);
        Assert.Equal(1, chained);
        Assert.Equal(0, f.Runner.ActiveCount);
    }

    /// <summary>
    /// Tweens live in arrays that a pool running dry grows: a getter, setter or callback that starts tweens in the
    /// middle of a move must not leave the move writing to the storage it had before the growth.
    /// </summary>
    [Theory]
    [InlineData("getter")]
    [InlineData("setter")]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("sequence callback")]
    public void StorageThatGrowsDuringAMoveKeepsEveryTweenOnItsCourse(string where)
    {
        // Room for four tweens and one sequence, so the 200 started by Grow are certain to force
        // new arrays in the middle of the move.
        var runner = new TweenRunner(4, 1);
        var grown = false;
        var started = new List<Box>();
        void Grow()
        {
            // The setter and update hooks fire on each move; the flag limits the burst to the
            // first one.
            if (grown) return;
            grown = true;
            for (var i = 0; i < 200; i++)
            {
                var b = new Box();
                started.Add(b);
                runner.To(b, Box.Get, Box.SetValue, 2f, 0.5f).SetEase(Ease.Linear).SetLoops(2).OnComplete(b, static x => x.Writes = -1);
            }
        }
        // Starts at -1 rather than 0 so that a lost or misplaced start value shows in the result.
        var box = new Box { Value = -1f };
        var before = new Box();
        var after = new Box();
        var log = new List<string>();
        runner.To(before, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.Linear);
        // Getter and setter cases wrap the accessors themselves; the other cases use plain
        // accessors and attach Grow as a callback further down.
        var tween = where switch
        {
            "getter" => runner.To(box, b => { Grow(); return b.Value; }, Box.SetValue, 1f, 1f),
            "setter" => runner.To(box, Box.Get, (b, v) => { Grow(); b.Value = v; }, 1f, 1f),
            _ => runner.To(box, Box.Get, Box.SetValue, 1f, 1f),
        };
        tween.SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(() => log.Add("complete"));
        if (where == "start") tween.OnStart(Grow);
        if (where == "update") tween.OnUpdate(Grow);
        if (where == "sequence callback")
        {
            // Grow and the child both sit at 0.25 on the sequence's timeline, so the pool grows
            // while the sequence is at the point of starting its child. The child then has the
            // same timing as the delayed tween in the other cases.
            var child = runner.To(after, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.Linear);
            runner.Sequence().InsertCallback(0.25f, Grow).Insert(0.25f, child).OnComplete(() => log.Add("sequence"));
        }
        else runner.To(after, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);

        // Steps of 0.25 are exact in binary, which lets the checks below compare floats without a
        // tolerance.
        for (var frame = 0; frame < 3; frame++) runner.Update(0.25f, 0.25f);

        Assert.True(grown);
        // After 0.75 seconds the first tween is at 0.75. The other two lost 0.25 to their delay
        // and are halfway: -1 + 2 * 0.5 = 0 and 0.5.
        Assert.Equal((0.75f, 0f, 0.5f), (before.Value, box.Value, after.Value));
        // Elapsed includes the delay, so it reads 0.75 and not 0.5.
        Assert.Equal(0.75f, tween.Elapsed);
        for (var frame = 0; frame < 8; frame++) runner.Update(0.25f, 0.25f);
        Assert.Equal((1f, 1f, 1f), (before.Value, box.Value, after.Value));
        // The tween and the sequence both end at 0.25 + 1 = 1.25; the tween was started first and
        // reports first.
        Assert.Equal(where == "sequence callback" ? ["complete", "sequence"] : ["complete"], log);
        Assert.All(started, b => Assert.Equal((2f, -1), (b.Value, b.Writes)));
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void CompletingATweenFromItsOwnCallbacksEndsItOnce()
    {
        // Before the guard this recursed until the stack overflowed: completing moves the tween, which raises
        // OnUpdate, which completed again.
        var f = new TweenFixture();
        var a = new Box();
        var completes = 0;
        var kills = 0;
        TweenHandle h = default;
        // The first update completes the tween from inside its own move, and the completion
        // callback then asks for a completing kill. Each request arrives while the tween is
        // already ending, so completion and kill must still be counted once.
        h = Tween.To(a, Box.Get, Box.SetValue, 1f, 1f)
            .OnUpdate(() => h.Complete())
            .OnComplete(() => { completes++; h.Kill(complete: true); })
            .OnKill(() => kills++);
        f.Frames(3);
        Assert.Equal((1f, 1, 1), (a.Value, completes, kills));
        Assert.False(h.IsActive);
        Assert.Equal(0, f.Runner.ActiveCount);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndKillsOnlyItsOwnTween()
    {
        var f = new TweenFixture();
        var errors = new List<string>();
        // The log is shared with tests running alongside; keep only this test's entries.
        using var sink = Log.AddSink((level, message) => { if (level == LogLevel.Error && message.Contains("broken")) errors.Add(message); });
        var good = new Box();
        var bad = Tween.To(new Box(), Box.Get, Box.SetValue, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("broken"));
        Tween.To(good, Box.Get, Box.SetValue, 1f, 1f);
        f.Run(1f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, good.Value);
        // One entry although the run lasts many frames: the tween is killed at the first exception
        // and its callback does not run again.
        Assert.Single(errors);
        Assert.Contains("broken", errors[0]);
    }

    [Fact]
    public void PoolsGrowPastTheirCapacityWithAWarning()
    {
        var f = new TweenFixture();
        f.Runner.SetCapacity(500, 200);
        Assert.Equal(500, f.Runner.TweenCapacity);
        Assert.Equal(200, f.Runner.SequenceCapacity);
        var warnings = new List<string>();
        // The text filter includes the capacity of 500, which keeps warnings from runners of other
        // sizes out of the count.
        using var sink = Log.AddSink((level, message) => { if (level == LogLevel.Warning && message.Contains("More than 500 tweens")) warnings.Add(message); });
        for (var i = 0; i < 502; i++) Tween.To(new Box(), Box.Get, Box.SetValue, 1f, 1f);
        // Two tweens over the limit give a capacity of 502, yet the warning appears once and not
        // once per extra tween.
        Assert.Equal(502, f.Runner.TweenCapacity);
        Assert.Single(warnings);
        f.Run(1f);
        Assert.Equal(0, f.Runner.ActiveCount);
    }

    /// <summary>
    /// Kill by target finds a target's tweens through the target itself, so it must follow every change of target:
    /// a tween given another target, a storage reused for another target, a tween killed by a callback of the same
    /// kill, a tween started by such a callback (not served by the call that was running).
    /// </summary>
    [Theory]
    [InlineData("retargeted")]
    [InlineData("reused")]
    [InlineData("killed by a callback")]
    [InlineData("started by a callback")]
    public void KillByTargetFollowsChangesOfTarget(string change)
    {
        // The runner chains tweens by target from the first question by target on: before and after that.
        Check(change, askedBefore: false);
        Check(change, askedBefore: true);
    }

    private static void Check(string change, bool askedBefore)
    {
        var f = new TweenFixture();
        // Asking about a box that has no tweens is enough to switch the runner to chaining by
        // target, without touching a or b.
        if (askedBefore) Assert.False(f.Runner.IsTweening(new Box()));
        var a = new Box();
        var b = new Box();
        var first = f.Runner.Delay(5f, static () => { }).SetTarget(a);
        var second = f.Runner.Delay(5f, static () => { }).SetTarget(a);
        TweenHandle late = default;
        // Both tweens belong to a at first; the cases lower this number when one of them leaves a
        // or is ended by something other than the counted kill.
        var expected = 2;
        switch (change)
        {
            case "retargeted":
                second.SetTarget(b);
                expected = 1;
                break;
            case "reused":
                first.Kill();
                f.Frames(1);
                // The freed storage comes back for b; a keeps only the second tween.
                f.Runner.Delay(5f, static () => { }).SetTarget(b);
                expected = 1;
                break;
            case "killed by a callback":
                // Killing the first ends the second from its callback, so the second is already
                // gone when its turn comes and is not counted.
                first.OnKill(() => second.Kill());
                expected = 1;
                break;
            case "started by a callback":
                // The new tween appears while a's tweens are being killed. The running call still
                // returns 2, and the second Kill below finds the late one and returns 1.
                first.OnKill(() => late = f.Runner.Delay(5f, static () => { }).SetTarget(a));
                break;
        }

        Assert.Equal(expected, f.Runner.Kill(a));
        Assert.False(first.IsActive);
        // The second tween survives only where it was handed to b before the kill.
        Assert.Equal(change == "retargeted", second.IsActive);
        Assert.Equal(change == "started by a callback" ? 1 : 0, f.Runner.Kill(a));
        Assert.Equal(change is "retargeted" or "reused", f.Runner.IsTweening(b));
        Assert.False(late.IsActive);
    }

    [Fact]
    public void KillingAndStartingBetweenFramesReusesTheKilledTweens()
    {
        var f = new TweenFixture();
        var capacity = f.Runner.TweenCapacity;
        var kept = new Box();
        f.Runner.To(kept, Box.Get, Box.SetValue, 1f, 10f);
        var box = new Box();
        // No frame passes inside the loop, so a killed tween's storage must be available again at
        // once. If it were freed only by an update, 1000 starts would outgrow the capacity. The
        // first Kill finds nothing to end.
        for (var i = 0; i < 1000; i++)
        {
            f.Runner.Kill(box);
            f.Runner.To(box, Box.Get, Box.SetValue, 1f, 1f).SetEase(Ease.Linear);
        }
        Assert.Equal(capacity, f.Runner.TweenCapacity);
        f.Run(0.5f);
        Assert.Equal(0.5f, box.Value, 3);
        Assert.True(f.Runner.IsTweening(kept));
        // What remains is the long tween on kept and the last one started on box.
        Assert.Equal(2, f.Runner.ActiveCount);
    }
}
