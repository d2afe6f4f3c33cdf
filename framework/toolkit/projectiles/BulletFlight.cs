using System.Numerics;

namespace Bramble;

/// <summary>Arithmetic the projectile kinds share.</summary>
internal static class BulletFlight
{
    /// <summary>How close, on every axis, a projectile must come to its aim to count as arrived.</summary>
    public const float Arrival = 0.5f;

    /// <summary>True when every coordinate of <paramref name="pos"/> is strictly within <see cref="Arrival"/> of <paramref name="aim"/>.</summary>
    public static bool Near(Vector3 pos, Vector3 aim)
    {
        var d = Vector3.Abs(pos - aim);
        return d.X < Arrival && d.Y < Arrival && d.Z < Arrival;
    }
}
