using System.Numerics;
using Loam.Tweening;

namespace Loam.Tests.Tweening;

public class AllocationTests
{
    private static readonly Action<Box> Done = static b => b.Writes = -1;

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
        for (var frame = 0; frame < 90; frame++) runner.Update(1f / 60f, 1f / 60f);
    }

    [Fact]
    public void StartingAndRunningTweensAndSequencesAllocatesNothingOnceThePoolsAreWarm()
    {
        var f = new TweenFixture();
        // The engine's runner, so the transform shortcuts land in it too; driven by hand to leave the engine out.
        var runner = f.Runner;
        runner.SetCapacity(400, 100);
        var boxes = new Box[100];
        for (var i = 0; i < boxes.Length; i++) boxes[i] = new Box();
        var transforms = new Loam.Scenes.Transform[50];
        for (var i = 0; i < transforms.Length; i++) transforms[i] = f.Object("t" + i);

        Play(runner, boxes, transforms);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(runner, boxes, transforms);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, runner.ActiveCount);
        Assert.Equal(400, runner.TweenCapacity);
    }
}
