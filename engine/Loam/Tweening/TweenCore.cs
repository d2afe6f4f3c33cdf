using System.Numerics;
using Loam.Scenes;

namespace Loam.Tweening;

/// <summary>
/// The pooled storage behind a <see cref="TweenHandle"/> or <see cref="Sequence"/>. A core is reused once its
/// tween ends; <see cref="Version"/> grows on every kill and reuse, so old handles stop matching.
/// </summary>
internal sealed class TweenCore
{
    public TweenCore(TweenRunner runner, bool isSequence)
    {
        Runner = runner;
        IsSequenceCore = isSequence;
        if (isSequence) Entries = new SequenceEntry[8];
    }

    public readonly TweenRunner Runner;
    public readonly bool IsSequenceCore;

    public int Version;
    public bool Alive;
    public TweenKind Kind;
    public Ease Ease;
    public LoopType LoopType;
    public TweenFlags Flags;

    /// <summary>Cycles to play; -1 plays without end.</summary>
    public int Loops;
    public float Delay;

    /// <summary>Seconds of one cycle (the speed while <see cref="TweenFlags.SpeedBased"/> is set).</summary>
    public float Duration;

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public double Elapsed;

    /// <summary>The cycle applied last.</summary>
    public long Cycle;

    public Vector4 From;
    public Vector4 To;

    /// <summary>Kind-specific numbers: jump power and count, shake strength.</summary>
    public Vector4 Param;

    /// <summary>Shake: points, randomness in degrees, fade-out flag.</summary>
    public Vector4 Param2;
    public uint Seed;

    /// <summary>The delegate that writes the value (a plain or a state-passing one, by kind).</summary>
    public object? Setter;
    public object? Getter;

    /// <summary>What the tween animates: the key for kill-by-target and the state of state-passing setters.</summary>
    public object? Target;
    public string? Property;

    /// <summary>The scene object or component whose destruction ends the tween.</summary>
    public SceneObject? LifeObject;
    public Component? LifeComponent;

    public TweenCore? Parent;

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

    public bool Is(TweenFlags flag) => (Flags & flag) != 0;

    public void Set(TweenFlags flag, bool on)
    {
        if (on) Flags |= flag;
        else Flags &= ~flag;
    }

    /// <summary>Seconds from the first frame to the end: the delay and every cycle (infinite for endless loops).</summary>
    public double TotalLength => Loops < 0 ? double.PositiveInfinity : Delay + Math.Max(1, Loops) * (double)Duration;

    /// <summary>True when the object or component the tween animates was destroyed.</summary>
    public bool TargetGone =>
        (LifeObject is not null && LifeObject.IsDestroyed) || (LifeComponent is not null && LifeComponent.IsDestroyed);

    /// <summary>Clears everything for reuse; references are dropped so pooled cores keep nothing alive.</summary>
    public void Reset()
    {
        Alive = false;
        Kind = TweenKind.Empty;
        Ease = Ease.Linear;
        LoopType = LoopType.Restart;
        Flags = TweenFlags.None;
        Loops = 1;
        Delay = 0;
        Duration = 0;
        Elapsed = 0;
        Cycle = 0;
        From = To = Param = Param2 = default;
        Seed = 0;
        Setter = Getter = Target = null;
        Property = null;
        LifeObject = null;
        LifeComponent = null;
        Parent = null;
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
