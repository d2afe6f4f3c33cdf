using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the passer pool: an <see cref="AbstractPasser.Factory"/> whose copies of <see cref="TemplatePasser"/> are
/// kept under this object; the pool makes <see cref="poolSize"/> copies up front and grows without limit.
/// </summary>
public class PasserFactory : InstallerBehaviour
{
    /// <summary>Passers made up front.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 100;

    /// <summary>The passer component on the passer template.</summary>
    public AbstractPasser TemplatePasser = null!;

    /// <inheritdoc/>
    public override void InstallBindings() =>
        Container.BindFactory<AbstractPasser, AbstractPasser.Factory>(TemplatePasser, poolSize, Transform);
}
