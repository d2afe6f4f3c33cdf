using System.Numerics;
using Jitter2.Collision.Shapes;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Physics;

/// <summary>
/// A collision volume on a scene object. It joins its scene's <see cref="PhysicsWorld"/> while it is enabled and
/// its object active, and follows the object's transform. It belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above it; without one it is static (it still moves when its transform is changed). A trigger
/// pushes nothing: it reports trigger enter and exit when the other side of a pair has a rigid body, or it has one itself.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicMaterial? _material;

    /// <summary>True for a trigger volume (reports overlaps, never pushes).</summary>
    [SceneField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.WakeAround(this);
        }
    }

    /// <summary>Surface properties; null means <see cref="PhysicMaterial.Default"/>.</summary>
    [SceneField]
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            World?.MaterialChanged(this);
        }
    }

    /// <summary>The material in effect.</summary>
    public PhysicMaterial EffectiveMaterial => _material ?? PhysicMaterial.Default;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Link?.Rigidbody;

    /// <summary>The world this collider is part of while enabled, else null.</summary>
    public PhysicsWorld? World { get; internal set; }

    /// <summary>World-space box around the collider (also before it joins a world).</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>The box around the volume in the object's own space.</summary>
    protected abstract Bounds LocalBounds { get; }

    internal int Id;
    internal int Index = -1;
    internal BodyLink? Link;
    internal readonly List<RigidBodyShape> Shapes = new();

    // The shapes of the last time this volume left its body, and the frame they were built for: a pooled object
    // that comes back to the same place in its body takes them again instead of building new ones.
    internal readonly List<RigidBodyShape> SpareShapes = new();
    internal Matrix4x4 SpareFrame;
    internal int SyncedVersion = int.MinValue;
    internal int SyncedLayer;
    internal Matrix4x4 BuiltFrame;

    /// <summary>The layer of the object (read every step, so a layer change applies at once).</summary>
    internal int Layer => SceneObject.Layer;

    /// <summary>Makes the shapes of this volume in the space of its body; <paramref name="toBody"/> maps the object's space there.</summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into);

    /// <summary>The shape settings changed: rebuild at once, so a query right after sees the new volume.</summary>
    protected void ShapeChanged()
    {
        SpareShapes.Clear();
        World?.RebuildShapes(this);
    }

    protected internal override void OnEnable()
    {
        if (SceneObject.Scene is { } scene) PhysicsWorld.Of(scene).AddCollider(this);
    }

    protected internal override void OnDisable() => World?.RemoveCollider(this);
}
