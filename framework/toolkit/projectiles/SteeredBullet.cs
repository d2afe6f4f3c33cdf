using System.Numerics;
using Loam.Injection;
using Loam.Physics;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// The part every physics-steered projectile kind shares: it is launched at the shot's aim, steered on the physics
/// steps of its scene state until it comes close or hits something, and reset for the pool. Kinds add how they face
/// the aim, what ending the flight does to them, how they react to hits and what else they reset.
/// </summary>
public abstract class SteeredBullet : AbstractBullet, IOnFixedUpdate
{
    /// <summary>The manager that shot it and mediates its hits.</summary>
    [Inject] public IBulletManager bulletManager = null!;

    /// <summary>The scene state whose physics steps steer it.</summary>
    [Inject] public ISceneState state = null!;

    /// <summary>The explosions.</summary>
    [Inject] public IFireBoomManager fireBoomManager = null!;

    private Vector3 _posFinish;

    /// <summary>True while the projectile is steered.</summary>
    [NotSceneField] public bool isNeedVelosity;

    /// <summary>True while the projectile can still react to a hit; what clears it depends on the kind.</summary>
    [NotSceneField] public bool isActiv = true;

    private Rigidbody _rigidbody = null!;

    /// <summary>The body, for kinds that add to the flight.</summary>
    protected Rigidbody Body => _rigidbody;

    internal Vector3 PosFinish => _posFinish;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _rigidbody = GetComponent<Rigidbody>()!;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnFixedUpdate>(state.OnFixedUpdate);
    }

    /// <inheritdoc/>
    public override void OnSpawned(ParamBulletFactory paramBulletFactory, IMemoryPool pool)
    {
        this.pool = pool;
        _posFinish = BulletFlight.Launch(Transform, _rigidbody, paramBulletFactory, bulletManager);
        isNeedVelosity = true;
        Steer();
    }

    /// <inheritdoc/>
    public override void OnDespawned() => pool = null;

    /// <summary>A physics step of its state: steers while in flight.</summary>
    public void Do()
    {
        if (isNeedVelosity) Steer();
    }

    /// <inheritdoc/>
    public override Vector3 GetPos() => Transform.Position;

    /// <summary>Resets what the kind changed, then the flight, and gives the projectile back to its pool.</summary>
    public override void Dispose()
    {
        ResetKind();
        BulletFlight.Reset(Transform, _rigidbody);
        isNeedVelosity = false;
        _posFinish = Vector3.Zero;
        isActiv = true;
        pool?.Despawn(this);
    }

    /// <summary>Ends the flight: no more steering, off the shot's parent, then whatever the kind does (by default gravity takes over).</summary>
    public void EndVelocity()
    {
        if (!isNeedVelosity) return;
        isNeedVelosity = false;
        Transform.SetParent(null, true);
        OnFlightEnded();
    }

    /// <summary>What ending the flight does besides stopping the steering: by default the projectile falls freely.</summary>
    protected virtual void OnFlightEnded() => _rigidbody.UseGravity = true;

    /// <summary>Called after every steering step that did not end the flight; kinds that point at their aim turn here.</summary>
    protected virtual void FaceAim(Vector3 aim) { }

    /// <summary>Gives back what the kind changed (colours, kinematic body, model offset) before the flight is reset.</summary>
    protected virtual void ResetKind() { }

    /// <summary>
    /// Ends the flight and tells whether the projectile is still active; a spent one reacts to nothing but
    /// <see cref="BulletManager.WhereTargetBullet.needDel"/>, which takes it away.
    /// </summary>
    protected bool EndFlightWhileActive(BulletManager.WhereTargetBullet whereTargetBullet)
    {
        EndVelocity();
        if (isActiv) return true;
        if (whereTargetBullet == BulletManager.WhereTargetBullet.needDel) bulletManager.DelBullet(this);
        return false;
    }

    /// <summary>
    /// The hard hits: <see cref="BulletManager.WhereTargetBullet.needDel"/> removes the projectile, enemies and objects
    /// blow it up. False for the dull kinds, which the caller reacts to.
    /// </summary>
    protected bool ExplodeOrDelete(BulletManager.WhereTargetBullet whereTargetBullet)
    {
        switch (whereTargetBullet)
        {
            case BulletManager.WhereTargetBullet.needDel:
                bulletManager.DelBullet(this);
                return true;
            case BulletManager.WhereTargetBullet.enemyStaticElive:
            case BulletManager.WhereTargetBullet.enemyStaticDie:
            case BulletManager.WhereTargetBullet.enemyDinamicElive:
            case BulletManager.WhereTargetBullet.enemyDinamicDie:
            case BulletManager.WhereTargetBullet.objectStaticElive:
            case BulletManager.WhereTargetBullet.objectStaticDie:
                fireBoomManager.FireBoom(GetPos());
                bulletManager.DelBullet(this);
                return true;
            default:
                return false;
        }
    }

    private void Steer()
    {
        if (BulletFlight.Steer(Transform, _rigidbody, ref _posFinish, bulletManager))
        {
            EndVelocity();
            return;
        }
        FaceAim(_posFinish);
    }
}
