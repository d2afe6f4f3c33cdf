using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of the Dead module: an <see cref="AbstractDead.Factory"/> whose copies of <see cref="templateDead"/>
/// are kept under this object; <see cref="poolSize"/> are made once the scene has installed, more when all are in use.
/// </summary>
public class DeadFactory : InstallerBehaviour
{
    /// <summary>Instances made up front.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 100;

    /// <summary>The pooled component on the template object; the pool copies that object.</summary>
    public AbstractDead templateDead = null!;

    /// <inheritdoc/>
    public override void InstallBindings() =>
        Container.BindFactory<AbstractDead, AbstractDead.Factory>(templateDead, poolSize, Transform);
}
