using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs one pool per row: an <see cref="AbstractEffect.Factory"/> bound under the name of the row's kind
/// ("DropWater"), whose copies of the row's template are kept under this object. The pool makes the row's size of
/// copies once the scene has installed and grows without limit when all are in use.
/// </summary>
public class EffectFactory : InstallerBehaviour
{
    /// <summary>The rows, set in the scene.</summary>
    public EffectSablon[] effectSablonS = [];

    /// <inheritdoc/>
    public override void InstallBindings()
    {
        foreach (var row in effectSablonS)
            Container.BindFactory<AbstractEffect, AbstractEffect.Factory>(row.templateEffect, row.poolSize, Transform, row.typeEffect.ToString());
    }
}
