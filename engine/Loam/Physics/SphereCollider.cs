using System.Numerics;
using Jitter2.Collision.Shapes;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Physics;

/// <summary>A sphere volume of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the object's space.</summary>
    [SceneField]
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Radius in the object's space.</summary>
    [SceneField]
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <inheritdoc/>
    protected override Bounds LocalBounds => new(_center, new Vector3(MathF.Abs(_radius)));

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        PrimitiveShapes.Decompose(toBody, out var scale, out _);
        var r = MathF.Max(MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), PrimitiveShapes.MinimumSize);
        into.Add(PrimitiveShapes.Place(new SphereShape(r), Vector3.Transform(_center, toBody), Quaternion.Identity));
    }
}
