using System.Numerics;
using Loam.Scenes;

namespace Loam.Physics;

/// <summary>What a ray or sphere sweep hit: the point and surface normal in world space, the distance along the cast and the collider.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit (for a sweep that starts overlapping: the sweep's origin).</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the cast before the hit (0 when a sweep starts overlapping).</summary>
    public float Distance;

    /// <summary>The collider that was hit (null in an empty record).</summary>
    public Collider? Collider;

    /// <summary>The hit collider's transform.</summary>
    public readonly Transform? Transform => Collider?.Transform;

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
