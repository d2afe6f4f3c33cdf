using System.Numerics;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Shows the pooled effects of <see cref="EffectFactory"/>, one factory per kind. A kind without a row in the
/// installer leaves its factory empty; asking for it then fails, naming the missing row, so every kind a scene
/// asks for needs a row.
/// </summary>
public class EffectManager : AbstractService<IEffectManager>, IEffectManager
{
    /// <summary>The pool of <see cref="TypeEffect.DropWater"/>.</summary>
    [Inject("DropWater", Optional = true)] public AbstractEffect.Factory DropWater_Factory = null!;

    /// <summary>The pool of <see cref="TypeEffect.Toxic"/>.</summary>
    [Inject("Toxic", Optional = true)] public AbstractEffect.Factory Toxic_Factory = null!;

    /// <inheritdoc/>
    public AbstractEffect Show(TypeEffect typeEffect, Vector3 pos)
    {
        if (typeEffect != TypeEffect.DropWater && typeEffect != TypeEffect.Toxic) return null!;
        var factory = typeEffect == TypeEffect.Toxic ? Toxic_Factory : DropWater_Factory;
        if (factory is null)
            throw new InvalidOperationException($"{nameof(EffectManager)} on '{SceneObject.Path}' has no pool for {typeEffect}: the scene's {nameof(EffectFactory)} needs a row with typeEffect {typeEffect}.");
        var effect = factory.Create();
        effect.Show(pos);
        return effect;
    }
}
