using System.Numerics;

namespace Bramble;

/// <summary>A target marker that only says what it is; hits do nothing to it.</summary>
public class TargetBullet : AbstractBehaviour, ITargetBullet
{
    /// <summary>What kind of target this is.</summary>
    public BulletManager.WhereTargetBullet whereTargetBullet;

    /// <inheritdoc/>
    public BulletManager.WhereTargetBullet GetWhereTargetBullet() => whereTargetBullet;

    /// <inheritdoc/>
    public void BulletGoal(Vector3 posBullet, AbstractBullet bullet) { }
}
