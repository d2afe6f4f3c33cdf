using System.Numerics;
using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// The reference projectile, with one material. It is steered at its aim on the physics steps of its scene state,
/// falls freely once its flight ends, explodes on enemies and objects, and after a dull hit (nothing, a wall, an
/// ignored target) lies where it fell and turns white in 1.5 s; from then on only a <see cref="BulletManager.WhereTargetBullet.needDel"/>
/// target takes it away.
/// </summary>
public class Bullet_oneMat : AbstractBullet, IOnFixedUpdate, ICollisionHandler
{
    private static readonly Action<Bullet_oneMat> FadeDone = static b =>
    {
        b.isActiv = false;
        b.isProcesSetColor = false;
    };

    /// <summary>The manager that shot it and mediates its hits.</summary>
    [Inject] public IBulletManager bulletManager = null!;

    /// <summary>The scene state whose physics steps steer it.</summary>
    [Inject] public ISceneState state = null!;

    /// <summary>The explosions.</summary>
    [Inject] public IFireBoomManager fireBoomManager = null!;

    private Vector3 _posFinish;

    /// <summary>The material's colour when the projectile was created, given back on every return to the pool.</summary>
    [NotSceneField] public Color colorDefaunt;

    /// <summary>True while the projectile is steered.</summary>
    [NotSceneField] public bool isNeedVelosity;

    /// <summary>False once the projectile has faded: it then reacts to nothing but <see cref="BulletManager.WhereTargetBullet.needDel"/>.</summary>
    [NotSceneField] public bool isActiv = true;

    /// <summary>True while the fade to white runs.</summary>
    [NotSceneField] public bool isProcesSetColor;

    private Rigidbody _rigidbody = null!;
    private MeshRenderer _renderer = null!;

    internal Vector3 PosFinish => _posFinish;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _rigidbody = GetComponent<Rigidbody>()!;
        _renderer = GetComponentInChildren<MeshRenderer>(true)!;
        // Its own material copy, so a fade whitens this projectile and not every one sharing the template's material.
        colorDefaunt = _renderer.Material!.Color;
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
    public void OnCollisionEnter(Component other) => bulletManager.BulletHitTarget(this, other.SceneObject);

    /// <inheritdoc/>
    public override bool Order(BulletManager.WhereTargetBullet whereTargetBullet)
    {
        EndVelocity();
        if (!isActiv)
        {
            if (whereTargetBullet == BulletManager.WhereTargetBullet.needDel) bulletManager.DelBullet(this);
            return false;
        }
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
                if (!isProcesSetColor)
                {
                    isProcesSetColor = true;
                    _renderer.Material!.TweenColor(Color.White, 1.5f).OnComplete(this, FadeDone);
                }
                return true;
        }
    }

    /// <inheritdoc/>
    public override Vector3 GetPos() => Transform.Position;

    /// <inheritdoc/>
    public override void Dispose()
    {
        var material = _renderer.Material!;
        material.KillTweens();
        material.Color = colorDefaunt;
        BulletFlight.Reset(Transform, _rigidbody);
        isNeedVelosity = false;
        _posFinish = Vector3.Zero;
        isActiv = true;
        isProcesSetColor = false;
        pool?.Despawn(this);
    }

    private void Steer()
    {
        if (BulletFlight.Steer(Transform, _rigidbody, ref _posFinish, bulletManager)) EndVelocity();
    }

    /// <summary>Ends the flight: no more steering, off the shot's parent, and gravity takes over.</summary>
    public void EndVelocity()
    {
        if (!isNeedVelosity) return;
        isNeedVelosity = false;
        Transform.SetParent(null, true);
        _rigidbody.UseGravity = true;
    }
}
