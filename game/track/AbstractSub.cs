using Bramble;
using Loam.Audio;

namespace Graft;

/// <summary>
/// The contract of every track element: a component on an object tagged "Sub" with a trigger volume. The tree's
/// trigger asks it what it is on every entry (and, for gates, on exit too) and then, by kind, for the details of
/// the contact. Elements prepare themselves on their own first frame with draws from the level catalogue.
/// </summary>
public abstract class AbstractSub : AbstractBehaviour
{
    /// <summary>What the tree hears when it meets this element (nothing when unset).</summary>
    public SoundClip? sound;

    /// <summary>The volume of <see cref="sound"/>.</summary>
    public float soundVolume = 1f;

    /// <summary>
    /// The element's kind. Water drops and toxic patches also show their effect and remove themselves; every other
    /// element answers without side effect, as often as it is asked. A ball or topper already taken answers
    /// <see cref="SubManager.TipeSub.not"/>, which the tree ignores.
    /// </summary>
    public abstract SubManager.TipeSub PLcrashed();
}
