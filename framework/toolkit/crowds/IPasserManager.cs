using System.Numerics;

namespace Bramble;

/// <summary>The passers-by of a level: handed out to zones, taken back, and blown away by explosions.</summary>
public interface IPasserManager
{
    /// <summary>A passer from the pool, handed out from now on.</summary>
    AbstractPasser Creat();

    /// <summary>Takes back a passer that was handed out; others are ignored.</summary>
    void Del(AbstractPasser passer);

    /// <summary>
    /// Removes the passers within the explosion radius of <paramref name="posMir"/>, throws a debris piece away from
    /// the centre for each, stops walking zones there from spawning, and pays one coin per passer.
    /// </summary>
    void BigBoom(Vector3 posMir);
}
