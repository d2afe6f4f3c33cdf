using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Loam.Scenes;

namespace Loam.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Filters _filters;
    private readonly Dictionary<ulong, Pair> _triggerPairs = new();
    private readonly Dictionary<ulong, Pair> _contactPairs = new();
    private readonly List<Candidate> _candidates = new();
    private readonly List<Pair> _newContacts = new();
    private readonly List<ulong> _dropKeys = new();
    private readonly List<Collider> _changed = new();
    private readonly Stack<Pair> _pairPool = new();
    // Exits (including those of colliders that went away since the last step), then enters, then collisions.
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<PhysicsEvent> _enters = new();
    private readonly List<PhysicsEvent> _collisions = new();
    private readonly List<PhysicsEvent> _batch = new();
    private readonly List<BodyLink> _sliding = new();
    private int _step;
    private const int TreeUpkeepSteps = 8;

    // How many steps of its motion ahead a moving static collider's boxes reach when it is filed (the pass stretches a
    // box by a tenth to a fifth of a second of the velocity it is given). A crown carried along and swaying with its
    // rider had a few of its triangles leave their boxes every step at the plain velocity, and filing them again was
    // most of its cost; a box only ever covers more than its shape, so a longer reach finds the very same things.
    private const float SlideReach = 4f;
    private float _steppedDt = float.NaN;

    /// <summary>Number of steps taken.</summary>
    public int StepCount => _step;

    /// <summary>Whether steps that only carry kinematic bodies along skip the simulation's own step (tests compare both).</summary>
    internal bool KinematicOnlyStepping { get; set; } = true;

    /// <summary>Number of steps taken without the simulation's own step (<see cref="StepKinematicOnly"/>).</summary>
    internal int KinematicOnlySteps { get; private set; }

    /// <summary>Number of trigger pairs that overlap now.</summary>
    public int TriggerPairCount => _triggerPairs.Count;

    /// <summary>Advances the world by <paramref name="deltaTime"/> seconds and delivers the step's trigger and collision calls.</summary>
    public void Step(float deltaTime)
    {
        if (IsDisposed) return;
        _step++;
        // The broad phase re-files one of its leaves from the top in each update, to keep its tree in shape while things
        // move; a track's leaves mostly never move (and a moving one files itself near where it was), so one step in
        // eight does that, at an eighth of the cost.
        _world.DynamicTree.EnableAutomaticOptimization = _step % TreeUpkeepSteps == 0;
        SyncBeforeStep(deltaTime);
        _candidates.Clear();
        _newContacts.Clear();
        if (deltaTime > 0f)
        {
            _pairTable.Fit();
            var kinematicOnly = CanStepKinematicOnly(deltaTime);
            // Static colliders moved this step are filed before the simulation pairs anything; a kinematic-only step
            // files them in its own update of the broad phase, together with the bodies it moves.
            var sliding = _sliding.Count > 0 && StartSliding();
            if (kinematicOnly)
            {
                StepKinematicOnly(deltaTime);
                if (sliding) StopSliding();
            }
            else
            {
                if (sliding)
                {
                    _world.DynamicTree.Update(multiThread: false, deltaTime);
                    StopSliding();
                }
                _world.Step(deltaTime, multiThread: false);
                NoteSteppedBodies(deltaTime);
            }
        }
        SyncAfterStep();
        for (var i = 0; i < _changed.Count; i++)
            if (_changed[i].World == this) FindTriggerCandidates(_changed[i]);
        _changed.Clear();
        UpdateTriggerPairs();
        UpdateContactPairs();
        Dispatch();
    }

    private void SyncBeforeStep(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var link = _bodies[i];
            var t = link.Transform;
            var version = t.Version;
            var body = link.Body;
            if (body.MotionType == MotionType.Kinematic)
            {
                if (version != link.SyncedVersion)
                {
                    link.SyncedVersion = version;
                    if (dt > 0f) Drive(link, t.Position, t.Rotation, dt);
                    else Place(body, t.Position, t.Rotation);
                }
                else if (link.Driven && dt > 0f)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    link.Driven = false;
                }
            }
            else if (version != link.SyncedVersion)
            {
                // Code placed the object: the body jumps there and keeps its velocity.
                Place(body, t.Position, t.Rotation);
                body.SetActivationState(true);
                link.SyncedVersion = version;
            }
            var colliders = link.Colliders;
            for (var k = 0; k < colliders.Count; k++) SyncCollider(colliders[k], link);
        }

        // Static colliders: only those whose transform or layer changed since the last step (a track holds hundreds
        // that never move).
        for (var i = 0; i < _unwatched.Count; i++) SyncStatic(_unwatched[i], dt);
        for (var i = 0; i < _queued.Count; i++)
        {
            var link = _queued[i];
            link.Queued = false;
            if (link.Index >= 0) SyncStatic(link, dt);
        }
        _queued.Clear();

        // A step files moved static colliders itself, with the bodies it moves.
        if (_sliding.Count > 0 && dt <= 0f && StartSliding())
        {
            _world.DynamicTree.Update(multiThread: false, dt);
            StopSliding();
        }
    }

    private void SyncStatic(BodyLink link, float dt)
    {
        var t = link.Transform;
        var version = t.Version;
        if (version != link.SyncedVersion)
        {
            link.SyncedVersion = version;
            if (dt > 0f) Slide(link, t.Position, t.Rotation, dt);
            else Place(link.Body, t.Position, t.Rotation);
        }
        var colliders = link.Colliders;
        for (var k = 0; k < colliders.Count; k++) SyncCollider(colliders[k], link);
    }

    /// <summary>A collider's layer change, and a change of its shape within its body, apply at the step.</summary>
    private void SyncCollider(Collider c, BodyLink link)
    {
        if (c.Layer != c.SyncedLayer)
        {
            c.SyncedLayer = c.Layer;
            WakeAround(c);
        }
        var version = c.Transform.Version;
        if (version == c.SyncedVersion) return;
        c.SyncedVersion = version;
        // A scale change, or a child collider moved inside its body, reshapes the volume. The frame is worked out
        // through world space, whose rounding grows with the distance from the origin: far down a track a collider
        // that did not change would otherwise seem to, and be rebuilt, in every other step.
        var far = link.Transform.Position.Length();
        if (!JitterMath.NearlyEqual(ToBody(c, link), c.BuiltFrame, offsetEpsilon: 1e-5f + far * 5e-7f)) RebuildShapes(c);
    }

    /// <summary>
    /// Moves a static collider's body to where its transform now is, without re-filing its shapes at once: they become
    /// moving ones in the broad phase, which <see cref="StartSliding"/> brings up to date before the step. A static
    /// collider carried along every step (the crown of the player's tree) would otherwise have each of its shapes taken
    /// out of the broad phase and put back, with all its pairs, in every step.
    /// </summary>
    private void Slide(BodyLink link, Vector3 position, Quaternion rotation, float dt)
    {
        var body = link.Body;
        var p = position.ToJ();
        var q = rotation.ToJ();
        var from = body.Position;
        var o = body.Orientation;
        if (from == p && o.X == q.X && o.Y == q.Y && o.Z == q.Z && o.W == q.W) return;
        ref var data = ref body.Data;
        data.Position = p;
        data.Orientation = q;
        // What setting the pose through the body does besides re-filing: contact points cached against the old pose
        // go, and whatever rests on the collider wakes to find it gone or moved.
        body.ClearContactCache();
        foreach (var contact in body.Contacts)
            (contact.Body1 == body ? contact.Body2 : contact.Body1).SetActivationState(true);
        var tree = _world.DynamicTree;
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++) tree.ActivateProxy(shapes[i]);
        link.Slide = (p - from) * (1f / dt);
        link.SlidStep = _step;
        if (link.Sliding) return;
        link.Sliding = true;
        _sliding.Add(link);
    }

    /// <summary>
    /// Readies the static colliders moved this step for the broad phase's pass over moving shapes, which files them: a
    /// shape still inside the box it was filed with stays filed, one that left it is filed again with a box stretched
    /// along its motion (the pass stretches by the body's velocity, which a static body only has during the pass, until
    /// <see cref="StopSliding"/>), so a collider carried at a steady pace is re-filed every few steps instead of every
    /// step. Colliders that did not move this step go back to resting shapes. True when any moved.
    /// </summary>
    private bool StartSliding()
    {
        var tree = _world.DynamicTree;
        var moved = false;
        for (var i = _sliding.Count - 1; i >= 0; i--)
        {
            var link = _sliding[i];
            if (link.Index >= 0 && link.SlidStep == _step)
            {
                link.Body.Data.Velocity = link.Slide * SlideReach;
                moved = true;
                continue;
            }
            link.Sliding = false;
            _sliding[i] = _sliding[^1];
            _sliding.RemoveAt(_sliding.Count - 1);
            // A link that left the world took its shapes out of the broad phase with it.
            if (link.Index < 0) continue;
            var shapes = link.Body.Shapes;
            for (var k = 0; k < shapes.Count; k++) tree.DeactivateProxy(shapes[k]);
        }
        return moved;
    }

    private void StopSliding()
    {
        for (var i = 0; i < _sliding.Count; i++) _sliding[i].Body.Data.Velocity = JVector.Zero;
    }

    /// <summary>
    /// Whether this step may go without the simulation's own. For a world whose only moving bodies are kinematic ones
    /// being driven, that step carries the bodies along their velocities and brings the broad phase up to date, which
    /// <see cref="StepKinematicOnly"/> does as well, and otherwise walks its pairs and solver for nothing: no body there
    /// can be pushed, and every trigger a kinematic body meets is looked up around it after the step (see
    /// <see cref="SyncAfterStep"/>). Allowed only when the simulation's step would do exactly that: no dynamic body, no
    /// contact or constraint, no body or island awake but the kinematic bodies, each of them moving now and stepped
    /// moving last time (so that its sleep bookkeeping, which such a step leaves as it found it, is the same either
    /// way), and the step as long as the last one.
    /// </summary>
    private bool CanStepKinematicOnly(float dt)
    {
        if (!KinematicOnlyStepping || dt != _steppedDt || _world.SubstepCount != 1) return false;
        var count = _bodies.Count;
        if (_world.RigidBodies.ActiveCount != count || _world.Islands.ActiveCount != count) return false;
        var raw = _world.RawData;
        if (raw.ActiveContacts.Length > 0 || raw.ActiveConstraints.Length > 0 || raw.ActiveSmallConstraints.Length > 0) return false;
        for (var i = 0; i < count; i++)
        {
            var link = _bodies[i];
            var body = link.Body;
            if (!link.SteppedMoving || body.MotionType != MotionType.Kinematic || !body.IsActive) return false;
            if (body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero) return false;
        }
        return true;
    }

    /// <summary>The step <see cref="CanStepKinematicOnly"/> allowed: the kinematic bodies move, the broad phase follows.</summary>
    private void StepKinematicOnly(float dt)
    {
        var count = _bodies.Count;
        for (var i = 0; i < count; i++)
        {
            // As the simulation integrates a moving body, to the last rounding.
            var body = _bodies[i].Body;
            ref var data = ref body.Data;
            var velocity = data.Velocity;
            var omega = data.AngularVelocity;
            data.Position += velocity * dt;
            data.Orientation = JQuaternion.Normalize(MathHelper.RotationQuaternion(omega, dt) * data.Orientation);
            // Its step restarts a moving body's time at rest (a sleep asked for in between is undone by that, too).
            body.SetActivationState(true);
        }
        _world.DynamicTree.Update(multiThread: false, dt);
        KinematicOnlySteps++;
    }

    /// <summary>After the simulation's own step: which kinematic bodies it stepped awake and moving.</summary>
    private void NoteSteppedBodies(float dt)
    {
        _steppedDt = dt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            _bodies[i].SteppedMoving = body.MotionType == MotionType.Kinematic && body.IsActive
                && (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero);
        }
    }

    /// <summary>
    /// Puts a body at a pose. Every change of place or turn re-files each of the body's shapes in the broad phase, so a
    /// part that did not change is left alone and a body that both moves and turns is re-filed once, not twice.
    /// </summary>
    private static void Place(RigidBody body, Vector3 position, Quaternion rotation)
    {
        var p = position.ToJ();
        var q = rotation.ToJ();
        var moves = body.Position != p;
        var o = body.Orientation;
        var turns = o.X != q.X || o.Y != q.Y || o.Z != q.Z || o.W != q.W;
        if (turns)
        {
            // The place is written straight into the body's data; setting the turn then files both at once.
            if (moves) body.Data.Position = p;
            body.Orientation = q;
        }
        else if (moves) body.Position = p;
    }

    /// <summary>Gives a kinematic body the velocities that carry it to its transform in one step, so it pushes what is in the way.</summary>
    private static void Drive(BodyLink link, Vector3 position, Quaternion rotation, float dt)
    {
        var body = link.Body;
        body.Velocity = ((position - body.Position.ToNumerics()) / dt).ToJ();
        var delta = rotation * Quaternion.Conjugate(body.Orientation.ToNumerics());
        if (delta.W < 0f) delta = -delta;
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        var omega = Vector3.Zero;
        if (sinHalf > 1e-6f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, delta.W);
            omega = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        body.AngularVelocity = omega.ToJ();
        link.Driven = true;
    }

    private void SyncAfterStep()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var link = _bodies[i];
            var body = link.Body;
            var t = link.Transform;
            if (body.MotionType == MotionType.Kinematic)
            {
                if (!link.Driven) continue;
                // Land exactly on the transform; integration leaves rounding behind.
                var p = t.Position;
                var q = t.Rotation;
                var off = Vector3.DistanceSquared(p, body.Position.ToNumerics()) > 1e-10f;
                var turned = MathF.Abs(Quaternion.Dot(q, body.Orientation.ToNumerics())) < 1f - 1e-7f;
                if (off || turned) Place(body, off ? p : body.Position.ToNumerics(), turned ? q : body.Orientation.ToNumerics());
                for (var j = 0; j < link.Colliders.Count; j++) FindTriggerCandidates(link.Colliders[j]);
                continue;
            }
            if (!body.IsActive)
            {
                // The simulation freezes a sleeping body with whatever small velocity it had; at rest it does not move.
                if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
                if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
                continue;
            }
            t.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
            link.SyncedVersion = t.Version;
        }
    }

    /// <summary>
    /// Looks up what a collider overlaps where it is now. The broad phase pairs shapes where they were before the
    /// step and only when they move, so a body driven a long way (a teleport) or a volume that appeared, changed
    /// layer or became a trigger around a resting body is paired here instead.
    /// </summary>
    private void FindTriggerCandidates(Collider c)
    {
        var shapes = c.Shapes;
        for (var j = 0; j < shapes.Count; j++)
        {
            var shape = shapes[j];
            var body = shape.RigidBody;
            shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            Gather(box);
            for (var k = 0; k < _proxyScratch.Count; k++)
                if (_proxyScratch[k] is RigidBodyShape other && other.RigidBody != body) BroadPhase(shape, other);
            _proxyScratch.Clear();
        }
    }

    private void UpdateTriggerPairs()
    {
        // Candidates come shape by shape, those of one pair of colliders mostly one after another (a trigger against
        // the triangles of a mesh); once that pair is settled for this step, the rest of its shapes add nothing.
        Collider? settledA = null, settledB = null;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var cand = _candidates[i];
            if ((cand.A == settledA && cand.B == settledB) || (cand.A == settledB && cand.B == settledA)) continue;
            var key = Key(cand.A, cand.B);
            var known = _triggerPairs.TryGetValue(key, out var pair);
            if (!known || pair!.Step != _step)
            {
                if (cand.A.World != this || cand.B.World != this || !Overlap(cand.ShapeA, cand.ShapeB)) continue;
                if (known) pair!.Step = _step;
                else
                {
                    pair = RentPair(cand.A, cand.B);
                    _triggerPairs.Add(key, pair);
                    _enters.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, cand.A, cand.B));
                }
            }
            settledA = cand.A;
            settledB = cand.B;
        }

        // Pairs the broad phase stopped reporting: sleeping bodies are not paired again, so test them directly.
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Step == _step) continue;
            if (TriggerRuleHolds(pair.A, pair.B) && Overlaps(pair.A, pair.B))
            {
                pair.Step = _step;
                continue;
            }
            _dropKeys.Add(key);
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B));
        }
        DropCollected(_triggerPairs);
    }

    private void UpdateContactPairs()
    {
        for (var i = 0; i < _newContacts.Count; i++)
        {
            var p = _newContacts[i];
            // The simulation combines materials by taking the larger value; give the pair its own combination.
            if (p.ShapeIdA == p.ShapeIdB) continue;
            var (lo, hi) = p.ShapeIdA < p.ShapeIdB ? (p.ShapeIdA, p.ShapeIdB) : (p.ShapeIdB, p.ShapeIdA);
            if (!_world.GetArbiter(lo, hi, out var arbiter)) continue;
            var ma = p.A.EffectiveMaterial;
            var mb = p.B.EffectiveMaterial;
            ref var data = ref arbiter.Handle.Data;
            data.Friction = MathF.Max(0f, PhysicMaterial.Combine(ma.Friction, ma.FrictionCombine, mb.Friction, mb.FrictionCombine));
            data.Restitution = Math.Clamp(PhysicMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine), 0f, 1f);
        }

        foreach (var (key, pair) in _contactPairs)
        {
            if (pair.Step == _step) continue;
            // Bodies at rest are not tested by the simulation but still touch.
            if (pair.A.World == this && pair.B.World == this && !IsMoving(pair.A) && !IsMoving(pair.B))
            {
                pair.Step = _step;
                continue;
            }
            _dropKeys.Add(key);
        }
        DropCollected(_contactPairs);
    }

    private void Dispatch()
    {
        // The broad phase finds pairs in an order that depends on how its boxes happen to be stretched (it draws the
        // stretch at random), so each kind goes out in the order of the colliders instead: a seeded ride hears the same
        // calls in the same order every time.
        if (_events.Count > 1) _events.Sort(EventOrder.Instance);
        if (_enters.Count > 1) _enters.Sort(EventOrder.Instance);
        if (_collisions.Count > 1) _collisions.Sort(EventOrder.Instance);
        _batch.AddRange(_events);
        _events.Clear();
        _batch.AddRange(_enters);
        _enters.Clear();
        _batch.AddRange(_collisions);
        _collisions.Clear();
        try
        {
            for (var i = 0; i < _batch.Count; i++)
            {
                Deliver(_batch[i]);
                // Colliders switched off by a handler report their exits in this same pass.
                if (_events.Count > 0)
                {
                    _batch.AddRange(_events);
                    _events.Clear();
                }
            }
        }
        finally
        {
            // A handler that throws loses the rest of this step's calls rather than hearing them twice.
            _batch.Clear();
        }
    }

    private static void Deliver(in PhysicsEvent e)
    {
        DeliverSide(e.Kind, e.A, e.B, e.BodyA);
        DeliverSide(e.Kind, e.B, e.A, e.BodyB);
    }

    private static void DeliverSide(PhysicsEventKind kind, Collider self, Collider other, SceneObject? bodyObject)
    {
        if (self.IsAttached) DeliverTo(self.SceneObject, kind, other);
        if (bodyObject is not null && (!self.IsAttached || bodyObject != self.SceneObject)) DeliverTo(bodyObject, kind, other);
    }

    private static void DeliverTo(SceneObject obj, PhysicsEventKind kind, Collider other)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case PhysicsEventKind.TriggerEnter when c is ITriggerHandler h:
                    h.OnTriggerEnter(other);
                    break;
                case PhysicsEventKind.TriggerExit when c is ITriggerHandler h:
                    h.OnTriggerExit(other);
                    break;
                case PhysicsEventKind.CollisionEnter when c is ICollisionHandler h:
                    h.OnCollisionEnter(other);
                    break;
            }
        }
    }

    /// <summary>A collider leaves: its trigger pairs end (their exits go out with the next delivery), its contacts are dropped.</summary>
    private void ForgetPairs(Collider c)
    {
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.A != c && pair.B != c) continue;
            _dropKeys.Add(key);
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B));
        }
        DropCollected(_triggerPairs);
        foreach (var (key, pair) in _contactPairs)
            if (pair.A == c || pair.B == c) _dropKeys.Add(key);
        DropCollected(_contactPairs);
    }

    private void DropCollected(Dictionary<ulong, Pair> pairs)
    {
        for (var i = 0; i < _dropKeys.Count; i++)
            if (pairs.Remove(_dropKeys[i], out var p))
            {
                p.A = p.B = null!;
                _pairPool.Push(p);
            }
        _dropKeys.Clear();
    }

    private bool TriggerRuleHolds(Collider a, Collider b) =>
        a.World == this && b.World == this && a.Link is { } la && b.Link is { } lb && la != lb
        && (a.IsTrigger || b.IsTrigger) && (!la.IsStatic || !lb.IsStatic)
        && CollisionMatrix.Collides(a.Layer, b.Layer);

    private static bool IsMoving(Collider c) => c.Link is { } l && !l.IsStatic && l.Body.IsActive;

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>True when any shape of <paramref name="a"/> overlaps any shape of <paramref name="b"/> where they are now.</summary>
    private static bool Overlaps(Collider a, Collider b)
    {
        for (var i = 0; i < a.Shapes.Count; i++)
        {
            var sa = a.Shapes[i];
            var ba = sa.RigidBody;
            sa.CalculateBoundingBox(ba.Orientation, ba.Position, out var boxA);
            for (var j = 0; j < b.Shapes.Count; j++)
            {
                var sb = b.Shapes[j];
                var bb = sb.RigidBody;
                sb.CalculateBoundingBox(bb.Orientation, bb.Position, out var boxB);
                if (JBoundingBox.Disjoint(boxA, boxB)) continue;
                if (Overlap(sa, sb)) return true;
            }
        }
        return false;
    }

    private static ulong Key(Collider a, Collider b)
    {
        var (lo, hi) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((ulong)(uint)lo << 32) | (uint)hi;
    }

    private Pair RentPair(Collider a, Collider b, ulong shapeA = 0, ulong shapeB = 0)
    {
        var p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        p.A = a;
        p.B = b;
        p.ShapeIdA = shapeA;
        p.ShapeIdB = shapeB;
        p.Step = _step;
        return p;
    }

    /// <summary>The collider a shape of this world belongs to.</summary>
    private bool TryOwner(RigidBodyShape shape, out Collider collider)
    {
        // A body with one collider (every static collider and most rigid bodies) owns all its shapes through it, so the
        // pair tests of a step, called for every pair the broad phase keeps, need no look-up.
        if (shape.RigidBody?.Tag is BodyLink { Colliders: [var only] } link && link.World == this)
        {
            collider = only;
            return true;
        }
        return _owners.TryGetValue(shape.ShapeId, out collider!);
    }

    private bool BroadPhase(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        if (!TryOwner(sa, out var ca) || !TryOwner(sb, out var cb)) return true;
        if (!CollisionMatrix.Collides(ca.Layer, cb.Layer)) return false;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        // Triggers never reach the contact solver; the pair is tested for overlap after the step.
        if (ca.Link is { } la && cb.Link is { } lb && (!la.IsStatic || !lb.IsStatic)) _candidates.Add(new Candidate(sa, sb, ca, cb));
        return false;
    }

    private void ContactSeen(RigidBodyShape sa, RigidBodyShape sb)
    {
        if (!TryOwner(sa, out var ca) || !TryOwner(sb, out var cb)) return;
        var key = Key(ca, cb);
        if (_contactPairs.TryGetValue(key, out var pair))
        {
            pair.Step = _step;
            return;
        }
        pair = RentPair(ca, cb, sa.ShapeId, sb.ShapeId);
        _contactPairs.Add(key, pair);
        _newContacts.Add(pair);
        _collisions.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, ca, cb));
    }

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public ulong ShapeIdA;
        public ulong ShapeIdB;
        public int Step;
    }

    private readonly record struct Candidate(RigidBodyShape ShapeA, RigidBodyShape ShapeB, Collider A, Collider B);

    private enum PhysicsEventKind
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
    }

    /// <summary>Orders the calls of one kind by the colliders of their pairs, in the order they joined the world.</summary>
    private sealed class EventOrder : IComparer<PhysicsEvent>
    {
        public static readonly EventOrder Instance = new();

        public int Compare(PhysicsEvent x, PhysicsEvent y)
        {
            var byA = x.A.Id.CompareTo(y.A.Id);
            return byA != 0 ? byA : x.B.Id.CompareTo(y.B.Id);
        }
    }

    private readonly struct PhysicsEvent
    {
        public PhysicsEvent(PhysicsEventKind kind, Collider a, Collider b)
        {
            // The collider that joined the world first hears first, whichever way the simulation paired them.
            if (b.Id < a.Id) (a, b) = (b, a);
            Kind = kind;
            A = a;
            B = b;
            // Taken now: a collider that is going away no longer knows its body when the call goes out.
            BodyA = a.AttachedRigidbody is { IsAttached: true } ra ? ra.SceneObject : null;
            BodyB = b.AttachedRigidbody is { IsAttached: true } rb ? rb.SceneObject : null;
        }

        public readonly PhysicsEventKind Kind;
        public readonly Collider A;
        public readonly Collider B;
        public readonly SceneObject? BodyA;
        public readonly SceneObject? BodyB;
    }

    /// <summary>Hooks the simulation's pair tests: trigger pairs are taken out, solid contacts are noted.</summary>
    private sealed class Filters(PhysicsWorld owner, INarrowPhaseFilter? inner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => owner.BroadPhase(proxyA, proxyB);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            owner.ContactSeen(shapeA, shapeB);
            return true;
        }
    }
}
