using System.Numerics;
using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>Throws the debris of <see cref="DeadFactory"/> and keeps the live pieces, so each goes back once.</summary>
public class DeadManager : AbstractService<IDeadManager>, IDeadManager
{
    /// <summary>The source of pieces.</summary>
    [Inject] public AbstractDead.Factory deadFactory = null!;

    /// <summary>The live pieces.</summary>
    [NotSceneField] public HashSet<AbstractDead> ListDead = new(ReferenceEqualityComparer.Instance);

    /// <inheritdoc/>
    public void Creat(Vector3 posMir, Vector3 dir)
    {
        var dead = deadFactory.Create();
        dead.Fly(posMir, dir);
        ListDead.Add(dead);
    }

    /// <inheritdoc/>
    public void Del(AbstractDead dead)
    {
        if (ListDead.Remove(dead)) dead.Dispose();
    }
}
