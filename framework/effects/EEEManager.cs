using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>Lends out the objects of <see cref="EEEFactory"/> and keeps the live ones, so each goes back once.</summary>
public class EEEManager : AbstractService<IEEEManager>, IEEEManager
{
    /// <summary>The source of objects.</summary>
    [Inject] public AbstractEEE.Factory eeeFactory = null!;

    /// <summary>The live objects.</summary>
    [NotSceneField] public HashSet<AbstractEEE> ListEEE = new(ReferenceEqualityComparer.Instance);

    /// <inheritdoc/>
    public void Creat() => ListEEE.Add(eeeFactory.Create());

    /// <inheritdoc/>
    public void Del(AbstractEEE eee)
    {
        if (ListEEE.Remove(eee)) eee.Dispose();
    }
}
