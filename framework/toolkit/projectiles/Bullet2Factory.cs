using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of simple projectiles: an <see cref="AbstractBullet2.Factory"/> whose copies of
/// <see cref="TemplateBullet2"/>'s object are kept under this object, <see cref="poolSize"/> of them made up front.
/// </summary>
public class Bullet2Factory : InstallerBehaviour
{
    /// <summary>Copies made when the scene installs; more are made when all are in use.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 50;

    /// <summary>The projectile component on the template object.</summary>
    public AbstractBullet2 TemplateBullet2 = null!;

    /// <inheritdoc/>
    public override void InstallBindings() =>
        Container.BindFactory<ParamBullet2Factory, AbstractBullet2, AbstractBullet2.Factory>(TemplateBullet2, poolSize, Transform);
}
