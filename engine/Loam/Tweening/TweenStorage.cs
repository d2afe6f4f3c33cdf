using System.Numerics;
using System.Runtime.InteropServices;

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

/// <summary>
/// What only some tweens need. A tween without one has one cycle, no callbacks and no parent. The fields a step
/// of a looping tween or of a sequence reads come first, so that such a step touches one cache line of it.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 176)]
internal struct TweenExtra
{
    /// <summary>A sequence's timeline (sequence slots keep their array for good).</summary>
    [FieldOffset(0)] public SequenceEntry[]? Entries;

    /// <summary>The cycle applied last (kept only while <see cref="TweenState.Looping"/> is set).</summary>
    [FieldOffset(8)] public long Cycle;
    [FieldOffset(16)] public double TimelinePosition;

    /// <summary>Cycles to play; -1 plays without end.</summary>
    [FieldOffset(24)] public int Loops;
    [FieldOffset(28)] public int EntryCount;

    /// <summary>The slot of the sequence this tween sits in, or 0.</summary>
    [FieldOffset(32)] public int Parent;
    [FieldOffset(36)] public float LastInsert;
    [FieldOffset(40)] public uint Seed;
    [FieldOffset(44)] public LoopType LoopType;

    /// <summary>Kind-specific numbers: jump power and count, shake strength.</summary>
    [FieldOffset(48)] public Vector4 Param;

    /// <summary>Shake: points, randomness in degrees, fade-out flag.</summary>
    [FieldOffset(64)] public Vector4 Param2;

    [FieldOffset(80)] public TweenCallback OnStart;
    [FieldOffset(96)] public TweenCallback OnUpdate;
    [FieldOffset(112)] public TweenCallback OnStepComplete;
    [FieldOffset(128)] public TweenCallback OnComplete;
    [FieldOffset(144)] public TweenCallback OnKill;
    [FieldOffset(160)] public TaskCompletionSource? Completion;
    [FieldOffset(168)] public string? Property;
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

    /// <summary>Plays other than one cycle: its extra holds the loops, the loop type and the cycle.</summary>
    Looping = 1 << 3,

    /// <summary>Whether the tween is quiet was looked at (once started; again after a call on one of its handles).</summary>
    QuietKnown = 1 << 4,

    /// <summary>Raises nothing and writes only the local values of one transform: its moves may wait until someone looks.</summary>
    Quiet = 1 << 5,

    /// <summary>Its transform owes its last move (see TweenRunner.Quiet.cs).</summary>
    Owing = 1 << 6,

    /// <summary>A quiet tween that loops without end (its step need not look for the end).</summary>
    QuietEndless = 1 << 7,
}
