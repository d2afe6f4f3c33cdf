using System.Numerics;
using Loam.Scenes;

namespace Loam.Tweening;

/// <summary>
/// The pooled storage behind a <see cref="TweenHandle"/> or <see cref="Sequence"/>. A core is reused once its
/// tween ends; <see cref="Version"/> grows on every kill and reuse, so old handles stop matching.
/// </summary>
/// <remarks>
/// The fields a frame step reads sit in this object, declared so they share as few cache lines as possible;
/// everything else lives in <see cref="TweenCold"/> behind ref properties. Tens of thousands of tweens are
/// walked every frame, so the bytes each one costs decide the speed.
/// </remarks>
internal sealed class TweenCore
{
    public TweenCore(TweenRunner runner, bool isSequence) : this(new TweenCold(runner), isSequence)
    {
    }

    /// <summary>Makes a core over cold storage made beforehand, so that pools can lay their cores out next to each other.</summary>
    public TweenCore(TweenCold cold, bool isSequence)
    {
        Cold = cold;
        IsSequenceCore = isSequence;
        if (isSequence) Cold.Entries ??= new SequenceEntry[8];
    }

    /// <summary>The delegate that writes the value (a plain or a state-passing one, by kind).</summary>
    public object? Setter;

    /// <summary>What the tween animates: the key for kill-by-target and the state of state-passing setters.</summary>
    public object? Target;

    /// <summary>The scene object or component whose destruction ends the tween.</summary>
    public SceneObject? LifeObject;
    public Component? LifeComponent;
    public readonly TweenCold Cold;

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public double Elapsed;

    /// <summary>1 / <see cref="Duration"/> once started (the fast step multiplies instead of dividing).</summary>
    public double InverseDuration;

    /// <summary>The cycle applied last.</summary>
    public long Cycle;

    public float Delay;

    /// <summary>Seconds of one cycle (the speed while <see cref="TweenFlags.SpeedBased"/> is set).</summary>
    public float Duration;

    /// <summary>Cycles to play; -1 plays without end.</summary>
    public int Loops;
    public int Version;
    public TweenFlags Flags;
    public bool Alive;
    public TweenKind Kind;
    public Ease Ease;
    public LoopType LoopType;
    public readonly bool IsSequenceCore;

    public Vector4 From;
    public Vector4 To;

    /// <summary>The runner's chain of tweens with the same <see cref="Target"/>, in the order they were given it; the first one's <see cref="PreviousOfTarget"/> is the last one.</summary>
    public TweenCore? NextOfTarget;
    public TweenCore? PreviousOfTarget;

    public TweenRunner Runner => Cold.Runner;
    public ref object? Getter => ref Cold.Getter;
    public ref string? Property => ref Cold.Property;
    public ref TweenCore? Parent => ref Cold.Parent;
    public ref Vector4 Param => ref Cold.Param;
    public ref Vector4 Param2 => ref Cold.Param2;
    public ref uint Seed => ref Cold.Seed;
    public ref TweenCallback OnStart => ref Cold.OnStart;
    public ref TweenCallback OnUpdate => ref Cold.OnUpdate;
    public ref TweenCallback OnStepComplete => ref Cold.OnStepComplete;
    public ref TweenCallback OnComplete => ref Cold.OnComplete;
    public ref TweenCallback OnKill => ref Cold.OnKill;
    public ref TaskCompletionSource? Completion => ref Cold.Completion;
    public ref SequenceEntry[]? Entries => ref Cold.Entries;
    public ref int EntryCount => ref Cold.EntryCount;
    public ref float LastInsert => ref Cold.LastInsert;
    public ref double TimelinePosition => ref Cold.TimelinePosition;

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
        InverseDuration = 0;
        Cycle = 0;
        From = To = default;
        Setter = Target = null;
        LifeObject = null;
        LifeComponent = null;
        Cold.Reset();
    }
}
