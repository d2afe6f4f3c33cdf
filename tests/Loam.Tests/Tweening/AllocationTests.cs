/*
 * Verifies that tweens, sequences and delayed calls allocate no managed memory once their pools
 * are warm. Each test runs its workload once to warm up, then repeats it between two readings of
 * the current thread's allocation counter and keeps the smallest difference. Play lets animations
 * run to their end, while EndEveryWay cuts them short through handles, targets and KillAll. The
 * runners are updated by hand on the test's thread, which is the thread the counter measures.
 */
using System.Numerics;
using Loam.Tweening;

namespace Loam.Tests.Tweening;

public class AllocationTests
{
    /// <summary>
    /// Kept in a static field and captures nothing, so passing it as a callback creates no delegate
    /// or closure that would show up in the measurement. The box comes in as an argument instead.
    /// </summary>
    private static readonly Action<Box> Done = static b => b.Writes = -1;

    /// <summary>
    /// Needs at least as many boxes as transforms, since sequence i reports to boxes[i].
    /// </summary>
    private static void Play(TweenRunner runner, Box[] boxes, Loam.Scenes.Transform[] transforms)
    {
        for (var i = 0; i < boxes.Length; i++)
            runner.To(boxes[i], Box.Get, Box.SetValue, 1f, 0.5f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(boxes[i], Done);
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            runner.Sequence()
                .Append(t.TweenLocalMove(Vector3.One, 0.2f))
                .Join(t.TweenShakeScale(0.2f, 0.1f))
                .AppendInterval(0.1f)
                .AppendCallback(boxes[i], Done)
                .Append(t.TweenLocalRotateBy(new Vector3(0, 90, 0), 0.2f))
                .SetLoops(2, LoopType.Yoyo);
        }
        runner.Delay(0.3f, boxes[0], Done, unscaled: true);
        // 90 frames of 1/60 make 1.5 seconds. The box tweens need 0.1 + 0.5 = 0.6 and the
        // sequences 2 * (0.2 + 0.1 + 0.2) = 1, so nothing is left active for the next round.
        for (var frame = 0; frame < 90; frame++) runner.Update(1f / 60f, 1f / 60f);
    }

    [Fact]
    public void StartingAndRunningTweensAndSequencesAllocatesNothingOnceThePoolsAreWarm()
    {
        var f = new TweenFixture();
        // The engine's runner, so the transform shortcuts land in it too; driven by hand to leave the engine out.
        var runner = f.Runner;
        // Room for the 100 box tweens and the 150 tweens in the 50 sequences. The capacity check
        // at the end shows that the pool did not have to grow.
        runner.SetCapacity(400, 100);
        var boxes = new Box[100];
        for (var i = 0; i < boxes.Length; i++) boxes[i] = new Box();
        var transforms = new Loam.Scenes.Transform[50];
        for (var i = 0; i < transforms.Length; i++) transforms[i] = f.Object("t" + i);

        Play(runner, boxes, transforms);

        // Code still being compiled in a busy parallel run allocates on this thread; take the cleanest round.
        var allocated = long.MaxValue;
        // One round without allocations is proof enough, so the loop stops there; otherwise the
        // minimum of five rounds counts.
        for (var round = 0; round < 5 && allocated != 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Play(runner, boxes, transforms);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.Equal(0, runner.ActiveCount);
        Assert.Equal(400, runner.TweenCapacity);
    }

    /// <summary>Ends tweens every way there is, before and after they start, and hands their storage out again.</summary>
    private static void EndEveryWay(TweenRunner runner, Box[] boxes, TweenHandle[] handles)
    {
        // Starts one tween per box, and the index ranges below then end them in different ways:
        // 0-19 are killed, 20-39 completed, 40-59 killed with completion and 60-79 ended by
        // target. 80-89 are killed and restarted, and 90-99 are left for KillAll.
        for (var i = 0; i < boxes.Length; i++)
            handles[i] = runner.To(boxes[i], Box.Get, Box.SetValue, 1f, 1f).SetLoops(i % 3 == 0 ? 2 : 1, LoopType.Yoyo).OnKill(boxes[i], Done);
        for (var i = 0; i < 10; i++)
            runner.Sequence().Append(runner.To(boxes[i], Box.Get, Box.SetValue, 2f, 0.5f)).AppendCallback(boxes[i], Done).SetTarget(boxes[i]);
        runner.Update(0.1f, 0.1f);
        for (var i = 0; i < 20; i++) handles[i].Kill();
        for (var i = 20; i < 40; i++) handles[i].Complete();
        for (var i = 40; i < 60; i++) handles[i].Kill(complete: true);
        // The handles' own tweens on these boxes were killed above, so this call is left with the
        // sequences that have the boxes as targets.
        for (var i = 0; i < 10; i++) runner.Complete(boxes[i]);
        for (var i = 60; i < 80; i++) runner.Kill(boxes[i], complete: i % 2 == 0);
        Assert.True(runner.IsTweening(boxes[90]));
        // Killed between frames and started again at once.
        for (var i = 80; i < 90; i++) runner.Kill(boxes[i]);
        for (var i = 80; i < 90; i++) handles[i] = runner.To(boxes[i], Box.Get, Box.SetValue, 0f, 1f).OnKill(boxes[i], Done);
        runner.KillAll(complete: true);
        runner.Update(0.1f, 0.1f);
    }

    [Fact]
    public void KillingCompletingAndReusingTweensAllocatesNothing()
    {
        var runner = new TweenRunner(150, 20);
        var boxes = new Box[100];
        for (var i = 0; i < boxes.Length; i++) boxes[i] = new Box();
        var handles = new TweenHandle[boxes.Length];
        EndEveryWay(runner, boxes, handles);

        // The first rounds may still compile (tiered code allocates on this thread); take the cleanest round.
        var allocated = long.MaxValue;
        for (var round = 0; round < 3 && allocated != 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            EndEveryWay(runner, boxes, handles);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.Equal(0, runner.ActiveCount);
        // A round starts 100 tweens, 10 more inside sequences and 10 restarts, 120 in total, which
        // fits in 150 without growing.
        Assert.Equal((150, 20), (runner.TweenCapacity, runner.SequenceCapacity));
        // Done as kill callback must have had the last word on each box: a setter call after it
        // would be a move after the end.
        Assert.All(boxes, b => Assert.Equal(-1, b.Writes));
    }
}
