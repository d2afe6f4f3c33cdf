using System.Numerics;
using Loam.Physics;

namespace Bramble;

/// <summary>A target that is knocked away by a hit: its body is handed to physics and pushed away from the projectile.</summary>
public class TargetBullet_fly : AbstractBehaviour, ITargetBullet
{
    /// <summary>What kind of target this is.</summary>
    public BulletManager.WhereTargetBullet whereTargetBullet;

    /// <summary>The impulse a hit gives the body.</summary>
    public float SilaFly = 10f;

    private Rigidbody? _rigidbody;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _rigidbody = GetComponent<Rigidbody>();
    }

    /// <inheritdoc/>
    public BulletManager.WhereTargetBullet GetWhereTargetBullet() => whereTargetBullet;

    /// <inheritdoc/>
    public void BulletGoal(Vector3 posBullet, AbstractBullet bullet)
    {
        if (_rigidbody is null) return;
        _rigidbody.IsKinematic = false;
        var away = Transform.Position - posBullet;
        var length = away.Length();
        // A projectile exactly at the target's centre gives no direction to push along.
        if (length <= 0f) return;
        _rigidbody.AddForce(away / length * SilaFly, ForceMode.Impulse);
    }
}
