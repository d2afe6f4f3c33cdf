/*
 * Checks on a headless engine that a service component binds itself, that injection fills a
 * listener's fields, and that subscriptions follow the listener's enabled state. Build assembles a
 * fresh scene for each test and activates it. The tests then call Ping, which walks the observer
 * list and raises Count on the listener while it is subscribed.
 */
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;

namespace Bramble.Tests.core;

public class AbstractServiceTests
{
    public interface IOnPing { void Do(); }

    public sealed class Pinger : AbstractService<Pinger>
    {
        public ObserverList<IOnPing> OnPing { get; } = new();
        public void Ping() { foreach (var o in OnPing.Enumerate()) o.Do(); }
    }

    public sealed class Listener : AbstractBehaviour, IOnPing
    {
        [Inject] public Pinger pinger = null!;
        [Inject] public ISceneState state = null!;
        /// <summary>
        /// The test scene holds no touch manager, so this field must stay null without stopping
        /// activation.
        /// </summary>
        [Inject(Optional = true)] public ITouchManager? touch;
        public int Count;
        public bool ManagerMadeBeforeEnable;
        public ObserverHandle? Second;
        protected override void OnEnable()
        {
            base.OnEnable();
            // Runs on each enable. Listener has no disable code, so the base class must drop this
            // entry on disable; otherwise re-enabling would leave two entries and count each ping
            // twice.
            Observe<IOnPing>(pinger.OnPing);
        }
        public void Do() => Count++;
        public void EndSecond() => Unobserve(Second);
        public void SubscribeSecond() => Observe<IOnPing>(ref Second, pinger.OnPing);
    }

    private static (HeadlessHost host, Pinger pinger, Listener listener, SceneState state) Build()
    {
        var host = new HeadlessHost();
        ProjectContext.Install(host.Engine);
        var scene = new Scene("s");
        var pinger = scene.CreateObject("pinger").AddComponent<Pinger>();
        var stateObj = scene.CreateObject("State");
        var state = stateObj.AddComponent<SceneState>();
        // Placed under the state's object because scene state is injected from above; the pinger
        // sits on an unrelated object and is still found.
        var listener = scene.CreateObject("listener", stateObj.Transform).AddComponent<Listener>();
        host.Engine.SetActiveScene(scene);
        return (host, pinger, listener, state);
    }

    [Fact]
    public void ServicesBindThemselvesAndStatesReachTheComponentsUnderThem()
    {
        var (_, pinger, listener, state) = Build();
        Assert.Same(pinger, listener.pinger);
        Assert.Same(state, listener.state);
        Assert.Null(listener.touch);
    }

    [Fact]
    public void SubscriptionsEndOnDisableAndComeBackOnceOnEnable()
    {
        var (_, pinger, listener, _) = Build();
        pinger.Ping();
        Assert.Equal(1, listener.Count);
        listener.Enabled = false;
        pinger.Ping();
        Assert.Equal(1, listener.Count);
        listener.Enabled = true;
        pinger.Ping();
        Assert.Equal(2, listener.Count);
        Assert.Equal(1, pinger.OnPing.ObserverCount);

        // A second entry for the same listener, ended through its own handle, so the entry made in
        // OnEnable survives and the count returns to 1.
        listener.SubscribeSecond();
        listener.EndSecond();
        Assert.Equal(1, pinger.OnPing.ObserverCount);
        listener.Enabled = false;
        Assert.Equal(0, pinger.OnPing.ObserverCount);
    }
}
