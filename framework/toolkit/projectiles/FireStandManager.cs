using System.Numerics;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Lights standing fires from the pool of <see cref="FireStandFactory"/>. It keeps no reference to them: a fire burns
/// until whoever owns the spot disposes it.
/// </summary>
public class FireStandManager : AbstractService<IFireStandManager>, IFireStandManager
{
    /// <summary>The fire pool.</summary>
    [Inject] public FireStand.Factory fireStandFactory = null!;

    /// <inheritdoc/>
    public void FireStand(Vector3 pos) => fireStandFactory.Create().Transform.Position = pos;
}
