using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// A toxic patch: one toxic hit for the tree. On contact it shows the toxic puff at its visual and removes itself (or
/// the object the scene names), so it hits once.
/// </summary>
public class Sub_toxic : AbstractSub
{
    [Inject] public IEffectManager effectManager = null!;

    /// <summary>Where the puff is shown.</summary>
    public Transform visual = null!;

    /// <summary>What is removed on contact; when empty, this element's own object.</summary>
    public SceneObject? forDestroy;

    /// <inheritdoc/>
    public override SubManager.TipeSub PLcrashed()
    {
        effectManager.Show(TypeEffect.Toxic, visual.Position);
        forDestroy ??= SceneObject;
        Scene.Destroy(forDestroy);
        return SubManager.TipeSub.toxic;
    }
}
