using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of projectiles: an <see cref="AbstractBullet.Factory"/> whose copies of
/// <see cref="TemplateBullet"/>'s object are kept under this object, <see cref="poolSize"/> of them made up front.
/// A scene uses one kind of projectile: the one on its template.
/// </summary>
public class BulletFactory : InstallerBehaviour
{
    /// <summary>Copies made when the scene installs; more are made when all are in use.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 100;

    /// <summary>The projectile component on the template object.</summary>
    public AbstractBullet TemplateBullet = null!;

    /// <inheritdoc/>
    public override void InstallBindings() =>
        Container.BindFactory<ParamBulletFactory, AbstractBullet, AbstractBullet.Factory>(TemplateBullet, poolSize, Transform);
}
