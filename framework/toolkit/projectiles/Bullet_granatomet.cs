using System.Numerics;
using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// A grenade: it faces its aim while steered, and on its first contact hits everything within
/// <see cref="RADIUS_VZRIVA"/> of it, the touched object first; it explodes on every kind of target (walls included)
/// except <see cref="BulletManager.WhereTargetBullet.needDel"/>, which only removes it.
/// </summary>
public class Bullet_granatomet : AbstractBullet, IOnFixedUpdate, ICollisionHandler
{
    /// <summary>Radius of the blast that gathers the targets.</summary>
    public const float RADIUS_VZRIVA = 0.5f;

    /// <summary>The manager that shot it and mediates its hits.</summary>
    [Inject] public IBulletManager bulletManager = null!;

    /// <summary>The scene state whose physics steps steer it.</summary>
    [Inject] public ISceneState state = null!;

    /// <summary>The explosions.</summary>
    [Inject] public IFireBoomManager fireBoomManager = null!;

    private Vector3 _posFinish;

    /// <summary>True while the grenade is steered.</summary>
    [NotSceneField] public bool isNeedVelosity;

    /// <summary>False once it has gone off: later contacts do nothing.</summary>
    [NotSceneField] public bool isActiv = true;

    /// <summary>The colliders the blast found (up to ten).</summary>
    private readonly Collider[] resultsTargetS = new Collider[10];

    private Rigidbody _rigidbody = null!;
    private MeshRenderer? _renderer;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _rigidbody = GetComponent<Rigidbody>()!;
        _renderer = GetComponentInChildren<MeshRenderer>(true);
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

    /// <summary>Gathers what the blast reaches and reports it: alone, or as a list with the touched object first.</summary>
    public void OnCollisionEnter(Component other)
    {
        if (!isActiv) return;
        var touched = other.SceneObject;
        var found = PhysicsWorld.Of(this).OverlapSphere(Transform.Position, RADIUS_VZRIVA, resultsTargetS);
        // The grenade's own colliders are inside its blast; they are not targets.
        var hits = 0;
        for (var i = 0; i < found; i++)
            if (!IsOwn(resultsTargetS[i])) resultsTargetS[hits++] = resultsTargetS[i];
        if (hits < 2)
        {
            Array.Clear(resultsTargetS);
            bulletManager.BulletHitTarget(this, touched);
            return;
        }
        var list = new SceneObject[hits];
        list[0] = touched;
        var n = 1;
        for (var i = 0; i < hits && n < hits; i++)
        {
            var obj = resultsTargetS[i].SceneObject;
            if (obj != touched) list[n++] = obj;
        }
        Array.Clear(resultsTargetS);
        bulletManager.BulletHitTargetS(this, list);
    }

    /// <inheritdoc/>
    public override bool Order(BulletManager.WhereTargetBullet whereTargetBullet)
    {
        EndVelocity();
        if (!isActiv)
        {
            if (whereTargetBullet == BulletManager.WhereTargetBullet.needDel) bulletManager.DelBullet(this);
            return false;
        }
        isActiv = false;
        if (whereTargetBullet != BulletManager.WhereTargetBullet.needDel) fireBoomManager.FireBoom(GetPos());
        bulletManager.DelBullet(this);
        return true;
    }

    /// <inheritdoc/>
    public override Vector3 GetPos() => Transform.Position;

    /// <inheritdoc/>
    public override void Dispose()
    {
        BulletFlight.Reset(Transform, _rigidbody);
        isNeedVelosity = false;
        _posFinish = Vector3.Zero;
        isActiv = true;
        pool?.Despawn(this);
    }

    /// <summary>Ends the flight: no more steering, off the shot's parent, and gravity takes over.</summary>
    public void EndVelocity()
    {
        if (!isNeedVelosity) return;
        isNeedVelosity = false;
        Transform.SetParent(null, true);
        _rigidbody.UseGravity = true;
    }

    private void Steer()
    {
        if (BulletFlight.Steer(Transform, _rigidbody, ref _posFinish, bulletManager))
        {
            EndVelocity();
            return;
        }
        Transform.LookAt(_posFinish);
    }

    private bool IsOwn(Collider c) => c.AttachedRigidbody == _rigidbody || c.Transform.IsChildOf(Transform);
}
