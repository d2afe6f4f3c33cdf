namespace Loam.Scenes;

/// <summary>Instructions a routine can yield.</summary>
public abstract class Wait
{
    /// <summary>True when the routine may go on.</summary>
    internal abstract bool Done(Time time);

    /// <summary>Waits <paramref name="seconds"/> of scaled time.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realtime: false);

    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public static Wait SecondsRealtime(float seconds) => new SecondsWait(seconds, realtime: true);

    /// <summary>Waits until <paramref name="condition"/> is true (tested once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Waits until the end of the frame's late calls.</summary>
    public static Wait NextFrame() => new UntilWait(static () => true);

    private sealed class SecondsWait(float seconds, bool realtime) : Wait
    {
        private double _end = double.NaN;

        internal override bool Done(Time time)
        {
            var now = realtime ? time.RealtimeSinceStartup : time.TimeSinceStart;
            if (double.IsNaN(_end)) _end = now + seconds;
            // Clock sums drift by float rounding; a microsecond early counts as on time.
            return now >= _end - 1e-6;
        }
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool Done(Time time) => condition();
    }
}
