using System.Numerics;
using Loam.Physics;
using Loam.Scenes;

namespace Bramble;

/// <summary>The flight every projectile kind shares: launch, steering toward a sinking aim point, and the reset for the pool.</summary>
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

    /// <summary>Puts the projectile at its start under the shot's parent with gravity off; returns the aim point.</summary>
    public static Vector3 Launch(Transform t, Rigidbody rb, ParamBulletFactory param, IBulletManager manager)
    {
        t.Position = param.posStart;
        t.SetParent(param.parent, true);
        rb.UseGravity = false;
        return param.posFinish + Vector3.UnitY * manager.OFFSE_UP;
    }

    /// <summary>
    /// One steering step: the aim sinks by the manager's step, the body heads for it at the manager's speed. True when
    /// the projectile is close enough for its flight to end.
    /// </summary>
    public static bool Steer(Transform t, Rigidbody rb, ref Vector3 aim, IBulletManager manager)
    {
        aim -= Vector3.UnitY * manager.SPEED_DOWN;
        var pos = t.Position;
        var to = aim - pos;
        var length = to.Length();
        // Standing exactly on the aim there is no heading; a zero velocity keeps the body from being handed NaN.
        rb.Velocity = length > 0f ? to * (manager.SPEED_BULLET / length) : Vector3.Zero;
        return Near(pos, aim);
    }

    /// <summary>Stops the body, switches gravity off and puts the projectile at the origin, unturned, for its next use.</summary>
    public static void Reset(Transform t, Rigidbody rb)
    {
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.UseGravity = false;
        t.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }
}
