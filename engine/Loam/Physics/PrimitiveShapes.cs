using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Loam.Physics;

/// <summary>Places a primitive shape made around its own origin at a collider's centre and turn inside its body.</summary>
internal static class PrimitiveShapes
{
    public const float MinimumSize = 1e-4f;

    /// <summary>Splits the object-to-body map into scale, rotation and translation (shear is dropped).</summary>
    public static void Decompose(in Matrix4x4 toBody, out Vector3 scale, out Quaternion rotation)
    {
        if (!Matrix4x4.Decompose(toBody, out scale, out rotation, out _))
        {
            scale = new Vector3(
                new Vector3(toBody.M11, toBody.M12, toBody.M13).Length(),
                new Vector3(toBody.M21, toBody.M22, toBody.M23).Length(),
                new Vector3(toBody.M31, toBody.M32, toBody.M33).Length());
            rotation = Quaternion.Identity;
        }
        scale = Vector3.Abs(scale);
    }

    /// <summary>Wraps <paramref name="shape"/> when it does not sit at the body's origin with the body's turn.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, Vector3 center, Quaternion rotation)
    {
        var turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        if (!turned && center.LengthSquared() < 1e-12f) return shape;
        return new TransformedShape(shape, center.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }
}
