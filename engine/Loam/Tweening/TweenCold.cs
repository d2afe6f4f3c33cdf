using System.Numerics;

namespace Loam.Tweening;

/// <summary>The parts of a <see cref="TweenCore"/> that a frame step of a running tween does not read.</summary>
internal sealed class TweenCold(TweenRunner runner)
{
    public readonly TweenRunner Runner = runner;
    public object? Getter;
    public string? Property;
    public TweenCore? Parent;

    /// <summary>Kind-specific numbers: jump power and count, shake strength.</summary>
    public Vector4 Param;

    /// <summary>Shake: points, randomness in degrees, fade-out flag.</summary>
    public Vector4 Param2;
    public uint Seed;

    public TweenCallback OnStart;
    public TweenCallback OnUpdate;
    public TweenCallback OnStepComplete;
    public TweenCallback OnComplete;
    public TweenCallback OnKill;
    public TaskCompletionSource? Completion;

    // Sequence timeline.
    public SequenceEntry[]? Entries;
    public int EntryCount;
    public float LastInsert;
    public double TimelinePosition;

    public void Reset()
    {
        Getter = null;
        Property = null;
        Parent = null;
        Param = Param2 = default;
        Seed = 0;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = default;
        Completion = null;
        if (Entries is not null)
        {
            Array.Clear(Entries, 0, EntryCount);
            EntryCount = 0;
        }
        LastInsert = 0;
        TimelinePosition = 0;
    }
}
