using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the cube pool: an <see cref="AbstractCube.Factory"/> whose copies of <see cref="TemplateCube"/> are kept
/// under this object; the pool makes <see cref="poolSize"/> copies up front and grows without limit.
/// </summary>
public class CubeFactory : InstallerBehaviour
{
    /// <summary>Cubes made up front.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 100;

    /// <summary>The cube component on the cube template.</summary>
    public AbstractCube TemplateCube = null!;

    /// <inheritdoc/>
    public override void InstallBindings() =>
        Container.BindFactory<AbstractCube, AbstractCube.Factory>(TemplateCube, poolSize, Transform);
}
