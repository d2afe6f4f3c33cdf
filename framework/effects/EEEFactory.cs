using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of the EEE module: an <see cref="AbstractEEE.Factory"/> whose copies of <see cref="templateEEE"/>
/// are kept under this object; <see cref="poolSize"/> are made once the scene has installed, more when all are in use.
/// </summary>
public class EEEFactory : InstallerBehaviour
{
    /// <summary>Instances made up front.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 100;

    /// <summary>The pooled component on the template object; the pool copies that object.</summary>
    public AbstractEEE templateEEE = null!;

    /// <inheritdoc/>
    public override void InstallBindings() =>
        Container.BindFactory<AbstractEEE, AbstractEEE.Factory>(templateEEE, poolSize, Transform);
}
