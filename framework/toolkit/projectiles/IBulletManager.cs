using System.Numerics;
using Loam.Scenes;

namespace Bramble;

/// <summary>Shoots pooled projectiles, mediates their hits and takes them back, each at most once.</summary>
public interface IBulletManager
{
    /// <summary>Flight speed in units per second.</summary>
    float SPEED_BULLET { get; }

    /// <summary>Height added above the finish point to make the aim point.</summary>
    float OFFSE_UP { get; }

    /// <summary>How far the aim point sinks at every steering step.</summary>
    float SPEED_DOWN { get; }

    /// <summary>Fires a projectile from <paramref name="posStart"/> at <paramref name="posFinish"/>, carried by <paramref name="paret"/> while steered.</summary>
    void Shot(Vector3 posStart, Vector3 posFinish, Transform paret);

    /// <summary>A live projectile touched <paramref name="GOB_Target"/>: it reacts to the kind of target found on it or its ancestors.</summary>
    void BulletHitTarget(AbstractBullet bullet, SceneObject GOB_Target);

    /// <summary>
    /// A live projectile touched several objects at once: it reacts to the kind of the first, and every listed object
    /// with a target marker takes the hit.
    /// </summary>
    void BulletHitTargetS(AbstractBullet bullet, SceneObject[] GOB_TargetS);

    /// <summary>Returns a live projectile to its pool; one that is not live is ignored.</summary>
    void DelBullet(AbstractBullet bullet);
}
