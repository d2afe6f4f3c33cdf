using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of the Kljksa module: an <see cref="AbstractKljksa.Factory"/> whose copies of <see cref="templateKljksa"/>
/// are kept under this object; <see cref="poolSize"/> are made once the scene has installed, more when all are in use.
/// </summary>
public class KljksaFactory : InstallerBehaviour
{
    /// <summary>Instances made up front.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 30;

    /// <summary>The pooled component on the template object; the pool copies that object.</summary>
    public AbstractKljksa templateKljksa = null!;

    /// <inheritdoc/>
    public override void InstallBindings() =>
        Container.BindFactory<AbstractKljksa, AbstractKljksa.Factory>(templateKljksa, poolSize, Transform);
}
