using System.Numerics;

namespace Bramble;

/// <summary>A marker on something projectiles can hit: what kind of target it is and how it takes a hit.</summary>
public interface ITargetBullet
{
    /// <summary>What kind of target this is.</summary>
    BulletManager.WhereTargetBullet GetWhereTargetBullet();

    /// <summary>The target's reaction to a hit by <paramref name="bullet"/>, which was at <paramref name="posBullet"/>.</summary>
    void BulletGoal(Vector3 posBullet, AbstractBullet bullet);
}
