using System.Numerics;
using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Shoots projectiles from the pool of <see cref="BulletFactory"/>, keeps the live ones and mediates every hit: the
/// projectile decides from the target's kind how it reacts, and the target takes the hit when the projectile says so.
/// Hits and deletions of projectiles that are not live are ignored, so a projectile goes back at most once.
/// </summary>
public class BulletManager : AbstractService<IBulletManager>, IBulletManager
{
    /// <summary>What a target is.</summary>
    public enum WhereTargetBullet
    {
        /// <summary>No marker: something unremarkable.</summary>
        not = 0,

        /// <summary>Removes any projectile that touches it, spent or not.</summary>
        needDel = 10,

        /// <summary>A wall.</summary>
        wall = 20,

        /// <summary>A standing enemy that is alive.</summary>
        enemyStaticElive = 30,

        /// <summary>A standing enemy that is dying.</summary>
        enemyStaticDie = 40,

        /// <summary>A moving enemy that is alive.</summary>
        enemyDinamicElive = 50,

        /// <summary>A moving enemy that is dying.</summary>
        enemyDinamicDie = 60,

        /// <summary>An object that stays when hit.</summary>
        objectStaticElive = 70,

        /// <summary>An object that is destroyed when hit.</summary>
        objectStaticDie = 80,

        /// <summary>Something projectiles should pass by.</summary>
        ignor = 100,
    }

    /// <summary>Flight speed in units per second.</summary>
    public float speed_bullet = 10f;

    /// <summary>Height added above the finish point to make the aim point.</summary>
    public float offset_up;

    /// <summary>How far the aim point sinks at every steering step.</summary>
    public float speed_down;

    /// <summary>The projectile pool.</summary>
    [Inject] public AbstractBullet.Factory bulletFactory = null!;

    /// <summary>The live projectiles.</summary>
    public readonly HashSet<AbstractBullet> ListActivBullet = new();

    /// <inheritdoc/>
    public float SPEED_BULLET => speed_bullet;

    /// <inheritdoc/>
    public float OFFSE_UP => offset_up;

    /// <inheritdoc/>
    public float SPEED_DOWN => speed_down;

    /// <inheritdoc/>
    public void Shot(Vector3 posStart, Vector3 posFinish, Transform paret) =>
        ListActivBullet.Add(bulletFactory.Create(new ParamBulletFactory(posStart, posFinish, paret)));

    /// <inheritdoc/>
    public void BulletHitTarget(AbstractBullet bullet, SceneObject GOB_Target)
    {
        if (!ListActivBullet.Contains(bullet)) return;
        var target = GOB_Target?.GetComponentInParent<ITargetBullet>();
        if (target is null)
        {
            bullet.Order(WhereTargetBullet.not);
            return;
        }
        var pos = bullet.GetPos();
        if (bullet.Order(target.GetWhereTargetBullet())) target.BulletGoal(pos, bullet);
    }

    /// <inheritdoc/>
    public void BulletHitTargetS(AbstractBullet bullet, SceneObject[] GOB_TargetS)
    {
        if (!ListActivBullet.Contains(bullet)) return;
        var pos = bullet.GetPos();
        var first = GOB_TargetS.Length > 0 ? GOB_TargetS[0]?.GetComponentInParent<ITargetBullet>() : null;
        var kind = first?.GetWhereTargetBullet() ?? WhereTargetBullet.not;
        if (!bullet.Order(kind)) return;
        // The list may hold empty places (an object met twice among the overlaps); they take no hit.
        foreach (var obj in GOB_TargetS)
            obj?.GetComponentInParent<ITargetBullet>()?.BulletGoal(pos, bullet);
    }

    /// <inheritdoc/>
    public void DelBullet(AbstractBullet bullet)
    {
        if (!ListActivBullet.Remove(bullet)) return;
        bullet.Dispose();
    }
}
