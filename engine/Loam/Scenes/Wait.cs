namespace Loam.Scenes;

/// <summary>
/// Instructions a routine can yield. An instruction holds no clock of its own (the routine that yields it does),
/// so one instance may be kept and yielded again, by one routine or by several.
/// </summary>
public abstract class Wait
{
    private static readonly Wait Next = new UntilWait(static () => true);

    /// <summary>The deadline a timed wait counts down to from <paramref name="time"/>, or NaN for an untimed one.</summary>
    internal virtual double Deadline(Time time) => double.NaN;

    /// <summary>True when the routine may go on; <paramref name="deadline"/> is what <see cref="Deadline"/> gave at the yield.</summary>
    internal abstract bool Done(Time time, double deadline);

    /// <summary>Waits <paramref name="seconds"/> of scaled time.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realtime: false);

    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public static Wait SecondsRealtime(float seconds) => new SecondsWait(seconds, realtime: true);

    /// <summary>Waits until <paramref name="condition"/> is true (tested once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Waits until the end of the frame's late calls.</summary>
    public static Wait NextFrame() => Next;

    private sealed class SecondsWait(float seconds, bool realtime) : Wait
    {
        internal override double Deadline(Time time) => Now(time) + seconds;

        // Clock sums drift by float rounding; a microsecond early counts as on time.
        internal override bool Done(Time time, double deadline) => Now(time) >= deadline - 1e-6;

        private double Now(Time time) => realtime ? time.RealtimeSinceStartup : time.TimeSinceStart;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool Done(Time time, double deadline) => condition();
    }
}
