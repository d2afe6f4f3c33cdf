using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// A projectile made of several renderers: it flies and reacts like <see cref="Bullet_oneMat"/>, and its fade whitens
/// every renderer among its children, ending after 1.5 s on one sequence.
/// </summary>
public class Bullet_moreMat : SteeredBullet, ICollisionHandler
{
    private static readonly Action<Bullet_moreMat> FadeDone = static b => b.OnFadeDone();

    /// <summary>Each renderer's colour when the projectile was created, index for index with <see cref="_rendererS"/>.</summary>
    [NotSceneField] public Color[] colorDefaunt = [];

    /// <summary>True while the fade to white runs.</summary>
    [NotSceneField] public bool isProcesSetColor;

    /// <summary>The fade's clock: 1.5 s, then the projectile is spent.</summary>
    [NotSceneField] public Sequence mySequence;

    /// <summary>The renderers the fade whitens: all those among its children (kinds that pick them set them in the scene).</summary>
    [SceneField] protected MeshRenderer[] _rendererS = [];

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        TakeRenderers();
        colorDefaunt = new Color[_rendererS.Length];
        // Own material copies, so a fade whitens this projectile and not every one sharing the template's materials.
        for (var i = 0; i < _rendererS.Length; i++) colorDefaunt[i] = _rendererS[i].Material!.Color;
    }

    /// <summary>Takes the renderers the fade whitens: all those among its children, whatever the scene set.</summary>
    protected virtual void TakeRenderers() => _rendererS = SceneObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();

    /// <inheritdoc/>
    public void OnCollisionEnter(Component other) => bulletManager.BulletHitTarget(this, other.SceneObject);

    /// <inheritdoc/>
    public override bool Order(BulletManager.WhereTargetBullet whereTargetBullet)
    {
        if (!EndFlightWhileActive(whereTargetBullet)) return false;
        if (!ExplodeOrDelete(whereTargetBullet) && !isProcesSetColor)
        {
            isProcesSetColor = true;
            for (var i = 0; i < _rendererS.Length; i++) _rendererS[i].Material!.TweenColor(Color.White, 1.5f);
            mySequence.Kill();
            mySequence = Tween.Sequence().AppendInterval(1.5f).AppendCallback(this, FadeDone);
        }
        return true;
    }

    /// <inheritdoc/>
    protected override void ResetKind()
    {
        mySequence.Kill();
        for (var i = 0; i < _rendererS.Length; i++)
        {
            var material = _rendererS[i].Material!;
            material.KillTweens();
            material.Color = colorDefaunt[i];
        }
        isProcesSetColor = false;
    }

    /// <summary>The fade is over: the projectile is spent.</summary>
    protected virtual void OnFadeDone()
    {
        isActiv = false;
        isProcesSetColor = false;
    }
}
