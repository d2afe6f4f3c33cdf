using System.Numerics;
using Bramble;
using Loam.Injection;

namespace Graft.Gallery;

/// <summary>Lets projectiles take down the figure on the same object: a hit tells the figure registry it died.</summary>
public class GalleryFigureTarget : AbstractBehaviour, ITargetBullet
{
    /// <summary>Keeps the figure count.</summary>
    [Inject] public IFigurManager figurManager = null!;

    private bool isDead;

    /// <inheritdoc/>
    public BulletManager.WhereTargetBullet GetWhereTargetBullet() =>
        isDead ? BulletManager.WhereTargetBullet.ignor : BulletManager.WhereTargetBullet.objectStaticDie;

    /// <inheritdoc/>
    public void BulletGoal(Vector3 posBullet, AbstractBullet bullet)
    {
        if (isDead || GetComponent<IFigur>() is not { } figur) return;
        isDead = true;
        figurManager.FigurDie(figur);
    }
}
