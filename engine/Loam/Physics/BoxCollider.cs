using System.Numerics;
using Jitter2.Collision.Shapes;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Physics;

/// <summary>A box volume: <see cref="Size"/> around <see cref="Center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's space.</summary>
    [SceneField]
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Edge lengths in the object's space (scaled by the transform).</summary>
    [SceneField]
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    /// <inheritdoc/>
    protected override Bounds LocalBounds => new(_center, Vector3.Abs(_size) * 0.5f);

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        PrimitiveShapes.Decompose(toBody, out var scale, out var rotation);
        var size = Vector3.Max(Vector3.Abs(_size) * scale, new Vector3(PrimitiveShapes.MinimumSize));
        into.Add(PrimitiveShapes.Place(new BoxShape(size.X, size.Y, size.Z), Vector3.Transform(_center, toBody), rotation));
    }
}
