using System.Numerics;

namespace Bramble;

/// <summary>Shows pooled countdown dials over world points.</summary>
public interface IClockTimerManager
{
    /// <summary>
    /// Shows a dial over the world point <paramref name="posMir"/> and returns it (see
    /// <see cref="IClockTimer.Show_ClockTimer"/> for the other arguments). The caller keeps it and hides it when done.
    /// </summary>
    IClockTimer Show_ClockTimer(Vector3 posMir, float procent1, float dur1, float procent2, float dur2, int nSprit);
}
