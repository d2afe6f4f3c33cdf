using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Loam.Scenes;

namespace Loam.Physics;

/// <summary>
/// One body of the simulation and what it stands for: a <see cref="Loam.Physics.Rigidbody"/> with the colliders under
/// it, or one static collider on its own.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(PhysicsWorld world, RigidBody body, Transform transform, Rigidbody? rigidbody)
    {
        World = world;
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public PhysicsWorld World { get; }
    public RigidBody Body { get; }

    /// <summary>The transform whose position and rotation the body has.</summary>
    public Transform Transform { get; }

    /// <summary>The rigid body component, or null for a static collider's own body.</summary>
    public Rigidbody? Rigidbody { get; }

    public readonly List<Collider> Colliders = new();

    /// <summary>Transform version after the last exchange between body and transform.</summary>
    public int SyncedVersion = int.MinValue;

    /// <summary>A kinematic body that was driven last step and must be stopped if the transform stays put.</summary>
    public bool Driven;

    /// <summary>
    /// A kinematic body the simulation last stepped awake and moving: it holds the simulation's sleep bookkeeping of a
    /// moving body, which a step it keeps moving in leaves as it is.
    /// </summary>
    public bool SteppedMoving;

    /// <summary>A static body moved in a recent step, whose shapes are moving ones in the broad phase.</summary>
    public bool Sliding;

    /// <summary>The step a sliding static body last moved in, and its velocity over that step.</summary>
    public int SlidStep;
    public JVector Slide;

    public int Index = -1;

    /// <summary>Place in the world's list of rigid bodies, or of static colliders it cannot watch; -1 for neither.</summary>
    public int SideIndex = -1;

    /// <summary>The next static collider on the same transform, and whether it waits to be looked at in the next step.</summary>
    public BodyLink? NextOnTransform;
    public bool Queued;

    public bool IsStatic => Rigidbody is null;
}
