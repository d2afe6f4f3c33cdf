using System.Numerics;

namespace Loam.Animation;

/// <summary>
/// One animated property of one object, bound once when a player first meets a clip channel and then read
/// and written every frame without allocating. Values travel as a <see cref="Vector4"/> in the property's
/// component order; unused components are ignored. Rotation properties are keyed as Euler degrees but blended
/// and written as rotations.
/// </summary>
public abstract class ClipTarget
{
    /// <summary>The current value.</summary>
    public abstract Vector4 Read();

    /// <summary>Writes a value.</summary>
    public abstract void Write(Vector4 value);

    /// <summary>The current rotation (rotation properties only).</summary>
    public virtual Quaternion ReadRotation() => throw new NotSupportedException($"{GetType().Name} is not a rotation.");

    /// <summary>Writes a rotation (rotation properties only).</summary>
    public virtual void WriteRotation(Quaternion rotation) => throw new NotSupportedException($"{GetType().Name} is not a rotation.");
}
