using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of fire bursts: a <see cref="FireBoom.Factory"/> whose copies of <see cref="TemplateFireBoom"/>'s
/// object are kept under this object, <see cref="poolSize"/> of them made up front.
/// </summary>
public class FireBoomFactory : InstallerBehaviour
{
    /// <summary>Copies made when the scene installs; more are made when all are in use.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 5;

    /// <summary>The burst component on the template object.</summary>
    public FireBoom TemplateFireBoom = null!;

    /// <inheritdoc/>
    public override void InstallBindings() => Container.BindFactory<FireBoom, FireBoom.Factory>(TemplateFireBoom, poolSize, Transform);
}
