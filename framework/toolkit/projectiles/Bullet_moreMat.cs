using System.Numerics;
using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// A projectile made of several renderers: it flies and reacts like <see cref="Bullet_oneMat"/>, and its fade whitens
/// every renderer among its children, ending after 1.5 s on one sequence.
/// </summary>
public class Bullet_moreMat : AbstractBullet, IOnFixedUpdate, ICollisionHandler
{
    private static readonly Action<Bullet_moreMat> FadeDone = static b => b.OnFadeDone();

    /// <summary>The manager that shot it and mediates its hits.</summary>
    [Inject] public IBulletManager bulletManager = null!;

    /// <summary>The scene state whose physics steps steer it.</summary>
    [Inject] public ISceneState state = null!;

    /// <summary>The explosions.</summary>
    [Inject] public IFireBoomManager fireBoomManager = null!;

    private Vector3 _posFinish;

    /// <summary>Each renderer's colour when the projectile was created, index for index with <see cref="_rendererS"/>.</summary>
    [NotSceneField] public Color[] colorDefaunt = [];

    /// <summary>True while the projectile is steered.</summary>
    [NotSceneField] public bool isNeedVelosity;

    /// <summary>False once the projectile has faded: it then reacts to nothing but <see cref="BulletManager.WhereTargetBullet.needDel"/>.</summary>
    [NotSceneField] public bool isActiv = true;

    /// <summary>True while the fade to white runs.</summary>
    [NotSceneField] public bool isProcesSetColor;

    /// <summary>The fade's clock: 1.5 s, then the projectile is spent.</summary>
    [NotSceneField] public Sequence mySequence;

    /// <summary>The renderers the fade whitens: all those among its children (kinds that pick them set them in the scene).</summary>
    [SceneField] protected MeshRenderer[] _rendererS = [];

    private Rigidbody _rigidbody = null!;

    /// <summary>The body, for kinds that add to the flight.</summary>
    protected Rigidbody Body => _rigidbody;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _rigidbody = GetComponent<Rigidbody>()!;
        TakeRenderers();
        colorDefaunt = new Color[_rendererS.Length];
        // Own material copies, so a fade whitens this projectile and not every one sharing the template's materials.
        for (var i = 0; i < _rendererS.Length; i++) colorDefaunt[i] = _rendererS[i].Material!.Color;
    }

    /// <summary>Takes the renderers the fade whitens: all those among its children, whatever the scene set.</summary>
    protected virtual void TakeRenderers() => _rendererS = SceneObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();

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
                    for (var i = 0; i < _rendererS.Length; i++) _rendererS[i].Material!.TweenColor(Color.White, 1.5f);
                    mySequence.Kill();
                    mySequence = Tween.Sequence().AppendInterval(1.5f).AppendCallback(this, FadeDone);
                }
                return true;
        }
    }

    /// <inheritdoc/>
    public override Vector3 GetPos() => Transform.Position;

    /// <inheritdoc/>
    public override void Dispose()
    {
        mySequence.Kill();
        for (var i = 0; i < _rendererS.Length; i++)
        {
            var material = _rendererS[i].Material!;
            material.KillTweens();
            material.Color = colorDefaunt[i];
        }
        BulletFlight.Reset(Transform, _rigidbody);
        isNeedVelosity = false;
        _posFinish = Vector3.Zero;
        isActiv = true;
        isProcesSetColor = false;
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

    /// <summary>The fade is over: the projectile is spent.</summary>
    protected virtual void OnFadeDone()
    {
        isActiv = false;
        isProcesSetColor = false;
    }

    private void Steer()
    {
        if (BulletFlight.Steer(Transform, _rigidbody, ref _posFinish, bulletManager)) EndVelocity();
    }
}
