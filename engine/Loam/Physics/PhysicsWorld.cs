using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Loam.Scenes;

namespace Loam.Physics;

/// <summary>
/// The physics of one scene: its colliders and rigid bodies in a simulation world, stepped in the engine's fixed
/// step by <see cref="PhysicsSystem"/>, with trigger and collision calls and allocation-free queries.
/// Each step: transforms are read into the bodies (static colliders that moved are moved, kinematic bodies are
/// driven to their transforms, dynamic bodies whose transform was set are teleported), the world advances, dynamic
/// poses are written back, then trigger exits, trigger enters and collision enters are delivered, in that order,
/// to the components of both objects.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable, ITransformWatcher
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<BodyLink> _links = new();
    // The links of rigid bodies, looked at every step; static colliders are looked at when their transform tells.
    private readonly List<BodyLink> _bodies = new();
    private readonly Dictionary<Transform, BodyLink> _watched = new();
    private readonly List<BodyLink> _queued = new();
    // Static colliders whose transform another world watches (an object moved between scenes): looked at every step.
    private readonly List<BodyLink> _unwatched = new();
    private readonly Dictionary<ulong, Collider> _owners = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _moveScratch = new();
    private readonly PairTable _pairTable;
    private int _nextColliderId;

    /// <summary>Makes an empty world (one is made per scene on demand by <see cref="Of(Scene)"/>).</summary>
    public PhysicsWorld(Scene? scene = null)
    {
        Scene = scene;
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        CollisionMatrix.CopyFrom(CollisionMatrix.Project);
        _filters = new Filters(this, _world.NarrowPhaseFilter);
        _world.BroadPhaseFilter = _filters;
        _world.DynamicTree.Filter = KeepsPair;
        _world.NarrowPhaseFilter = _filters;
        _pairTable = new PairTable(_world.DynamicTree);
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>
    /// Which shape pairs the broad phase keeps: none of one body, and none of two static colliders, which neither touch
    /// nor report each other (a static collider's body stays static for as long as it has shapes). Static colliders that
    /// move (a crown carried along) would otherwise fill the pair set with pairs every step goes through.
    /// </summary>
    private static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is not RigidBodyShape { RigidBody: { } ba } || b is not RigidBodyShape { RigidBody: { } bb }
        || (ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static));

    /// <summary>The scene this world belongs to, if any.</summary>
    public Scene? Scene { get; }

    /// <summary>Which layers touch which (starts as a copy of <see cref="CollisionMatrix.Project"/>).</summary>
    public CollisionMatrix CollisionMatrix { get; } = new();

    /// <summary>Gravity in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Number of colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Number of simulated bodies (rigid bodies and static colliders).</summary>
    public int BodyCount => _links.Count;

    /// <summary>The broad phase's table of candidate pairs: its slots and the pairs in it.</summary>
    internal (int Slots, int Pairs) PairTableSize => _world.DynamicTree.HashSetInfo;

    /// <summary>True once the scene was unloaded and the world let go of everything.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The world of <paramref name="scene"/>, made (and the engine's physics system added) on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        var world = scene.GetService<PhysicsWorld>();
        if (world is not null) return world;
        world = new PhysicsWorld(scene);
        scene.Services[typeof(PhysicsWorld)] = world;
        return world;
    }

    /// <summary>The world of the scene <paramref name="component"/> is in (for services and components that query).</summary>
    public static PhysicsWorld Of(Component component) =>
        Of(component.SceneObject.Scene ?? throw new InvalidOperationException($"{component} is not in a scene, so it has no physics world."));

    /// <summary>Lets go of every collider and body; later enables and disables in the scene do nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var c in _colliders)
        {
            c.World = null;
            c.Link = null;
            c.Shapes.Clear();
            c.Index = -1;
        }
        foreach (var l in _links)
            if (l.Rigidbody is { } rb) rb.Link = null;
        _colliders.Clear();
        _links.Clear();
        _bodies.Clear();
        foreach (var t in _watched.Keys)
            if (t.Watcher == this) t.Watcher = null;
        _watched.Clear();
        _queued.Clear();
        _unwatched.Clear();
        _owners.Clear();
        _triggerPairs.Clear();
        _contactPairs.Clear();
        _changed.Clear();
        _sliding.Clear();
        _events.Clear();
        _world.Dispose();
        if (Scene?.GetService<PhysicsWorld>() == this) Scene.Services.Remove(typeof(PhysicsWorld));
    }

    /// <summary>Reads every changed transform into its body now (the step does this by itself).</summary>
    public void SyncTransforms() => SyncBeforeStep(0f);

    internal void AddCollider(Collider c)
    {
        if (IsDisposed || c.World == this) return;
        var link = FindLink(c) ?? EnablePendingBody(c);
        c.World = this;
        c.Id = ++_nextColliderId;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        Attach(c, link ?? CreateStaticLink(c));
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        ForgetPairs(c);
        Detach(c);
        var last = _colliders[^1];
        _colliders[c.Index] = last;
        last.Index = c.Index;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.Index = -1;
        c.World = null;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (IsDisposed || rb.Link is not null) return;
        var t = rb.Transform;
        BodyLink link;
        if (rb.Parked is { } parked && parked.World == this)
        {
            link = parked;
            rb.Parked = null;
            link.Body.Position = t.Position.ToJ();
            link.Body.Orientation = t.Rotation.ToJ();
            link.SyncedVersion = t.Version;
            link.Driven = false;
            link.SteppedMoving = false;
        }
        else
        {
            var body = _world.CreateRigidBody();
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            // No air drag, and a little spin drag (0.05 per second at the 0.02 s step), so thrown things fly as set.
            body.Damping = (0f, 0.001f);
            link = new BodyLink(this, body, t, rb) { SyncedVersion = t.Version };
        }
        AddLink(link);
        rb.Link = link;
        ApplyMotion(link);
        // Colliders that were static, or belonged to a body further up, now move with this one.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Link == link || !c.Transform.IsChildOf(t) || FindLink(c) != link) continue;
            Detach(c);
            Attach(c, link);
        }
        if (!rb.IsKinematic)
        {
            link.Body.Velocity = rb.PendingVelocity.ToJ();
            link.Body.AngularVelocity = rb.PendingAngularVelocity.ToJ();
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Link is not { } link || link.World != this) return;
        rb.Link = null;
        _moveScratch.Clear();
        for (var i = link.Colliders.Count - 1; i >= 0; i--)
        {
            var c = link.Colliders[i];
            Detach(c);
            // A volume going out with its object (a pooled copy put away) leaves the world right after this; giving
            // it a body of its own first would only be thrown away.
            if (!GoesInactive(c)) _moveScratch.Add(c);
        }
        RemoveLink(link);
        // The body is kept, still and out of the simulation, for the component's next enable.
        var body = link.Body;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static;
        rb.Parked = link;
        for (var i = _moveScratch.Count - 1; i >= 0; i--)
        {
            var c = _moveScratch[i];
            Attach(c, FindLink(c) ?? CreateStaticLink(c));
        }
        _moveScratch.Clear();
    }

    internal void ForgetParked(Rigidbody rb)
    {
        if (rb.Parked is not { } link || link.World != this) return;
        rb.Parked = null;
        if (!IsDisposed) _world.Remove(link.Body);
    }

    /// <summary>
    /// The body of a rigid body that is being enabled with this collider's object but comes later in the order of
    /// the components: it joins now, so that the collider is not first given a body of its own only to be moved.
    /// </summary>
    private BodyLink? EnablePendingBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.ActiveInHierarchy) return null;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Rigidbody rb || !rb.Enabled || rb.IsDestroyRequested || rb.Link is not null || !rb.IsAwake) continue;
                AddRigidbody(rb);
                return rb.Link;
            }
        }
        return null;
    }

    private static bool GoesInactive(Collider c)
    {
        if (!c.IsActiveAndEnabled) return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (!t.SceneObject.ActiveInHierarchy || t.SceneObject.IsDestroyRequested) return true;
        return false;
    }

    internal void MotionChanged(Rigidbody rb)
    {
        if (rb.Link is not { } link) return;
        ApplyMotion(link);
        link.Body.Velocity = JVector.Zero;
        link.Body.AngularVelocity = JVector.Zero;
        link.Driven = false;
        link.SteppedMoving = false;
    }

    internal void RebuildShapes(Collider c)
    {
        if (c.Link is not { } link) return;
        RemoveShapes(c);
        c.SpareShapes.Clear();
        AddShapes(c, link);
        UpdateMass(link);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.Link is { } link) ApplyMaterial(link);
    }

    internal void UpdateMass(BodyLink link)
    {
        if (link.Rigidbody is not { } rb) return;
        var body = link.Body;
        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // Triangle soups and flat hulls have no usable inertia; a unit sphere's keeps such a body simulable.
            var inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * rb.Mass);
            body.SetMassInertia(inertia, rb.Mass, false);
        }
    }

    private BodyLink? FindLink(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Link: { } l } && l.World == this) return l;
        }
        return null;
    }

    private BodyLink CreateStaticLink(Collider c)
    {
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = MotionType.Static;
        var link = new BodyLink(this, body, t, null) { SyncedVersion = t.Version };
        AddLink(link);
        return link;
    }

    private void Attach(Collider c, BodyLink link)
    {
        c.Link = link;
        link.Colliders.Add(c);
        AddShapes(c, link);
        UpdateMass(link);
        ApplyMaterial(link);
    }

    private void Detach(Collider c)
    {
        if (c.Link is not { } link) return;
        RemoveShapes(c);
        link.Colliders.Remove(c);
        c.Link = null;
        if (link.IsStatic)
        {
            RemoveLink(link);
            _world.Remove(link.Body);
        }
        else
        {
            UpdateMass(link);
            ApplyMaterial(link);
        }
    }

    private void AddShapes(Collider c, BodyLink link)
    {
        var frame = ToBody(c, link);
        c.BuiltFrame = frame;
        c.SyncedVersion = c.Transform.Version;
        _shapeScratch.Clear();
        if (c.SpareShapes.Count > 0 && c.SpareFrame.Equals(frame)) _shapeScratch.AddRange(c.SpareShapes);
        else c.BuildShapes(frame, _shapeScratch);
        c.SpareShapes.Clear();
        foreach (var s in _shapeScratch)
        {
            link.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _owners[s.ShapeId] = c;
            c.Shapes.Add(s);
        }
        _shapeScratch.Clear();
        c.SyncedLayer = c.Layer;
        WakeAround(c);
    }

    /// <summary>
    /// Wakes the bodies around a collider that appeared or changed: the simulation pairs only moving bodies, so a
    /// body asleep inside a new volume would otherwise never meet it.
    /// </summary>
    internal void WakeAround(Collider c)
    {
        if (c.Link is not { } link) return;
        _changed.Add(c);
        if (!link.IsStatic) link.Body.SetActivationState(true);
        var body = link.Body;
        for (var i = 0; i < c.Shapes.Count; i++)
        {
            c.Shapes[i].CalculateBoundingBox(body.Orientation, body.Position, out var box);
            Gather(box);
            for (var k = 0; k < _proxyScratch.Count; k++)
                if (_proxyScratch[k] is RigidBodyShape { RigidBody: { } other } && other != body && other.MotionType != MotionType.Static)
                    other.SetActivationState(true);
            _proxyScratch.Clear();
        }
    }

    private void RemoveShapes(Collider c)
    {
        if (c.Shapes.Count == 0 || c.Link is not { } link) return;
        foreach (var s in c.Shapes) _owners.Remove(s.ShapeId);
        if (c.Shapes.Count == 1) link.Body.RemoveShape(c.Shapes[0], MassInertiaUpdateMode.Preserve);
        else link.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        c.SpareShapes.Clear();
        c.SpareShapes.AddRange(c.Shapes);
        c.SpareFrame = c.BuiltFrame;
        c.Shapes.Clear();
    }

    /// <summary>The map from the collider's object space into its body's space (scale, offset and turn).</summary>
    private static Matrix4x4 ToBody(Collider c, BodyLink link)
    {
        var bt = link.Transform;
        var bodyPose = Matrix4x4.CreateFromQuaternion(bt.Rotation) * Matrix4x4.CreateTranslation(bt.Position);
        Matrix4x4.Invert(bodyPose, out var inverse);
        return c.Transform.LocalToWorldMatrix * inverse;
    }

    private void ApplyMotion(BodyLink link)
    {
        if (link.Rigidbody is not { } rb) return;
        var body = link.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        UpdateMass(link);
        body.SetActivationState(true);
    }

    private static void ApplyMaterial(BodyLink link)
    {
        // The simulation keeps one material per body; contacts get the pair's own combination (see the filters).
        var m = link.Colliders.Count > 0 ? link.Colliders[0].EffectiveMaterial : PhysicMaterial.Default;
        link.Body.Friction = MathF.Max(0f, m.Friction);
        link.Body.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    private void AddLink(BodyLink link)
    {
        link.Index = _links.Count;
        _links.Add(link);
        if (!link.IsStatic) AddTo(_bodies, link);
        else if (link.Transform.Watcher is null || link.Transform.Watcher == this)
        {
            var t = link.Transform;
            t.Watcher = this;
            link.NextOnTransform = _watched.GetValueOrDefault(t);
            _watched[t] = link;
        }
        else AddTo(_unwatched, link);
    }

    private void RemoveLink(BodyLink link)
    {
        if (link.Index < 0) return;
        var last = _links[^1];
        _links[link.Index] = last;
        last.Index = link.Index;
        _links.RemoveAt(_links.Count - 1);
        link.Index = -1;
        if (!link.IsStatic) RemoveFrom(_bodies, link);
        else if (link.SideIndex >= 0) RemoveFrom(_unwatched, link);
        else Unwatch(link);
    }

    private void Unwatch(BodyLink link)
    {
        var t = link.Transform;
        if (!_watched.TryGetValue(t, out var head)) return;
        if (head == link)
        {
            if (link.NextOnTransform is { } next) _watched[t] = next;
            else
            {
                _watched.Remove(t);
                if (t.Watcher == this) t.Watcher = null;
            }
        }
        else
        {
            var before = head;
            while (before.NextOnTransform is { } n && n != link) before = n;
            if (before.NextOnTransform == link) before.NextOnTransform = link.NextOnTransform;
        }
        link.NextOnTransform = null;
    }

    void ITransformWatcher.TransformChanged(Transform transform)
    {
        for (var link = _watched.GetValueOrDefault(transform); link is not null; link = link.NextOnTransform)
        {
            if (link.Queued) continue;
            link.Queued = true;
            _queued.Add(link);
        }
    }

    private static void AddTo(List<BodyLink> list, BodyLink link)
    {
        link.SideIndex = list.Count;
        list.Add(link);
    }

    private static void RemoveFrom(List<BodyLink> list, BodyLink link)
    {
        var last = list[^1];
        list[link.SideIndex] = last;
        last.SideIndex = link.SideIndex;
        list.RemoveAt(list.Count - 1);
        link.SideIndex = -1;
    }
}
