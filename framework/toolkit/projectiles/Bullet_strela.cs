using System.Numerics;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// An arrow: it flies without gravity, faces its aim while steered, and meets targets through trigger volumes. On a
/// hit it sticks (its body turns kinematic) with its model pushed forward into the target; on enemies and standing
/// objects it also explodes at its tip, a dying object removes it, and a dull hit whitens it. An arrow that reaches
/// its aim without a hit flies on in a straight line, spent.
/// </summary>
public class Bullet_strela : SteeredBullet, ITriggerHandler
{
    private static readonly Action<Bullet_strela> FadeDone = static b => b.isProcesSetColor = false;

    /// <summary>How far the model moves forward when the flight ends (it sinks into what it hit).</summary>
    public static readonly Vector3 OFFSET_MODEL = new(0f, 0f, 0.2f);

    /// <summary>Each material's colour when the arrow was created, index for index with the renderer's materials.</summary>
    [NotSceneField] public Color[] colorDefaunt = [];

    /// <summary>True while the fade to white runs.</summary>
    [NotSceneField] public bool isProcesSetColor;

    /// <summary>The fade's clock.</summary>
    [NotSceneField] public Sequence mySequence;

    /// <summary>The renderer whose materials fade, set in the scene.</summary>
    [SceneField] private MeshRenderer _renderer = null!;

    /// <summary>The tip: where the arrow hits from and explodes.</summary>
    public Transform pointFire = null!;

    /// <summary>The arrow model, moved forward by <see cref="OFFSET_MODEL"/> when the flight ends.</summary>
    public SceneObject GOB_model = null!;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        Body.UseGravity = false;
        // Own material copies, so a fade whitens this arrow and not every one sharing the template's materials.
        var materials = _renderer.Materials;
        colorDefaunt = new Color[materials.Length];
        for (var i = 0; i < materials.Length; i++) colorDefaunt[i] = materials[i].Color;
    }

    /// <inheritdoc/>
    public void OnTriggerEnter(Component other)
    {
        if (isActiv) bulletManager.BulletHitTarget(this, other.SceneObject);
    }

    /// <inheritdoc/>
    public void OnTriggerExit(Component other) { }

    /// <inheritdoc/>
    public override bool Order(BulletManager.WhereTargetBullet whereTargetBullet)
    {
        if (whereTargetBullet == BulletManager.WhereTargetBullet.ignor || !isActiv) return false;
        EndVelocity();
        isActiv = false;
        Body.IsKinematic = true;
        switch (whereTargetBullet)
        {
            case BulletManager.WhereTargetBullet.enemyStaticElive:
            case BulletManager.WhereTargetBullet.enemyStaticDie:
            case BulletManager.WhereTargetBullet.enemyDinamicElive:
            case BulletManager.WhereTargetBullet.enemyDinamicDie:
            case BulletManager.WhereTargetBullet.objectStaticElive:
                fireBoomManager.FireBoom(GetPos());
                break;
            case BulletManager.WhereTargetBullet.objectStaticDie:
                fireBoomManager.FireBoom(GetPos());
                bulletManager.DelBullet(this);
                break;
            case BulletManager.WhereTargetBullet.needDel:
                bulletManager.DelBullet(this);
                break;
            default:
                isProcesSetColor = true;
                var materials = _renderer.Materials;
                for (var i = 0; i < materials.Length; i++) materials[i].TweenColor(Color.White, 1.5f);
                mySequence.Kill();
                mySequence = Tween.Sequence().AppendInterval(1.5f).AppendCallback(this, FadeDone);
                break;
        }
        return true;
    }

    /// <summary>The tip's position.</summary>
    public override Vector3 GetPos() => pointFire.Position;

    /// <inheritdoc/>
    protected override void ResetKind()
    {
        mySequence.Kill();
        var materials = _renderer.Materials;
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i].KillTweens();
            materials[i].Color = colorDefaunt[i];
        }
        Body.IsKinematic = false;
        GOB_model.Transform.LocalPosition = Vector3.Zero;
        isProcesSetColor = false;
    }

    /// <summary>The arrow is spent when its flight ends: it keeps flying without gravity, its model forward.</summary>
    protected override void OnFlightEnded()
    {
        isActiv = false;
        GOB_model.Transform.LocalPosition = OFFSET_MODEL;
    }

    /// <inheritdoc/>
    protected override void FaceAim(Vector3 aim)
    {
        if (isActiv) Transform.LookAt(aim);
    }
}
