/*
 * Pins down the order in which a SceneStateManager tells its stacked states about activation,
 * topmost changes, sorting order and per-frame calls. The constructor, which xUnit runs anew for
 * each test, puts one manager in a scene on a headless host. State builds states whose Spy writes
 * to the shared _log, and Frame clears that log, steps once and returns what the step added.
 * Events raised inside Push or Pop must therefore be read from _log before the next Frame call
 * wipes them.
 */
using Loam.Hosting;
using Loam.Scenes;

namespace Bramble.Tests.states;

public class SceneStateManagerTests
{
    /// <summary>
    /// Several of these interfaces share the signature Do(float) or Do(), so they are implemented
    /// explicitly; a single public method would answer for all of them and the log could not tell
    /// the calls apart.
    /// </summary>
    private sealed class Spy : IOnUpdate, IOnUpdateDuringPause, IOnFixedUpdate, IOnLateUpdate, IOnStateActivate, IOnStateDeactivate,
        IOnStateBecomeTopmost, IOnStateResignTopmost, IOnStateSortingOrderChanged
    {
        public string Name = "";
        public List<string> Log = null!;
        public void Do(float timeDelta) => Log.Add(Name + ".update");
        void IOnUpdateDuringPause.Do(float timeDelta) => Log.Add(Name + ".pause");
        void IOnFixedUpdate.Do() => Log.Add(Name + ".fixed");
        void IOnLateUpdate.Do(float timeDelta) => Log.Add(Name + ".late");
        void IOnStateActivate.Do() => Log.Add(Name + ".activate");
        void IOnStateDeactivate.Do() => Log.Add(Name + ".deactivate");
        void IOnStateBecomeTopmost.Do() => Log.Add(Name + ".top");
        void IOnStateResignTopmost.Do() => Log.Add(Name + ".resign");
        public void Do(int order) => Log.Add($"{Name}.order{order}");
    }

    private readonly List<string> _log = new();
    private readonly SceneStateManager _m;
    private readonly HeadlessHost _host = new(0.02f);

    public SceneStateManagerTests()
    {
        var scene = new Scene("states");
        _m = scene.CreateObject("manager").AddComponent<SceneStateManager>();
        _host.Engine.SetActiveScene(scene);
        // The manager pushes its initial states on its first frame; spending that frame here, with
        // none set, leaves a test's own steps to show only its own pushes.
        _host.Step();
    }

    /// <summary>
    /// With frames false the four per-frame subscriptions are left out, so an idle step yields an
    /// empty log and a test can assert on state events alone.
    /// </summary>
    private SceneState State(string name, bool updateParent = false, bool frames = true)
    {
        var s = new SceneState { updateParentState = updateParent };
        var spy = new Spy { Name = name, Log = _log };
        ObserverHandle? h = null;
        if (frames)
        {
            s.OnUpdate.Add(ref h, spy); h = null;
            s.OnUpdateDuringPause.Add(ref h, spy); h = null;
            s.OnFixedUpdate.Add(ref h, spy); h = null;
            s.OnLateUpdate.Add(ref h, spy); h = null;
        }
        s.OnActivate.Add(ref h, spy); h = null;
        s.OnDeactivate.Add(ref h, spy); h = null;
        s.OnBecomeTopmost.Add(ref h, spy); h = null;
        s.OnResignTopmost.Add(ref h, spy); h = null;
        s.OnSortingOrderChanged.Add(ref h, spy);
        return s;
    }

    private List<string> Frame()
    {
        _log.Clear();
        _host.Step();
        // Returns a copy, because the next call clears _log and would empty a list handed out
        // earlier.
        return [.. _log];
    }

    [Fact]
    public void FirstWalkTellsTheTopOnlyAndNumbersTheStates()
    {
        var a = State("A", frames: false);
        var b = State("B", frames: false);
        _m.Push(a);
        _m.Push(b);
        Assert.Equal(["A.activate", "B.activate"], _log);
        // Push only activates; topmost and order events wait for the walk in the next step. A was
        // covered before that walk, so it hears nothing, and its order stays 0.
        Assert.Equal(["B.top", "B.order1"], Frame());
        Assert.Same(b, _m.CurrentState);
        Assert.Equal(0, a.SortingOrder);
    }

    [Fact]
    public void APausingStateLetsOnlyDuringPauseCallsThrough()
    {
        var a = State("A");
        var b = State("B", updateParent: false);
        _m.Push(a);
        _m.Push(b);
        Frame();
        // B does not update its parent, so the walk gives A only the pause call. With C on top, B
        // runs again, but B's own flag still holds A back.
        Assert.Equal(["B.fixed", "B.update", "A.pause", "B.late"], Frame());

        var c = State("C", updateParent: true);
        _m.Push(c);
        var frame = Frame();
        Assert.Equal(["C.top", "B.resign", "C.order2", "C.fixed", "B.fixed", "C.update", "B.update", "A.pause", "C.late", "B.late"], frame.Where(x => !x.EndsWith("activate")));
    }

    [Fact]
    public void PopOfTheTopResignsAtOnceAndTheNextTopIsToldAtTheNextWalk()
    {
        var a = State("A", frames: false);
        var x = State("X", frames: false);
        _m.Push(a);
        _m.Push(x);
        Frame();
        _log.Clear();
        _m.Pop(x);
        Assert.Equal(["X.resign", "X.deactivate"], _log);
        Assert.Null(_m.CurrentState);
        Assert.Equal(["A.top"], Frame());
        Assert.Equal(1, x.SortingOrder); // a popped state keeps its last order
    }

    [Fact]
    public void PushAndPopInOneFrameNeverBecomeTopmost()
    {
        var x = State("X", frames: false);
        _m.Push(x);
        _m.Pop(x);
        Assert.Equal(["X.activate", "X.deactivate"], _log);
        Assert.Empty(Frame());
        _m.Pop(x); // not in the stack, already hidden: nothing
        Assert.Empty(Frame());
    }

    [Fact]
    public void GoTopTradesPlacesWithTheFormerTop()
    {
        var s = new[] { State("A", frames: false), State("B", frames: false), State("C", frames: false), State("D", frames: false) };
        foreach (var st in s) _m.Push(st);
        Frame();
        _m.GoTop(s[1]);
        // B and D swap indexes 1 and 3, while A and C keep 0 and 2 and stay silent. Order events
        // come from the bottom up, so D's precedes B's.
        Assert.Equal(["B.top", "D.resign", "D.order1", "B.order3"], Frame());
        _m.GoTop(s[1]);
        Assert.Empty(Frame());
        _m.GoTop(State("Z", frames: false));
        Assert.Empty(Frame());
    }

    [Fact]
    public void PushAtTheBottomRenumbersTheOthersAndBadIndexesChangeNothing()
    {
        var a = State("A", frames: false);
        var b = State("B", frames: false);
        _m.Push(a);
        Frame();
        _m.Push(b, 0);
        // Only A moves, from 0 to 1. B takes 0, the order a new state already has, and A remains
        // on top, so neither fact raises an event.
        Assert.Equal(["A.order1"], Frame());
        Assert.Throws<ArgumentOutOfRangeException>(() => _m.Push(State("Q", frames: false), 5));
        Assert.DoesNotContain("Q.activate", _log);
    }

    [Fact]
    public void AStatePushedTwiceIsWalkedTwice()
    {
        var a = State("A", updateParent: true);
        _m.Push(a);
        _m.Push(a);
        // The second push finds the state already visible and does not activate it again, yet it
        // adds a second entry to the stack. The state's updateParentState lets the walk pass from
        // the upper entry to the lower one.
        Assert.Single(_log, "A.activate");
        Frame();
        Assert.Equal(2, Frame().Count(x => x == "A.update"));
    }

    [Fact]
    public void InitialStatesArePushedOnTheFirstFrame()
    {
        var host = new HeadlessHost();
        var scene = new Scene("s");
        var m = scene.CreateObject("m").AddComponent<SceneStateManager>();
        var s1 = scene.CreateObject("s1").AddComponent<SceneState>();
        var s2 = scene.CreateObject("s2").AddComponent<SceneState>();
        m.InitialStates = [s1, s2];
        host.Engine.SetActiveScene(scene);
        Assert.False(s1.IsVisible);
        host.Step();
        Assert.True(s1.IsVisible && s2.IsVisible);
        Assert.Same(s2, m.CurrentState);
        Assert.True(s2.IsTopmost);
        Assert.Equal(1, s2.SortingOrder);
    }
}
