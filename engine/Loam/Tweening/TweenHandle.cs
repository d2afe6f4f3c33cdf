using System.Numerics;
using Loam.Rendering;

namespace Loam.Tweening;

/// <summary>
/// A handle to a running tween (or sequence). Handles are small values; a handle whose tween ended (completed
/// or killed) no longer matches its pooled storage, so every call on it does nothing and every query answers
/// as for a dead tween. <c>default</c> is such a handle. Settings return the handle for chaining and belong in
/// the frame the tween is made (a tween takes its start value when it first plays).
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal TweenHandle(TweenCore core, int version)
    {
        _core = core;
        _version = version;
    }

    internal TweenCore? Core => IsActive ? _core : null;

    /// <summary>True while the tween exists: not yet completed and not killed (a paused tween is active).</summary>
    public bool IsActive => _core is not null && _core.Alive && _core.Version == _version;

    /// <summary>True while the tween is active and not paused (waiting out its delay counts as playing). A tween inside a sequence plays when the sequence does.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!IsActive) return false;
            for (var c = _core; c is not null; c = c.Parent)
                if (c.Is(TweenFlags.Paused)) return false;
            return true;
        }
    }

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public float Elapsed => Core is { } c ? (float)c.Elapsed : 0f;

    /// <summary>Seconds of one cycle (for a speed-based tween, known once it started).</summary>
    public float Duration => Core is { } c && !c.Is(TweenFlags.SpeedBased) ? c.Duration : 0f;

    /// <summary>True when the tween sits inside a sequence, which then drives it.</summary>
    public bool IsNested => Core is { } c && c.Is(TweenFlags.Nested);

    // ---- Settings ------------------------------------------------------------------------------------------

    /// <summary>Sets the shape of the progress.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first cycle (loops do not repeat the delay).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Core is { } c && !c.Is(TweenFlags.Started))
        {
            CheckNotNested(c);
            c.Delay = float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: without end).</summary>
    public TweenHandle SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Core is { } c)
        {
            CheckNotNested(c);
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
            c.Flags &= ~TweenFlags.FastStep;
        }
        return this;
    }

    // A sequence places its items by their length when they are added; a later change would break its timeline.
    private static void CheckNotNested(TweenCore c)
    {
        if (c.Is(TweenFlags.Nested))
            throw new InvalidOperationException("Set the delay and loops of a tween before adding it to a sequence.");
    }

    /// <summary>Runs in unscaled (real) time, unaffected by the global time scale, or back in scaled time. Ignored inside a sequence.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (Core is { } c) TweenRunner.SetUnscaledCore(c, unscaled);
        return this;
    }

    /// <summary>Takes the duration as a speed: units per second, or degrees per second for rotations.</summary>
    public TweenHandle SetSpeedBased()
    {
        if (Core is { } c && !c.Is(TweenFlags.Started))
        {
            if (c.Is(TweenFlags.Nested)) throw new InvalidOperationException("A tween inside a sequence cannot be speed-based.");
            if (c.Kind is TweenKind.Empty or TweenKind.Sequence) return this;
            c.Flags |= TweenFlags.SpeedBased;
        }
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value (for rotations: a rotation applied after the start).</summary>
    public TweenHandle SetRelative()
    {
        if (Core is { } c && !c.Is(TweenFlags.Started)) c.Flags |= TweenFlags.Relative;
        return this;
    }

    /// <summary>Sets the object that <see cref="Tween.Kill(object, bool)"/> finds this tween by; a scene object or component also ends the tween when destroyed.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Core is { } c)
        {
            if (c.Kind is TweenKind.FloatState or TweenKind.Vector2State or TweenKind.Vector3State or TweenKind.ColorState or TweenKind.QuaternionState or TweenKind.ShakeVector3State
                or >= TweenKind.Position)
                throw new InvalidOperationException("This tween writes to its target; its target cannot change.");
            c.Runner.SetTargetCore(c, target);
        }
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once.</summary>
    public TweenHandle From(float value) => SetFrom(TweenRunner.ValueClass.Float, new Vector4(value, 0, 0, 0));

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once.</summary>
    public TweenHandle From(Vector2 value) => SetFrom(TweenRunner.ValueClass.Vector2, new Vector4(value, 0, 0));

    /// <summary>Starts from <paramref name="value"/> (Euler degrees for a rotation tween) instead of the current value, and writes it at once.</summary>
    public TweenHandle From(Vector3 value)
    {
        if (Core is { } c && TweenRunner.ClassOf(c.Kind) == TweenRunner.ValueClass.Quaternion) return From(Angles.FromEuler(value));
        return SetFrom(TweenRunner.ValueClass.Vector3, new Vector4(value, 0));
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once.</summary>
    public TweenHandle From(Color value) => SetFrom(TweenRunner.ValueClass.Color, value.ToVector4());

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once.</summary>
    public TweenHandle From(Quaternion value) => SetFrom(TweenRunner.ValueClass.Quaternion, new Vector4(value.X, value.Y, value.Z, value.W));

    private TweenHandle SetFrom(TweenRunner.ValueClass given, Vector4 value)
    {
        if (Core is not { } c || c.Is(TweenFlags.Started)) return this;
        var own = TweenRunner.ClassOf(c.Kind);
        if (own != given)
            throw new ArgumentException(own == TweenRunner.ValueClass.None
                ? "This tween has no start value to give."
                : $"This tween animates a {own} value; its start value cannot be a {given}.");
        TweenRunner.SetFrom(c, value);
        return this;
    }

    // ---- Callbacks -----------------------------------------------------------------------------------------

    /// <summary>Called once, when the tween first plays (after its delay, once the start value is taken).</summary>
    public TweenHandle OnStart(Action callback) => Set(Slot.Start, TweenCallback.Of(callback));

    /// <summary>Called once with <paramref name="state"/>, when the tween first plays.</summary>
    public TweenHandle OnStart<T>(T state, Action<T> callback) where T : class => Set(Slot.Start, TweenCallback.Of(state, callback));

    /// <summary>Called after every step that wrote a value.</summary>
    public TweenHandle OnUpdate(Action callback) => SetUpdate(TweenCallback.Of(callback));

    /// <summary>Called with <paramref name="state"/> after every step that wrote a value.</summary>
    public TweenHandle OnUpdate<T>(T state, Action<T> callback) where T : class => SetUpdate(TweenCallback.Of(state, callback));

    /// <summary>Called at the end of every cycle.</summary>
    public TweenHandle OnStepComplete(Action callback) => Set(Slot.StepComplete, TweenCallback.Of(callback));

    /// <summary>Called with <paramref name="state"/> at the end of every cycle.</summary>
    public TweenHandle OnStepComplete<T>(T state, Action<T> callback) where T : class => Set(Slot.StepComplete, TweenCallback.Of(state, callback));

    /// <summary>Called when the tween reaches its end (not when it is killed without completing).</summary>
    public TweenHandle OnComplete(Action callback) => Set(Slot.Complete, TweenCallback.Of(callback));

    /// <summary>Called with <paramref name="state"/> when the tween reaches its end.</summary>
    public TweenHandle OnComplete<T>(T state, Action<T> callback) where T : class => Set(Slot.Complete, TweenCallback.Of(state, callback));

    /// <summary>Called when the tween ends for any reason (after <see cref="OnComplete(Action)"/> when it completed).</summary>
    public TweenHandle OnKill(Action callback) => Set(Slot.Kill, TweenCallback.Of(callback));

    /// <summary>Called with <paramref name="state"/> when the tween ends for any reason.</summary>
    public TweenHandle OnKill<T>(T state, Action<T> callback) where T : class => Set(Slot.Kill, TweenCallback.Of(state, callback));

    private enum Slot : byte { Start, StepComplete, Complete, Kill }

    private TweenHandle Set(Slot slot, TweenCallback value)
    {
        if (Core is not { } c) return this;
        switch (slot)
        {
            case Slot.Start: c.OnStart = value; break;
            case Slot.StepComplete: c.OnStepComplete = value; break;
            case Slot.Complete: c.OnComplete = value; break;
            case Slot.Kill: c.OnKill = value; break;
        }
        return this;
    }

    private TweenHandle SetUpdate(TweenCallback value)
    {
        if (Core is { } c)
        {
            c.OnUpdate = value;
            c.Set(TweenFlags.HasUpdateCallback, value.IsSet);
        }
        return this;
    }

    // ---- Control -------------------------------------------------------------------------------------------

    /// <summary>Stops advancing (the value stays where it is).</summary>
    public TweenHandle Pause()
    {
        if (Core is { } c) c.Flags |= TweenFlags.Paused;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public TweenHandle Play()
    {
        if (Core is { } c) c.Flags &= ~TweenFlags.Paused;
        return this;
    }

    /// <summary>
    /// Ends the tween where it stands, or first jumps it to its end and raises its completion when
    /// <paramref name="complete"/> is set. A tween inside a sequence belongs to the sequence: kill the sequence instead.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Core is not { } c || c.Is(TweenFlags.Nested)) return;
        if (complete) c.Runner.CompleteCore(c);
        else c.Runner.KillCore(c);
    }

    /// <summary>Jumps to the end (an endless loop: to the end of its current cycle), raises the completion and ends the tween.</summary>
    public void Complete()
    {
        if (Core is { } c) c.Runner.CompleteCore(c);
    }

    /// <summary>
    /// A task that finishes when the tween ends, by completing or by being killed (also when its target is
    /// destroyed). Finished already for an ended tween. The task is made on the first call; continuations run
    /// on the thread that runs the tweens.
    /// </summary>
    public Task AsTask()
    {
        if (Core is not { } c) return Task.CompletedTask;
        c.Completion ??= new TaskCompletionSource();
        return c.Completion.Task;
    }

    /// <inheritdoc/>
    public bool Equals(TweenHandle other) => ReferenceEquals(_core, other._core) && _version == other._version;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
