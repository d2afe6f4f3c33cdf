using System.Numerics;

namespace Loam.Splines;

/// <summary>
/// A point of a <see cref="SplinePath"/> in world space with its frame: the unit tangent (forward), the up
/// vector (the path's up reference made square to the tangent) and right = up × forward (left-handed: +x is
/// right of +z with +y up).
/// </summary>
public readonly struct SplineSample
{
    /// <summary>Makes a sample.</summary>
    public SplineSample(float distance, Vector3 position, Vector3 tangent, Vector3 up, Vector3 right)
    {
        Distance = distance;
        Position = position;
        Tangent = tangent;
        Up = up;
        Right = right;
    }

    /// <summary>Distance along the path from its start.</summary>
    public float Distance { get; }

    /// <summary>World position.</summary>
    public Vector3 Position { get; }

    /// <summary>Unit direction of travel.</summary>
    public Vector3 Tangent { get; }

    /// <summary>Unit up vector, square to the tangent.</summary>
    public Vector3 Up { get; }

    /// <summary>Unit right vector.</summary>
    public Vector3 Right { get; }

    /// <summary>The rotation whose +z is the tangent and +y the up vector.</summary>
    public Quaternion Rotation
    {
        get
        {
            var m = new Matrix4x4(Right.X, Right.Y, Right.Z, 0, Up.X, Up.Y, Up.Z, 0, Tangent.X, Tangent.Y, Tangent.Z, 0, 0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
    }

    /// <summary>The point at <paramref name="right"/> units to the right and <paramref name="up"/> units up of this one.</summary>
    public Vector3 Offset(float right, float up) => Position + Right * right + Up * up;
}
