/*
 * Gives physics tests a scene they can fill and run by hand. A test places colliders with Box and
 * Ball, makes an object a body with Body, listens to it with Record, and then calls Step, which
 * runs frames on the host. Recorders made through Record append to the one Log of their scene, so
 * lines from different objects stand there in the order the calls went out.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Physics;
using Loam.Scenes;

namespace Loam.Tests.Physics;

/// <summary>A running scene on a headless host stepping one physics step per frame, with builders for physics objects.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        // At 0.02 s a frame, Step(50) covers one second, the figure to use when turning speeds
        // into distances.
        Host = new HeadlessHost(frameSeconds: 0.02f);
        Scene = new Scene("physics");
        Host.Engine.SetActiveScene(Scene);
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public List<string> Log { get; } = new();
    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, int layer = 0)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        // Without a size the box is a unit cube, so one centred at z = 5 has its near face at 4.5.
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return o;
    }

    public SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool trigger = false, int layer = 0)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return o;
    }

    public static Rigidbody Body(SceneObject o, bool kinematic = false, bool gravity = true)
    {
        var rb = new Rigidbody { IsKinematic = kinematic, UseGravity = gravity };
        o.AddComponent(rb);
        return rb;
    }

    public Recorder Record(SceneObject o)
    {
        var r = new Recorder(Log);
        o.AddComponent(r);
        return r;
    }

    public void Step(int frames = 1) => Host.Run(frames);
}

/// <summary>Writes every trigger and collision call it gets as "self enter other", "self exit other", "self hit other".</summary>
internal sealed class Recorder(List<string> log) : Component, ITriggerHandler, ICollisionHandler
{
    /// <summary>
    /// A recorder made this way writes to a list of its own, so its calls do not show up in a
    /// scene's Log.
    /// </summary>
    public Recorder() : this(new List<string>()) { }

    public void OnTriggerEnter(Component other) => log.Add($"{Name} enter {other.Name}");

    public void OnTriggerExit(Component other) => log.Add($"{Name} exit {other.Name}");

    public void OnCollisionEnter(Component other) => log.Add($"{Name} hit {other.Name}");
}
