using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of floating texts: an <see cref="AbstractText.Factory"/> whose copies of
/// <see cref="templateText"/> are kept under this object; <see cref="poolSize"/> are made once the scene has
/// installed, more when all are in use.
/// </summary>
public class TextFactory : InstallerBehaviour
{
    /// <summary>Texts made up front.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 100;

    /// <summary>The text component on the template object; the pool copies that object.</summary>
    public AbstractText templateText = null!;

    /// <inheritdoc/>
    public override void InstallBindings() =>
        Container.BindFactory<AbstractText, AbstractText.Factory>(templateText, poolSize, Transform);
}
