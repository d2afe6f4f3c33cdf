using System.Numerics;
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
public class Bullet_oneMat : SteeredBullet, ICollisionHandler
{
    private static readonly Action<Bullet_oneMat> FadeDone = static b =>
    {
        b.isActiv = false;
        b.isProcesSetColor = false;
    };

    /// <summary>The material's colour when the projectile was created, given back on every return to the pool.</summary>
    [NotSceneField] public Color colorDefaunt;

    /// <summary>True while the fade to white runs.</summary>
    [NotSceneField] public bool isProcesSetColor;

    private MeshRenderer _renderer = null!;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _renderer = GetComponentInChildren<MeshRenderer>(true)!;
        // Its own material copy, so a fade whitens this projectile and not every one sharing the template's material.
        colorDefaunt = _renderer.Material!.Color;
    }

    /// <inheritdoc/>
    public void OnCollisionEnter(Component other) => bulletManager.BulletHitTarget(this, other.SceneObject);

    /// <inheritdoc/>
    public override bool Order(BulletManager.WhereTargetBullet whereTargetBullet)
    {
        if (!EndFlightWhileActive(whereTargetBullet)) return false;
        if (!ExplodeOrDelete(whereTargetBullet) && !isProcesSetColor)
        {
            isProcesSetColor = true;
            _renderer.Material!.TweenColor(Color.White, 1.5f).OnComplete(this, FadeDone);
        }
        return true;
    }

    /// <inheritdoc/>
    protected override void ResetKind()
    {
        var material = _renderer.Material!;
        material.KillTweens();
        material.Color = colorDefaunt;
        isProcesSetColor = false;
    }
}
