/*
 * Tests how long tweens live in relation to what they depend on: their target object or component,
 * the engine that runs them, and code awaiting their end. Most tests use a TweenFixture, destroy
 * or finish something partway and check handles, tasks and values afterwards. The physics test
 * uses its own headless host with a collision component that starts the tween, and the last test
 * uses a runner without any engine.
 */
using Loam.Scenes;
using Loam.Tweening;

namespace Loam.Tests.Tweening;

public class LifetimeTests
{
    private sealed class Holder : Component
    {
        public float Value;
    }

    /// <summary>Starts a tween when it is hit: on an engine that had none yet, the tween runner is made mid-step.</summary>
    private sealed class TweenOnHit : Component, ICollisionHandler
    {
        public TweenHandle Tweened;

        public void OnCollisionEnter(Component other)
        {
            // Contacts during a running tween are ignored. A hit after it has ended starts another
            // tween towards 2, which leaves the final scale as it was.
            if (!Tweened.IsActive) Tweened = Transform.TweenScale(2f, 0.5f);
        }
    }

    [Fact]
    public void TheFirstTweenOfARunMayStartInsideAPhysicsStep()
    {
        var host = new Hosting.HeadlessHost(0.02f);
        var scene = new Scene("first tween");
        host.Engine.SetActiveScene(scene);
        var floor = scene.CreateObject("Floor");
        // The floor is 1 high and centred at -0.5, so its top is at 0; the ball's lowest point
        // starts at 0.75 and has to fall that far before the tween begins.
        floor.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        floor.AddComponent<Loam.Physics.BoxCollider>().Size = new System.Numerics.Vector3(10, 1, 10);
        var ball = scene.CreateObject("Ball");
        ball.Transform.Position = new System.Numerics.Vector3(0, 1, 0);
        ball.AddComponent<Loam.Physics.SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Loam.Physics.Rigidbody>();
        var hit = ball.AddComponent<TweenOnHit>();

        host.RunSeconds(1f);
        // Passes whether the tween is still running or already done after the first second, so the
        // test does not depend on the exact moment of impact.
        Assert.True(hit.Tweened.IsActive || ball.Transform.LocalScale.X > 1f);
        host.RunSeconds(1f);
        Assert.Equal(2f, ball.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void TweensOfADestroyedObjectAreKilledWithoutThrowing()
    {
        var f = new TweenFixture();
        var t = f.Object();
        var move = t.TweenLocalMoveY(5f, 1f);
        var task = move.AsTask();
        var inSequence = f.Object("child");
        // The first child's target stays alive and the second's is destroyed before its turn, so
        // the sequence has to get past a child it can no longer move.
        var sequence = Tween.Sequence().Append(inSequence.TweenScale(2f, 1f)).Append(t.TweenScale(2f, 1f));
        f.Run(0.2f);

        Scene.Destroy(t.SceneObject);
        // The first frame carries out the destruction, and the second lets the runner notice it
        // and kill the tween.
        f.Frames(1);
        Assert.True(t.SceneObject.IsDestroyed);
        f.Frames(1);
        Assert.False(move.IsActive);
        // Losing the target counts as a normal end for whoever waits: the task is neither
        // cancelled nor faulted.
        Assert.True(task.IsCompletedSuccessfully);
        // The sequence keeps its clock and drives what is still alive.
        Assert.True(sequence.IsPlaying);
        f.Run(2f);
        Assert.False(sequence.IsActive);
        Assert.Equal(2f, inSequence.LocalScale.X);
    }

    [Fact]
    public void StateTweensAndDelayedCallsOfADestroyedComponentAreDropped()
    {
        var f = new TweenFixture();
        var holder = f.Object().SceneObject.AddComponent<Holder>();
        var calls = 0;
        var tween = Tween.To(holder, static h => h.Value, static (h, v) => h.Value = v, 1f, 1f);
        // Passing the holder ties the call to it. The call is due at 0.5 but the holder is
        // destroyed at 0.2, so it must not fire, even though the object the component sat on was
        // not destroyed.
        Tween.Delay(0.5f, holder, _ => calls++);
        f.Run(0.2f);
        Scene.Destroy(holder);
        f.Run(1f);
        Assert.False(tween.IsActive);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void CompletionTaskFinishesOnCompleteOrKillAndAwaitsInline()
    {
        var f = new TweenFixture();
        var a = Tween.To(new Box(), Box.Get, Box.SetValue, 1f, 1f);
        var b = Tween.To(new Box(), Box.Get, Box.SetValue, 1f, 1f);
        var sequence = Tween.Sequence().AppendInterval(0.5f);
        var taskA = a.AsTask();
        var taskB = b.AsTask();
        var taskSequence = sequence.AsTask();
        // Asking again while the tween runs gives the same task, so several waiters share one.
        Assert.Same(taskA, a.AsTask());

        var order = new List<string>();
        async Task Await()
        {
            await taskSequence;
            order.Add("after sequence");
        }
        var awaiting = Await();

        f.Run(0.5f);
        Assert.True(taskSequence.IsCompleted);
        // The code after the await has already run when Run returns, because the continuation is
        // executed inside the update that ends the sequence.
        Assert.True(awaiting.IsCompleted);
        Assert.Equal(["after sequence"], order);
        Assert.False(taskA.IsCompleted);
        b.Kill();
        Assert.True(taskB.IsCompletedSuccessfully);
        f.Run(0.5f);
        Assert.True(taskA.IsCompletedSuccessfully);
        // An ended or default handle gives a completed task, so awaiting it late does not hang.
        Assert.True(a.AsTask().IsCompleted);
        Assert.True(default(TweenHandle).AsTask().IsCompleted);
    }

    [Fact]
    public void TweensFollowTheEngineTheirTargetBelongsTo()
    {
        var first = new TweenFixture();
        var t = first.Object();
        // Created after the target, so a tween that simply went to the newest engine would land
        // here; the counts show that it goes to the first fixture's runner.
        var second = new TweenFixture();
        t.TweenLocalMoveX(1f, 0.5f);
        Assert.Equal(1, first.Runner.ActiveCount);
        Assert.Equal(0, second.Runner.ActiveCount);
        first.Run(0.5f);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void AHandUpdatedRunnerNeedsNoEngine()
    {
        var runner = new TweenRunner(8, 2);
        var box = new Box();
        var done = false;
        runner.Sequence().Append(runner.To(box, Box.Get, Box.SetValue, 1f, 1f)).OnComplete(() => done = true);
        // Updates with zero time must neither move the value nor finish the sequence.
        for (var i = 0; i < 10; i++) runner.Update(0f, 0f);
        Assert.Equal(0f, box.Value);
        // Four steps of 0.25 in the first argument complete the one second tween; the second
        // argument stays 0, so this tween does not depend on it.
        for (var i = 0; i < 4; i++) runner.Update(0.25f, 0f);
        Assert.Equal(1f, box.Value);
        Assert.True(done);
    }
}
