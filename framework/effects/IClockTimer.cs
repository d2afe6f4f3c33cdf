using System.Numerics;

namespace Bramble;

/// <summary>A countdown dial on the screen canvas, kept by the caller until it hides it.</summary>
public interface IClockTimer
{
    /// <summary>
    /// Starts (or restarts) the dial at the canvas position <paramref name="posCanvas"/>: the green ring fills from
    /// <paramref name="procent1"/> to full (a full phase lasts <paramref name="dur1"/> seconds), then red symbol
    /// <paramref name="nSprit"/> shakes (or, for 0, spins) for the rest of a red phase of <paramref name="dur2"/> seconds
    /// begun at <paramref name="procent2"/>, then everything is hidden. A phase already at 1 or more is left out.
    /// </summary>
    void Show_ClockTimer(Vector2 posCanvas, float procent1, float dur1, float procent2, float dur2, int nSprit);

    /// <summary>Stops the dial and gives it back to its pool; the caller must not use it afterwards.</summary>
    void Hide_ClockTimer();
}
