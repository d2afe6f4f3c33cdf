namespace Loam;

/// <summary>
/// The engine clock: scaled and unscaled frame deltas, the global time scale (0 stops scaled time and the
/// physics steps), the fixed step, the frame count and the real time since start.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (inside a physics step: the fixed step).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start.</summary>
    public double TimeSinceStart { get; internal set; }

    /// <summary>Scaled seconds since start as a float.</summary>
    public float TimeF => (float)TimeSinceStart;

    /// <summary>Real seconds since start.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>The moment (UTC) the engine started; the wall clock counts on from it.</summary>
    public DateTime StartUtc { get; set; } = DateTime.UtcNow;

    /// <summary>
    /// The wall clock (UTC) as the host sees it: the start plus the real seconds since. A window host feeds real
    /// frame times, so this is the system clock; the headless host's manual clock drives it for tests and bots.
    /// </summary>
    public DateTime UtcNow => StartUtc.AddSeconds(RealtimeSinceStartup);

    /// <summary>Number of frames begun so far (the first frame is 1).</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps run in one frame; time beyond is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>True while the engine runs physics steps.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Longest real frame that counts; longer frames (a debugger pause, a load) are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Global scale of scaled time; 0 stops it. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}
