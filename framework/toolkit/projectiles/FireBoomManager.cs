using System.Numerics;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Shows fire bursts from the pool of <see cref="FireBoomFactory"/>: each plays a soft haptic impact and goes back to
/// its pool 2 seconds of game time later (a paused game keeps it burning).
/// </summary>
public class FireBoomManager : AbstractService<IFireBoomManager>, IFireBoomManager
{
    /// <summary>How long a burst stays out, in seconds of game time.</summary>
    internal const float TimeBoom = 2f;

    /// <summary>The burst pool.</summary>
    [Inject] public FireBoom.Factory fireBoomFactory = null!;

    /// <summary>The haptics service.</summary>
    [Inject] public IVibroManager vibroManager = null!;

    /// <inheritdoc/>
    public void FireBoom(Vector3 pos)
    {
        var boom = fireBoomFactory.Create();
        boom.Transform.Position = pos;
        vibroManager.Vibro(HapticKind.SoftImpact);
        boom.DisposeAfter(TimeBoom);
    }
}
