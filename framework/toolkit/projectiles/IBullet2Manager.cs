using System.Numerics;

namespace Bramble;

/// <summary>Shoots simple projectiles and takes them back, each exactly once.</summary>
public interface IBullet2Manager
{
    /// <summary>Flight speed in units per second.</summary>
    float SPEED_BULLET { get; }

    /// <summary>Sends a projectile from <paramref name="posStart"/> in a straight line to <paramref name="posFinish"/>.</summary>
    void Shot(Vector3 posStart, Vector3 posFinish);

    /// <summary>A projectile hit something on its way: it is removed if it is still flying.</summary>
    void Bullet2HitTarget(AbstractBullet2 bullet);

    /// <summary>Returns a live projectile to its pool; one that is not live is ignored.</summary>
    void DelBullet2(AbstractBullet2 bullet);
}
