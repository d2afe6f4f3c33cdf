using Bramble;
using Loam.Injection;

namespace Graft.Gallery;

/// <summary>
/// The effects demo's pools of the effect behaviours that no level kind uses: the same pooled pattern as
/// <see cref="EffectFactory"/>, one <see cref="AbstractEffect.Factory"/> per row bound under the row's name.
/// </summary>
public class EffectShelf : InstallerBehaviour
{
    /// <summary>The rows, set in the scene.</summary>
    public EffectShelfRow[] rowS = [];

    /// <inheritdoc/>
    public override void InstallBindings()
    {
        foreach (var row in rowS)
            Container.BindFactory<AbstractEffect, AbstractEffect.Factory>(row.templateEffect, row.poolSize, Transform, row.name);
    }
}
