using System.Numerics;
using Loam.Scenes;

namespace Bramble;

/// <summary>Breaks objects that carry an <see cref="IBreakObTarget"/> into pooled physical pieces, at once or spread over frames.</summary>
public interface IBreakObManager
{
    /// <summary>Breaks <paramref name="GOB"/> now; <paramref name="posMirBoom"/> is the world impact point of a point break.</summary>
    void BreakObject(SceneObject GOB, Vector3 posMirBoom);

    /// <summary>
    /// Starts a break whose pieces are built over several frames and kept out of sight until both the work and the
    /// caller (<see cref="BreakObject_LazyFinish"/>) are done. Null when <paramref name="GOB"/> is not breakable.
    /// </summary>
    HandleLazyBreakOb? BreakObject_LazyStart(SceneObject GOB, Vector3 posMirBoom);

    /// <summary>The caller's signal that the pieces of a lazy break may appear; a handle that is not running is ignored.</summary>
    void BreakObject_LazyFinish(HandleLazyBreakOb handleLazyBreakOb);
}
