using System.Numerics;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Shoots simple projectiles from the pool of <see cref="Bullet2Factory"/> and keeps the live ones, so that each goes
/// back exactly once whether it arrived or was hit first.
/// </summary>
public class Bullet2Manager : AbstractService<IBullet2Manager>, IBullet2Manager
{
    /// <summary>Flight speed in units per second.</summary>
    public float speed_bullet = 30f;

    /// <summary>The projectile pool.</summary>
    [Inject] public AbstractBullet2.Factory bullet2Factory = null!;

    /// <summary>The projectiles in flight.</summary>
    public readonly HashSet<AbstractBullet2> ListActivBullet2 = new();

    /// <inheritdoc/>
    public float SPEED_BULLET => speed_bullet;

    /// <inheritdoc/>
    public void Shot(Vector3 posStart, Vector3 posFinish) =>
        ListActivBullet2.Add(bullet2Factory.Create(new ParamBullet2Factory(posStart, posFinish)));

    /// <inheritdoc/>
    public void Bullet2HitTarget(AbstractBullet2 bullet) => DelBullet2(bullet);

    /// <inheritdoc/>
    public void DelBullet2(AbstractBullet2 bullet)
    {
        if (!ListActivBullet2.Remove(bullet)) return;
        bullet.Dispose();
    }
}
