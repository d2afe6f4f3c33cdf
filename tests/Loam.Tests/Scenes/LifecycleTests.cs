/*
 * Tests the order and timing of component callbacks, destruction, cloning and routines, using a
 * headless host whose frames advance only when a test steps it. Small behaviours record what
 * reaches them in a log or a list of frame numbers, and the tests compare that with the exact
 * expected sequence. Most tests start from the Running helper, where the scene is already active,
 * so components wake as they are added; tests about scene start fill the scene first and activate
 * it afterwards. Frames last 0.02 s, which is what turns waits in seconds into the expected frame
 * numbers.
 */
using System.Collections;
using Loam.Hosting;
using Loam.Scenes;

namespace Loam.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Writes one entry per callback, in the form id:event. Recorders given the same Log list show
    /// how calls to different components interleave; with the default Id an entry is just the
    /// event, such as :awake.
    /// </summary>
    internal sealed class Recorder : Behaviour, IStart, IUpdate, IFixedUpdate, ILateUpdate
    {
        public List<string> Log = new();
        public string Id = "";
        protected internal override void Awake() => Log.Add(Id + ":awake");
        protected internal override void OnEnable() => Log.Add(Id + ":enable");
        public void Start() => Log.Add(Id + ":start");
        public void Update() => Log.Add(Id + ":update");
        public void FixedUpdate() => Log.Add(Id + ":fixed");
        public void LateUpdate() => Log.Add(Id + ":late");
        /// <summary>
        /// The base call comes first, so whatever the base class does on disabling still happens
        /// for a recorder.
        /// </summary>
        protected internal override void OnDisable() { base.OnDisable(); Log.Add(Id + ":disable"); }
        protected internal override void OnDestroy() => Log.Add(Id + ":destroy");
    }

    /// <summary>
    /// Activates the scene while it is still empty. Components added to it later on active objects
    /// therefore get Awake and OnEnable inside AddComponent, before any step.
    /// </summary>
    private static (HeadlessHost host, Scene scene) Running()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var scene = new Scene("test");
        host.Engine.SetActiveScene(scene);
        return (host, scene);
    }

    [Fact]
    public void SceneStartCreatesAllThenEnablesAllThenRunsPhasesInOrder()
    {
        // The scene is filled before it becomes active, so nothing has woken yet and
        // SetActiveScene handles both recorders together. The shared list shows that both awakes
        // come before either enable.
        var log = new List<string>();
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var scene = new Scene("s");
        var a = scene.CreateObject("a");
        var r1 = new Recorder { Log = log, Id = "1" };
        var r2 = new Recorder { Log = log, Id = "2" };
        a.AddComponent(r1);
        scene.CreateObject("b").AddComponent(r2);
        host.Engine.SetActiveScene(scene);
        Assert.Equal(["1:awake", "2:awake", "1:enable", "2:enable"], log);
        log.Clear();
        host.Step();
        // Start waits for the first step. After it each phase runs over both components before the
        // next phase begins, with one fixed step in a 0.02 s frame.
        Assert.Equal(["1:start", "2:start", "1:fixed", "2:fixed", "1:update", "2:update", "1:late", "2:late"], log);
    }

    [Fact]
    public void InactiveObjectsGetNoCallsAndWakeWhenActivated()
    {
        var (host, scene) = Running();
        var parent = scene.CreateObject("p");
        var child = scene.CreateObject("c", parent.Transform);
        // Only the parent is switched off. The child keeps ActiveSelf true but is inactive through
        // the hierarchy, so even Awake is held back when the recorder is added.
        parent.SetActive(false);
        var r = child.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(r.Log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        // Awake and OnEnable run inside SetActive, before any step; Start and Update need the next
        // frame.
        Assert.Equal([":awake", ":enable"], r.Log);
        host.Step();
        Assert.Contains(":start", r.Log);
        Assert.Contains(":update", r.Log);
        r.Log.Clear();
        r.Enabled = false;
        host.Step();
        // The disable is logged at once and the step adds nothing, so a disabled component gets no
        // update, fixed or late call.
        Assert.Equal([":disable"], r.Log);
    }

    [Fact]
    public void AComponentDisabledBeforeItsFirstFrameStartsInTurnOnceEnabledAgain()
    {
        var (host, scene) = Running();
        var log = new List<string>();
        var early = new Recorder { Log = log, Id = "early" };
        scene.CreateObject("e").AddComponent(early);
        // The recorder was awake and enabled on being added, but is switched off before a step,
        // which leaves its Start pending. The hidden one reaches the same state through its
        // object.
        early.Enabled = false;
        var hidden = scene.CreateObject("h");
        hidden.AddComponent(new Recorder { Log = log, Id = "hidden" });
        hidden.SetActive(false);
        host.Run(5);
        Assert.DoesNotContain("early:start", log);
        Assert.DoesNotContain("hidden:start", log);

        // Coming back alone, it starts before its first update.
        early.Enabled = true;
        host.Step();
        Assert.True(log.IndexOf("early:start") >= 0 && log.IndexOf("early:start") < log.IndexOf("early:update"), string.Join(" ", log));

        // Two come back in one frame, beside one that is new: each starts once, in the order it first waited.
        log.Clear();
        early.Enabled = false;
        var later = new Recorder { Log = log, Id = "later" };
        scene.CreateObject("l").AddComponent(later);
        later.Enabled = false;
        host.Step();
        hidden.SetActive(true);
        scene.CreateObject("n").AddComponent(new Recorder { Log = log, Id = "new" });
        later.Enabled = true;
        early.Enabled = true;
        host.Run(2);
        // The order follows when each began waiting, not when it was enabled: later is enabled
        // after new was added, yet starts before it. The early recorder is missing because it has
        // already started, and the second frame proves that none starts twice.
        Assert.Equal(["hidden:start", "later:start", "new:start"], log.Where(l => l.EndsWith(":start")));
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var (host, scene) = Running();
        var o = scene.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        var killer = scene.CreateObject("k").AddComponent<CallbackBehaviour>();
        // The request comes in the middle of the update phase, yet the object still gets its late
        // update in that frame; disable and destroy follow once the phases are over.
        killer.OnUpdate = () => Scene.Destroy(o);
        host.Step();
        Assert.True(o.IsDestroyed);
        Assert.Equal([":awake", ":enable", ":start", ":fixed", ":update", ":late", ":disable", ":destroy"], r.Log);
        Assert.DoesNotContain(o, scene.Roots);
    }

    [Fact]
    public void ComponentCanBeDestroyedAlone()
    {
        var (host, scene) = Running();
        var o = scene.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        Scene.Destroy(r);
        // A destroyed component is no longer found right after the call, although OnDestroy and
        // the removal from the object's list are only checked after the step.
        Assert.Null(o.GetComponent<Recorder>());
        host.Step();
        Assert.False(o.IsDestroyed);
        Assert.Empty(o.Components);
        Assert.Equal(":destroy", r.Log[^1]);
    }

    [Fact]
    public void ComponentsAreFoundOnObjectChildrenParentsAndScene()
    {
        var (_, scene) = Running();
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root.Transform);
        var rc = child.AddComponent<Recorder>();
        var hidden = scene.CreateObject("hidden", root.Transform);
        var hc = hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        hidden.Tag = "Enemy";
        child.Tag = "Enemy";
        Assert.Same(rc, root.GetComponentInChildren<Recorder>());
        var grandchild = scene.CreateObject("grandchild", child.Transform);
        Assert.Same(rc, grandchild.GetComponentInParent<Recorder>());
        // The upward search does not look down: root has no recorder itself and no parent, so the
        // one on its child does not count.
        Assert.Null(root.GetComponentInParent<Recorder>());
        Assert.Equal([rc], scene.FindAll<Recorder>());
        Assert.Equal(2, scene.FindAll<Recorder>(includeInactive: true).Count);
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
        // Both objects carry the tag, but the search by tag leaves out the inactive one, as
        // FindAll does by default.
        Assert.Equal([child], scene.FindWithTag("Enemy"));
        Assert.Same(hc, hidden.GetComponent<Recorder>());
    }

    /// <summary>
    /// Holds one field of each kind the cloning test cares about: object and component references,
    /// an array of components, a plain value and a list.
    /// </summary>
    internal sealed class Linked : Behaviour
    {
        public SceneObject? Target;
        public Linked? Peer;
        public Component[] Many = [];
        public int Number;
        public List<string> Names = new();
    }

    [Fact]
    public void InstantiateCopiesFieldsAndRemapsInnerReferences()
    {
        var (_, scene) = Running();
        var outside = scene.CreateObject("outside");
        // The template is built outside any scene, so its components stay asleep; the copy wakes
        // because it is instantiated into the active scene.
        var template = new SceneObject("T");
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(template.Transform, false);
        var l1 = template.AddComponent<Linked>();
        var l2 = inner.AddComponent<Linked>();
        l1.Target = inner; l1.Peer = l2; l1.Number = 7; l1.Many = [l2]; l1.Names.Add("x");
        l2.Target = outside;

        var copy = scene.Instantiate(template);
        var c1 = copy.GetComponent<Linked>()!;
        var c2 = copy.Find("Inner")!.GetComponent<Linked>()!;
        Assert.NotSame(l1, c1);
        // References to something inside the template must point to its counterpart in the copy.
        // The outside object is not part of the template, so that reference is kept as it is.
        Assert.Same(copy.Find("Inner"), c1.Target);
        Assert.Same(c2, c1.Peer);
        Assert.Same(c2, c1.Many[0]);
        Assert.NotSame(l1.Names, c1.Names);
        Assert.Equal(7, c1.Number);
        Assert.Same(outside, c2.Target);
        Assert.True(c1.IsAwake);
        Assert.False(l1.IsAwake);
    }

    [Fact]
    public void DestructionAskedForByAnOnDestroyTakesEffectTheSameFrame()
    {
        var (host, scene) = Running();
        var log = new List<string>();
        var victim = new Recorder { Log = log, Id = "v" };
        scene.CreateObject("b").AddComponent(victim);
        var killer = scene.CreateObject("a").AddComponent<CallbackBehaviour>();
        // Runs while the killer is itself being destroyed at the end of the frame, so the request
        // arrives when destruction is already under way and must still be served in that pass.
        killer.OnDestroyed = () => Scene.Destroy(victim);
        host.Step();
        Scene.Destroy(killer.SceneObject);
        log.Clear();
        host.Step();
        Assert.True(victim.IsDestroyed);
        // The victim gets its normal update and late update first, since the request comes after
        // those phases. Fixed steps are filtered out so the result does not depend on how many
        // fall in the frame.
        Assert.Equal(["v:update", "v:late", "v:disable", "v:destroy"], log.Where(e => !e.EndsWith(":fixed")));
    }

    /// <summary>Makes a child with a recorder under <see cref="Under"/> from one of its leaving hooks.</summary>
    private sealed class LeavesAChildBehind : Behaviour
    {
        /// <summary>
        /// Must be set before the object is destroyed, because the hooks use it as the parent of
        /// the new child.
        /// </summary>
        public Transform Under = null!;
        public bool FromDisable;
        public Recorder? Made;

        protected internal override void OnDisable() { if (FromDisable) Make(); }
        protected internal override void OnDestroy() { if (!FromDisable) Make(); }

        private void Make()
        {
            Made = new Recorder { Id = "late" };
            SceneObject.Scene!.CreateObject("late", Under).AddComponent(Made);
        }
    }

    /// <summary>
    /// The cases vary who makes the child, where it is attached and which hook does it, including a
    /// child object adding to a parent that is being destroyed with it.
    /// </summary>
    [Theory]
    [InlineData("root", "root", false)]
    [InlineData("root", "root", true)]
    [InlineData("child", "root", false)]
    [InlineData("child", "child", true)]
    [InlineData("child", "child", false)]
    public void ChildrenMadeWhileTheirParentIsBeingDestroyedGoWithIt(string maker, string under, bool fromDisable)
    {
        var (host, scene) = Running();
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root.Transform);
        scene.CreateObject("sibling", root.Transform);
        var leaver = (maker == "root" ? root : child).AddComponent<LeavesAChildBehind>();
        leaver.Under = (under == "root" ? root : child).Transform;
        leaver.FromDisable = fromDisable;
        host.Step();
        // Counts root, child and sibling. The late object is made and destroyed within one step,
        // so the total must drop by exactly three.
        var before = scene.ObjectCount;

        Scene.Destroy(root);
        host.Step();

        var late = leaver.Made!;
        Assert.True(late.SceneObject.IsDestroyed);
        // The id late has four characters, so cutting them off leaves the event. The new object
        // goes through a full wake and teardown but never starts or updates.
        Assert.Equal([":awake", ":enable", ":disable", ":destroy"], late.Log.Select(e => e[4..]));
        Assert.Equal(before - 3, scene.ObjectCount);
        Assert.DoesNotContain(late.SceneObject, scene.AllObjects);
        host.Step();
        Assert.Equal(":destroy", late.Log[^1][4..]);
    }

    private sealed class StartsRoutineInAwake : Behaviour
    {
        /// <summary>
        /// Frame numbers at which the body ran, one entry per resume.
        /// </summary>
        public readonly List<int> Frames = new();
        protected internal override void Awake() => StartRoutine(Body());

        private IEnumerator Body()
        {
            while (true)
            {
                Frames.Add(Time.FrameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void ARoutineStartedInAwakeRunsAndStopsWithItsComponent()
    {
        var (host, scene) = Running();
        var b = scene.CreateObject("o").AddComponent<StartsRoutineInAwake>();
        host.Run(2);
        // The body runs up to its first yield inside StartRoutine, during frame 0, and then once
        // in each of the two steps.
        Assert.Equal([0, 1, 2], b.Frames);
        b.Enabled = false;
        host.Run(2);
        Assert.Equal([0, 1, 2], b.Frames);
    }

    private sealed class KeepsItsWait : Behaviour
    {
        /// <summary>
        /// One wait object is yielded three times, so it must not remember that an earlier wait has
        /// already run out.
        /// </summary>
        private readonly Wait _pause = Wait.Seconds(0.1f);
        public readonly List<int> Frames = new();

        public IEnumerator Body()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return _pause;
                Frames.Add(Time.FrameCount);
            }
        }
    }

    [Fact]
    public void AKeptWaitInstructionWaitsItsFullTimeEveryTimeItIsYielded()
    {
        var (host, scene) = Running();
        var a = scene.CreateObject("a").AddComponent<KeepsItsWait>();
        var b = scene.CreateObject("b").AddComponent<KeepsItsWait>();
        a.StartRoutine(a.Body());
        host.Run(2);
        b.StartRoutine(b.Body());
        host.Run(20);
        // 0.1 s is five 0.02 s frames.
        Assert.Equal([5, 10, 15], a.Frames);
        // This routine starts after two frames, so its first wait ends at 2 + 5 = 7 and the next
        // ones five frames apart.
        Assert.Equal([7, 12, 17], b.Frames);
    }

    [Fact]
    public void ADisabledComponentIsCreatedWithItsObjectAndWaitsToBeEnabledForTheRest()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var scene = new Scene("s");
        var log = new List<string>();
        var atStart = new Recorder { Log = log, Id = "s", Enabled = false };
        scene.CreateObject("a").AddComponent(atStart);
        var later = scene.CreateObject("b");
        later.SetActive(false);
        var onActivation = new Recorder { Log = log, Id = "b", Enabled = false };
        later.AddComponent(onActivation);
        host.Engine.SetActiveScene(scene);
        later.SetActive(true);
        host.Step();
        // Being disabled does not hold back Awake: the first recorder gets it when the scene
        // starts, the second when its object is activated. Enable and start stay pending for both.
        Assert.Equal(["s:awake", "b:awake"], log);
        log.Clear();
        onActivation.Enabled = true;
        host.Step();
        Assert.Equal(["b:enable", "b:start", "b:fixed", "b:update", "b:late"], log);
        log.Clear();
        Scene.Destroy(atStart.SceneObject);
        host.Step();
        // The component was never enabled, so there is no disable to report and destroy is its
        // single entry.
        Assert.Equal("s:destroy", Assert.Single(log, e => e.StartsWith("s:")));
    }

    [Fact]
    public void ARoutineYieldingAnotherRunningRoutineWaitsUntilThatOneIsDone()
    {
        var (host, scene) = Running();
        var b = scene.CreateObject("o").AddComponent<CallbackBehaviour>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            yield return Wait.Seconds(0.1f);
            log.Add($"inner {host.Engine.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            // StartRoutine has already begun the inner routine; yielding the returned handle only
            // waits for it, so the inner wait is not run a second time.
            yield return b.StartRoutine(Inner());
            log.Add($"outer {host.Engine.Time.FrameCount}");
        }
        b.StartRoutine(Outer());
        host.Run(10);
        // The parent goes on in the frame its child ends.
        Assert.Equal(["inner 5", "outer 5"], log);
    }

    [Fact]
    public void RoutinesWaitAndStopWithTheirComponent()
    {
        var (host, scene) = Running();
        var b = scene.CreateObject("o").AddComponent<CallbackBehaviour>();
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(host.Engine.Time.FrameCount);
            yield return null;
            steps.Add(host.Engine.Time.FrameCount);
            yield return Wait.Seconds(0.1f);
            steps.Add(host.Engine.Time.FrameCount);
            var tcs = new TaskCompletionSource();
            b.Invoke(() => tcs.SetResult(), 0.04f);
            yield return tcs.Task;
            steps.Add(host.Engine.Time.FrameCount);
            // Never becomes true, which keeps the routine alive until disabling the component ends
            // it.
            yield return Wait.Until(() => false);
        }
        var routine = b.StartRoutine(Body());
        Assert.Equal([0], steps);
        host.Run(12);
        // Resumes at 0 on starting, 1 after the null yield, and 6 after 0.1 s, or five frames. The
        // 0.04 s call is two frames more, and the routine goes on from the finished task at 9.
        Assert.Equal([0, 1, 6, 9], steps);
        Assert.False(routine.IsDone);
        b.Enabled = false;
        host.Step();
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTimeAndPhysicsSteps()
    {
        var (host, scene) = Running();
        var r = scene.CreateObject("o").AddComponent<Recorder>();
        host.Engine.Time.TimeScale = 0;
        host.Run(3);
        Assert.DoesNotContain(":fixed", r.Log);
        Assert.Equal(0, host.Engine.Time.TimeSinceStart);
        // Real time keeps counting at scale zero, 3 x 0.02 s = 0.06 s, and so do frames; only
        // scaled time and the fixed steps stand still.
        Assert.Equal(0.06, host.Engine.Time.RealtimeSinceStartup, 5);
        Assert.Equal(3, host.Engine.Time.FrameCount);
        host.Engine.Time.TimeScale = 1;
        host.FrameSeconds = 0.05f;
        r.Log.Clear();
        host.Step();
        // A longer frame fits two fixed steps. A higher count would mean that the paused frames
        // had left time to catch up on.
        Assert.Equal(2, r.Log.Count(s => s == ":fixed"));
    }
}

/// <summary>
/// Lets a test supply the body of Update or OnDestroy as a delegate; a hook left null does nothing.
/// Tests also use it as a plain component to run routines on.
/// </summary>
internal sealed class CallbackBehaviour : Behaviour, IUpdate
{
    public Action? OnUpdate;
    public Action? OnDestroyed;
    public void Update() => OnUpdate?.Invoke();
    protected internal override void OnDestroy() => OnDestroyed?.Invoke();
}
