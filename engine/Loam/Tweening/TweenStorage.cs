using System.Numerics;

namespace Loam.Tweening;

// A runner keeps its tweens in parallel arrays indexed by a slot number (slot 0 is never used, so 0 means
// "none" in every link). What a frame step of a running tween reads sits in TweenHot, packed into one run
// of memory per tween; what every tween has but the step does not read sits in TweenWarm; what only some
// tweens need (callbacks, loops, shake and jump numbers, a parent, a sequence's timeline) sits in a
// TweenExtra taken from a shared pool the first time a tween needs one.

/// <summary>The fields a frame step of a running tween reads, in one 72-byte struct.</summary>
internal struct TweenHot
{
    /// <summary>What the tween animates: the key for kill-by-target and the state of state-passing setters.</summary>
    public object? Target;

    /// <summary>The delegate that writes the value (a plain or a state-passing one, by kind).</summary>
    public object? Setter;

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public double Elapsed;

    /// <summary>1 / duration once started (the fast step multiplies instead of dividing).</summary>
    public double InverseDuration;

    public Vector4 From;
    public Vector4 To;
    public float Delay;
    public TweenFlags Flags;
    public TweenKind Kind;
    public Ease Ease;
}

/// <summary>The fields every tween has that a frame step of a running tween does not read.</summary>
internal struct TweenWarm
{
    public object? Getter;

    /// <summary>Odd while the slot serves a tween; grows on every start and every end, so old handles stop matching.</summary>
    public int Version;

    /// <summary>Seconds of one cycle (the speed while <see cref="TweenFlags.SpeedBased"/> is set).</summary>
    public float Duration;

    /// <summary>
    /// The runner's chain of tweens with the same target, in the order they were given it; the first one's
    /// <see cref="PreviousOfTarget"/> is the last one, and 0 there means "not chained". A free slot keeps the
    /// next free slot in <see cref="NextOfTarget"/>.
    /// </summary>
    public int NextOfTarget;
    public int PreviousOfTarget;

    /// <summary>The slot's <see cref="TweenExtra"/>, or 0.</summary>
    public int Extra;
    public TweenState State;
}

/// <summary>What only some tweens need. A tween without one has one cycle, no callbacks and no parent.</summary>
internal struct TweenExtra
{
    public TweenCallback OnStart;
    public TweenCallback OnUpdate;
    public TweenCallback OnStepComplete;
    public TweenCallback OnComplete;
    public TweenCallback OnKill;
    public TaskCompletionSource? Completion;
    public string? Property;

    /// <summary>A sequence's timeline (sequence slots keep their array for good).</summary>
    public SequenceEntry[]? Entries;

    /// <summary>Kind-specific numbers: jump power and count, shake strength.</summary>
    public Vector4 Param;

    /// <summary>Shake: points, randomness in degrees, fade-out flag.</summary>
    public Vector4 Param2;
    public double TimelinePosition;

    /// <summary>The cycle applied last.</summary>
    public long Cycle;

    /// <summary>Cycles to play; -1 plays without end.</summary>
    public int Loops;

    /// <summary>The slot of the sequence this tween sits in, or 0.</summary>
    public int Parent;
    public int EntryCount;
    public float LastInsert;
    public uint Seed;
    public LoopType LoopType;
}

/// <summary>Per-slot switches no frame step reads.</summary>
[Flags]
internal enum TweenState : byte
{
    None = 0,

    /// <summary>The slot belongs to the sequence pool (and keeps its extra and timeline array).</summary>
    SequenceSlot = 1 << 0,

    /// <summary>A sequence at the start of a cycle: items placed exactly at its start still fire.</summary>
    FreshCycle = 1 << 1,

    /// <summary>Being jumped to its end: a callback of that very move asking to complete it again is already served.</summary>
    Completing = 1 << 2,
}
