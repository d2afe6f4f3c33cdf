using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// A water drop: one growth step for the tree. On contact it shows the splash at its visual and removes itself (or
/// the object the scene names), so it is taken once. The level catalogue counts the drops active when its own first
/// frame runs.
/// </summary>
public class Sub_waterDrop : AbstractSub
{
    [Inject] public IEffectManager effectManager = null!;

    /// <summary>Where the splash is shown.</summary>
    public Transform visual = null!;

    /// <summary>What is removed on contact; when empty, this element's own object.</summary>
    public SceneObject? forDestroy;

    /// <inheritdoc/>
    public override SubManager.TipeSub PLcrashed()
    {
        effectManager.Show(TypeEffect.DropWater, visual.Position);
        forDestroy ??= SceneObject;
        Scene.Destroy(forDestroy);
        return SubManager.TipeSub.waterDrop;
    }
}
