namespace Loam.Tweening;

/// <summary>Per-tween switches, packed so the frame pass reads one field.</summary>
[Flags]
internal enum TweenFlags : ushort
{
    None = 0,

    /// <summary>The start value was taken and <c>OnStart</c> ran.</summary>
    Started = 1 << 0,

    /// <summary>The last move reached the end (a nested tween may leave it again on a rewind).</summary>
    Completed = 1 << 1,
    Paused = 1 << 2,

    /// <summary>Driven by a sequence instead of the frame pass.</summary>
    Nested = 1 << 3,
    Unscaled = 1 << 4,

    /// <summary>The duration is a speed (units or degrees per second) until the start value is known.</summary>
    SpeedBased = 1 << 5,

    /// <summary>The end value is an offset from the start value.</summary>
    Relative = 1 << 6,

    /// <summary>The start value was given instead of read.</summary>
    FromSet = 1 << 7,

    /// <summary>A sequence that started or was nested: its items are fixed.</summary>
    Locked = 1 << 8,

    /// <summary>Present in one of the runner's frame lists (it is freed only once it leaves the list).</summary>
    InList = 1 << 9,

    /// <summary>Sits in the unscaled frame list (as opposed to the flag saying where it should sit).</summary>
    InUnscaledList = 1 << 10,

    HasUpdateCallback = 1 << 11,

    /// <summary>A started, single-cycle, top-level value tween that is alive: the frame pass may step it without the general move.</summary>
    FastStep = 1 << 12,

    /// <summary>The target is a scene object whose destruction ends the tween.</summary>
    LifeObject = 1 << 13,

    /// <summary>The target is a transform: its scene object's destruction ends the tween.</summary>
    LifeTransform = 1 << 14,

    /// <summary>The target is a component whose destruction ends the tween.</summary>
    LifeComponent = 1 << 15,

    Life = LifeObject | LifeTransform | LifeComponent,
}
