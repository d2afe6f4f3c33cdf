using System.Numerics;
using Jitter2.Dynamics;
using Loam.Scenes;

namespace Loam.Physics;

/// <summary>
/// Puts its object under physics. A dynamic body is moved by the simulation, which writes its pose back to the
/// transform after every step (a transform changed by code teleports it); a kinematic body follows its transform
/// and pushes dynamic bodies on its way. The colliders on its object and below it (down to another rigid body)
/// move with it. Velocities and forces are in world space.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>True for a body that follows its transform instead of the simulation.</summary>
    [SceneField]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // A body changing hands starts at rest, so a kinematic drive's last move does not fling it.
            _velocity = _angularVelocity = Vector3.Zero;
            Link?.World.MotionChanged(this);
        }
    }

    /// <summary>Mass in kilograms (more than 0).</summary>
    [SceneField]
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The mass of the rigid body on '{(IsAttached ? SceneObject.Path : "?")}' must be a positive number.");
            _mass = value;
            Link?.World.UpdateMass(Link);
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    [SceneField]
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Link is { } l) l.Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Linear velocity in units per second (a kinematic body reports the velocity of its last move, a sleeping body
    /// zero). Setting a velocity other than zero wakes a sleeping body.
    /// </summary>
    public Vector3 Velocity
    {
        get => Link is { } l ? l.Body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Link is not { Body.MotionType: MotionType.Dynamic } l) return;
            // A sleeping body set moving must wake, or the simulation would leave it where it is.
            if (value != Vector3.Zero) l.Body.SetActivationState(true);
            l.Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes (zero while the body sleeps); setting one other than zero wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Link is { } l ? l.Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Link is not { Body.MotionType: MotionType.Dynamic } l) return;
            if (value != Vector3.Zero) l.Body.SetActivationState(true);
            l.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the body as the simulation has it.</summary>
    public Vector3 Position => Link is { } l ? l.Body.Position.ToNumerics() : Transform.Position;

    /// <summary>True while the simulation lets the body sleep (it has come to rest).</summary>
    public bool IsSleeping => Link is { } l && !l.Body.IsActive;

    /// <summary>The world this body is part of while enabled, else null.</summary>
    public PhysicsWorld? World => Link?.World;

    internal BodyLink? Link;

    /// <summary>Pushes a dynamic body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Link is not { Body.MotionType: MotionType.Dynamic } l) return;
        var body = l.Body;
        switch (mode)
        {
            case ForceMode.Force:
                body.AddForce(force.ToJ());
                break;
            case ForceMode.Acceleration:
                body.AddForce((force * _mass).ToJ());
                break;
            case ForceMode.Impulse:
                body.Velocity += (force / _mass).ToJ();
                break;
            case ForceMode.VelocityChange:
                body.Velocity += force.ToJ();
                break;
        }
        body.SetActivationState(true);
    }

    /// <summary>Moves the body's object to <paramref name="position"/> (a kinematic body sweeps there in the next step).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body's object to <paramref name="rotation"/> (a kinematic body turns there in the next step).</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Link?.Body.SetActivationState(true);

    /// <summary>Lets the body sleep until something touches it.</summary>
    public void Sleep() => Link?.Body.SetActivationState(false);

    protected internal override void OnEnable()
    {
        if (SceneObject.Scene is { } scene) PhysicsWorld.Of(scene).AddRigidbody(this);
    }

    protected internal override void OnDisable() => Link?.World.RemoveRigidbody(this);

    protected internal override void OnDestroy() => Parked?.World.ForgetParked(this);

    /// <summary>The simulation body kept while the component is disabled, so that enabling it again (a pooled copy) makes none.</summary>
    internal BodyLink? Parked;

    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;
}
