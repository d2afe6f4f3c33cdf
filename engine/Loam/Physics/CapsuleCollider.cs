using System.Numerics;
using Jitter2.Collision.Shapes;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Physics;

/// <summary>
/// A capsule volume: a cylinder with hemispherical ends, <see cref="Height"/> long from tip to tip along
/// <see cref="Direction"/>, of <see cref="Radius"/>, around <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    /// <summary>Centre of the capsule in the object's space.</summary>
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

    /// <summary>Length from tip to tip, ends included; never less than the diameter.</summary>
    [SceneField]
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    /// <summary>The local axis of the capsule's length.</summary>
    [SceneField]
    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    /// <inheritdoc/>
    protected override Bounds LocalBounds
    {
        get
        {
            var r = MathF.Abs(_radius);
            var half = MathF.Max(MathF.Abs(_height) * 0.5f, r);
            var e = _direction switch
            {
                CapsuleDirection.X => new Vector3(half, r, r),
                CapsuleDirection.Z => new Vector3(r, r, half),
                _ => new Vector3(r, half, r),
            };
            return new Bounds(_center, e);
        }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        PrimitiveShapes.Decompose(toBody, out var scale, out var rotation);
        // The shape's length runs along its own y axis; turn that onto the chosen axis.
        var (axisScale, radiusScale, turn) = _direction switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z), Quaternion.Identity),
        };
        var r = MathF.Max(MathF.Abs(_radius) * radiusScale, PrimitiveShapes.MinimumSize);
        var straight = MathF.Max(MathF.Abs(_height) * axisScale - 2f * r, 0f);
        into.Add(PrimitiveShapes.Place(new CapsuleShape(r, straight), Vector3.Transform(_center, toBody), rotation * turn));
    }
}
