using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft.Gallery;

/// <summary>
/// A target of the projectiles demo: an enemy that registers with the enemy count, dies when a projectile reaches
/// it (a burst, the count goes down, it sinks out of sight) and stands up again when <see cref="Revive"/> is called.
/// </summary>
public class GalleryEnemy : AbstractBehaviour, ITargetBullet, IEnemy
{
    /// <summary>Keeps the enemy count.</summary>
    [Inject] public IEnemyManager enemyManager = null!;

    /// <summary>What a projectile takes this for.</summary>
    public BulletManager.WhereTargetBullet whereTargetBullet = BulletManager.WhereTargetBullet.enemyStaticElive;

    /// <summary>The part that is shown while the enemy stands.</summary>
    public SceneObject GOB_model = null!;

    /// <summary>True while the enemy stands.</summary>
    [NotSceneField] public bool isElive = true;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        RegistationEnemy();
    }

    /// <inheritdoc/>
    public void RegistationEnemy() => enemyManager.EnemyAdd(this);

    /// <inheritdoc/>
    public BulletManager.WhereTargetBullet GetWhereTargetBullet() =>
        isElive ? whereTargetBullet : BulletManager.WhereTargetBullet.ignor;

    /// <inheritdoc/>
    public void BulletGoal(Vector3 posBullet, AbstractBullet bullet)
    {
        if (!isElive) return;
        isElive = false;
        GOB_model?.SetActive(false);
        if (GetComponent<Loam.Physics.Collider>() is { } c) c.Enabled = false;
        enemyManager.EnemyDie(this);
    }

    /// <summary>Stands the enemy up again and counts it.</summary>
    public void Revive()
    {
        if (isElive) return;
        isElive = true;
        GOB_model?.SetActive(true);
        if (GetComponent<Loam.Physics.Collider>() is { } c) c.Enabled = true;
        RegistationEnemy();
    }
}
