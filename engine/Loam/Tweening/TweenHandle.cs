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
    private readonly TweenRunner? _runner;
    private readonly int _id;
    private readonly int _version;

    internal TweenHandle(TweenRunner runner, int id, int version)
    {
        _runner = runner;
        _id = id;
        _version = version;
    }

    /// <summary>The tween's slot in its runner's storage.</summary>
    internal int Slot => _id;

    /// <summary>The runner while the tween is active, else null.</summary>
    internal TweenRunner? Runner => _runner is not null && _runner.IsCurrent(_id, _version) ? _runner.Handled(_id) : null;

    /// <summary>True while the tween exists: not yet completed and not killed (a paused tween is active).</summary>
    public bool IsActive => _runner is not null && _runner.IsCurrent(_id, _version);

    /// <summary>True while the tween is active and not paused (waiting out its delay counts as playing). A tween inside a sequence plays when the sequence does.</summary>
    public bool IsPlaying
    {
        get
        {
            if (Runner is not { } r) return false;
            for (var id = _id; id != 0; id = r.ParentOf(id))
                if (r.Is(id, TweenFlags.Paused)) return false;
            return true;
        }
    }

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public float Elapsed => Runner is { } r ? (float)r.Hot(_id).Elapsed : 0f;

    /// <summary>Seconds of one cycle (for a speed-based tween, known once it started).</summary>
    public float Duration => Runner is { } r && !r.Is(_id, TweenFlags.SpeedBased) ? r.DurationOf(_id) : 0f;

    /// <summary>True when the tween sits inside a sequence, which then drives it.</summary>
    public bool IsNested => Runner is { } r && r.Is(_id, TweenFlags.Nested);

    // ---- Settings ------------------------------------------------------------------------------------------

    /// <summary>Sets the shape of the progress.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Runner is { } r) r.Hot(_id).Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first cycle (loops do not repeat the delay).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Runner is { } r && !r.Is(_id, TweenFlags.Started))
        {
            CheckNotNested(r, _id);
            r.Hot(_id).Delay = float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: without end).</summary>
    public TweenHandle SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Runner is { } r)
        {
            CheckNotNested(r, _id);
            loops = loops < 0 ? -1 : Math.Max(1, loops);
            // One cycle is what a tween that is not marked looping plays: it needs no extra for that.
            if (loops != 1 || r.Warm(_id).Extra != 0)
            {
                ref var x = ref r.Extra(_id);
                x.Loops = loops;
                x.LoopType = loopType;
            }
            ref var w = ref r.Warm(_id);
            if (loops != 1) w.State |= TweenState.Looping;
            else w.State &= ~TweenState.Looping;
            r.Hot(_id).Flags &= ~TweenFlags.FastStep;
        }
        return this;
    }

    // A sequence places its items by their length when they are added; a later change would break its timeline.
    private static void CheckNotNested(TweenRunner r, int id)
    {
        if (r.Is(id, TweenFlags.Nested))
            throw new InvalidOperationException("Set the delay and loops of a tween before adding it to a sequence.");
    }

    /// <summary>Runs in unscaled (real) time, unaffected by the global time scale, or back in scaled time. Ignored inside a sequence.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        Runner?.SetUnscaledCore(_id, unscaled);
        return this;
    }

    /// <summary>Takes the duration as a speed: units per second, or degrees per second for rotations.</summary>
    public TweenHandle SetSpeedBased()
    {
        if (Runner is { } r && !r.Is(_id, TweenFlags.Started))
        {
            if (r.Is(_id, TweenFlags.Nested)) throw new InvalidOperationException("A tween inside a sequence cannot be speed-based.");
            ref var h = ref r.Hot(_id);
            if (h.Kind is TweenKind.Empty or TweenKind.Sequence) return this;
            h.Flags |= TweenFlags.SpeedBased;
        }
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value (for rotations: a rotation applied after the start).</summary>
    public TweenHandle SetRelative()
    {
        if (Runner is { } r && !r.Is(_id, TweenFlags.Started)) r.Hot(_id).Flags |= TweenFlags.Relative;
        return this;
    }

    /// <summary>Sets the object that <see cref="Tween.Kill(object, bool)"/> finds this tween by; a scene object or component also ends the tween when destroyed.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Runner is { } r)
        {
            if (r.Hot(_id).Kind is TweenKind.FloatState or TweenKind.Vector2State or TweenKind.Vector3State or TweenKind.ColorState or TweenKind.QuaternionState or TweenKind.ShakeVector3State
                or >= TweenKind.Position)
                throw new InvalidOperationException("This tween writes to its target; its target cannot change.");
            r.SetTargetCore(_id, target);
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
        if (Runner is { } r && TweenRunner.ClassOf(r.Hot(_id).Kind) == TweenRunner.ValueClass.Quaternion) return From(Angles.FromEuler(value));
        return SetFrom(TweenRunner.ValueClass.Vector3, new Vector4(value, 0));
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once.</summary>
    public TweenHandle From(Color value) => SetFrom(TweenRunner.ValueClass.Color, value.ToVector4());

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once.</summary>
    public TweenHandle From(Quaternion value) => SetFrom(TweenRunner.ValueClass.Quaternion, new Vector4(value.X, value.Y, value.Z, value.W));

    private TweenHandle SetFrom(TweenRunner.ValueClass given, Vector4 value)
    {
        if (Runner is not { } r || r.Is(_id, TweenFlags.Started)) return this;
        var own = TweenRunner.ClassOf(r.Hot(_id).Kind);
        if (own != given)
            throw new ArgumentException(own == TweenRunner.ValueClass.None
                ? "This tween has no start value to give."
                : $"This tween animates a {own} value; its start value cannot be a {given}.");
        r.SetFrom(_id, value);
        return this;
    }

    // ---- Callbacks -----------------------------------------------------------------------------------------

    /// <summary>Called once, when the tween first plays (after its delay, once the start value is taken).</summary>
    public TweenHandle OnStart(Action callback) => Set(CallbackSlot.Start, TweenCallback.Of(callback));

    /// <summary>Called once with <paramref name="state"/>, when the tween first plays.</summary>
    public TweenHandle OnStart<T>(T state, Action<T> callback) where T : class => Set(CallbackSlot.Start, TweenCallback.Of(state, callback));

    /// <summary>Called after every step that wrote a value.</summary>
    public TweenHandle OnUpdate(Action callback) => SetUpdate(TweenCallback.Of(callback));

    /// <summary>Called with <paramref name="state"/> after every step that wrote a value.</summary>
    public TweenHandle OnUpdate<T>(T state, Action<T> callback) where T : class => SetUpdate(TweenCallback.Of(state, callback));

    /// <summary>Called at the end of every cycle.</summary>
    public TweenHandle OnStepComplete(Action callback) => Set(CallbackSlot.StepComplete, TweenCallback.Of(callback));

    /// <summary>Called with <paramref name="state"/> at the end of every cycle.</summary>
    public TweenHandle OnStepComplete<T>(T state, Action<T> callback) where T : class => Set(CallbackSlot.StepComplete, TweenCallback.Of(state, callback));

    /// <summary>Called when the tween reaches its end (not when it is killed without completing).</summary>
    public TweenHandle OnComplete(Action callback) => Set(CallbackSlot.Complete, TweenCallback.Of(callback));

    /// <summary>Called with <paramref name="state"/> when the tween reaches its end.</summary>
    public TweenHandle OnComplete<T>(T state, Action<T> callback) where T : class => Set(CallbackSlot.Complete, TweenCallback.Of(state, callback));

    /// <summary>Called when the tween ends for any reason (after <see cref="OnComplete(Action)"/> when it completed).</summary>
    public TweenHandle OnKill(Action callback) => Set(CallbackSlot.Kill, TweenCallback.Of(callback));

    /// <summary>Called with <paramref name="state"/> when the tween ends for any reason.</summary>
    public TweenHandle OnKill<T>(T state, Action<T> callback) where T : class => Set(CallbackSlot.Kill, TweenCallback.Of(state, callback));

    private enum CallbackSlot : byte { Start, StepComplete, Complete, Kill }

    private TweenHandle Set(CallbackSlot slot, TweenCallback value)
    {
        if (Runner is not { } r || (!value.IsSet && r.Warm(_id).Extra == 0)) return this;
        ref var x = ref r.Extra(_id);
        switch (slot)
        {
            case CallbackSlot.Start: x.OnStart = value; break;
            case CallbackSlot.StepComplete: x.OnStepComplete = value; break;
            case CallbackSlot.Complete: x.OnComplete = value; break;
            case CallbackSlot.Kill: x.OnKill = value; break;
        }
        return this;
    }

    private TweenHandle SetUpdate(TweenCallback value)
    {
        if (Runner is not { } r || (!value.IsSet && r.Warm(_id).Extra == 0)) return this;
        r.Extra(_id).OnUpdate = value;
        ref var h = ref r.Hot(_id);
        if (value.IsSet) h.Flags |= TweenFlags.HasUpdateCallback;
        else h.Flags &= ~TweenFlags.HasUpdateCallback;
        return this;
    }

    // ---- Control -------------------------------------------------------------------------------------------

    /// <summary>Stops advancing (the value stays where it is).</summary>
    public TweenHandle Pause()
    {
        if (Runner is { } r) r.Hot(_id).Flags |= TweenFlags.Paused;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public TweenHandle Play()
    {
        if (Runner is { } r) r.Hot(_id).Flags &= ~TweenFlags.Paused;
        return this;
    }

    /// <summary>
    /// Ends the tween where it stands, or first jumps it to its end and raises its completion when
    /// <paramref name="complete"/> is set. A tween inside a sequence belongs to the sequence: kill the sequence instead.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Runner is not { } r || r.Is(_id, TweenFlags.Nested)) return;
        if (complete) r.CompleteCore(_id);
        else r.KillCore(_id);
    }

    /// <summary>Jumps to the end (an endless loop: to the end of its current cycle), raises the completion and ends the tween.</summary>
    public void Complete()
    {
        Runner?.CompleteCore(_id);
    }

    /// <summary>
    /// A task that finishes when the tween ends, by completing or by being killed (also when its target is
    /// destroyed). Finished already for an ended tween. The task is made on the first call; continuations run
    /// on the thread that runs the tweens.
    /// </summary>
    public Task AsTask()
    {
        if (Runner is not { } r) return Task.CompletedTask;
        ref var x = ref r.Extra(_id);
        x.Completion ??= new TaskCompletionSource();
        return x.Completion.Task;
    }

    /// <inheritdoc/>
    public bool Equals(TweenHandle other) => ReferenceEquals(_runner, other._runner) && _id == other._id && _version == other._version;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(_runner, _id, _version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
