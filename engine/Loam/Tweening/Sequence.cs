namespace Loam.Tweening;

/// <summary>
/// A handle to a timeline of tweens, intervals and callbacks that plays as one tween: it loops, waits, runs in
/// scaled or unscaled time and completes as a whole, and the tweens inside it follow its clock. Fill it in the
/// frame it is made; it starts playing on the next tween pass and cannot take items after that. Each tween
/// inside takes its start value when the timeline reaches it; a restarting loop puts the tweens back to those
/// start values. <c>default</c> is a dead handle on which every call does nothing.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly TweenRunner? _runner;
    private readonly int _id;
    private readonly int _version;

    internal Sequence(TweenRunner runner, int id, int version)
    {
        _runner = runner;
        _id = id;
        _version = version;
    }

    private TweenRunner? Runner => IsActive ? _runner!.Handled(_id) : null;

    /// <summary>The same sequence as a tween handle (to nest it, or keep it with other tweens).</summary>
    public TweenHandle AsTween => _runner is null ? default : new TweenHandle(_runner, _id, _version);

    /// <summary>The sequence as a tween handle.</summary>
    public static implicit operator TweenHandle(Sequence s) => s.AsTween;

    /// <summary>True while the sequence exists: not yet completed and not killed.</summary>
    public bool IsActive => _runner is not null && _runner.IsCurrent(_id, _version);

    /// <summary>True while the sequence is active and not paused.</summary>
    public bool IsPlaying => AsTween.IsPlaying;

    /// <summary>Seconds of one cycle of the timeline.</summary>
    public float Duration => Runner?.DurationOf(_id) ?? 0f;

    /// <summary>Seconds since the sequence began, its delay included.</summary>
    public float Elapsed => AsTween.Elapsed;

    // ---- Timeline ------------------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(TweenHandle tween)
    {
        if (Runner is { } r) r.Insert(_id, r.DurationOf(_id), Child(tween), tween.Slot);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to play together with the item added last (at the same start).</summary>
    public Sequence Join(TweenHandle tween)
    {
        if (Runner is { } r) r.Insert(_id, r.LastInsertOf(_id), Child(tween), tween.Slot);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="seconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float seconds, TweenHandle tween)
    {
        if (Runner is { } r) r.Insert(_id, seconds, Child(tween), tween.Slot);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Runner?.AppendInterval(_id, seconds);
        return this;
    }

    /// <summary>Adds a call at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Runner is { } r) r.InsertCallback(_id, r.DurationOf(_id), TweenCallback.Of(callback));
        return this;
    }

    /// <summary>Adds a call with <paramref name="state"/> at the end of the timeline.</summary>
    public Sequence AppendCallback<T>(T state, Action<T> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Runner is { } r) r.InsertCallback(_id, r.DurationOf(_id), TweenCallback.Of(state, callback));
        return this;
    }

    /// <summary>Adds a call at <paramref name="seconds"/> from the start of the timeline.</summary>
    public Sequence InsertCallback(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Runner is { } r) r.InsertCallback(_id, seconds, TweenCallback.Of(callback));
        return this;
    }

    /// <summary>Adds a call with <paramref name="state"/> at <paramref name="seconds"/> from the start of the timeline.</summary>
    public Sequence InsertCallback<T>(float seconds, T state, Action<T> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Runner is { } r) r.InsertCallback(_id, seconds, TweenCallback.Of(state, callback));
        return this;
    }

    private static TweenRunner Child(TweenHandle tween) =>
        tween.Runner ?? throw new ArgumentException("The tween already ended (or the handle is empty); make the tween and add it in the same frame.", nameof(tween));

    // ---- Settings, callbacks and control (as for a tween) --------------------------------------------------

    /// <summary>Shapes the timeline's progress (linear by default, so each tween keeps its own ease).</summary>
    public Sequence SetEase(Ease ease) { AsTween.SetEase(ease); return this; }

    /// <summary>Waits <paramref name="seconds"/> before the first cycle (loops do not repeat the delay).</summary>
    public Sequence SetDelay(float seconds) { AsTween.SetDelay(seconds); return this; }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: without end).</summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) { AsTween.SetLoops(loops, loopType); return this; }

    /// <summary>Runs in unscaled (real) time, or back in scaled time.</summary>
    public Sequence SetUnscaled(bool unscaled = true) { AsTween.SetUnscaled(unscaled); return this; }

    /// <summary>Sets the object that kill-by-target finds this sequence by.</summary>
    public Sequence SetTarget(object? target) { AsTween.SetTarget(target); return this; }

    /// <summary>Called once, when the sequence first plays.</summary>
    public Sequence OnStart(Action callback) { AsTween.OnStart(callback); return this; }

    /// <summary>Called once with <paramref name="state"/>, when the sequence first plays.</summary>
    public Sequence OnStart<T>(T state, Action<T> callback) where T : class { AsTween.OnStart(state, callback); return this; }

    /// <summary>Called after every step.</summary>
    public Sequence OnUpdate(Action callback) { AsTween.OnUpdate(callback); return this; }

    /// <summary>Called with <paramref name="state"/> after every step.</summary>
    public Sequence OnUpdate<T>(T state, Action<T> callback) where T : class { AsTween.OnUpdate(state, callback); return this; }

    /// <summary>Called at the end of every cycle.</summary>
    public Sequence OnStepComplete(Action callback) { AsTween.OnStepComplete(callback); return this; }

    /// <summary>Called with <paramref name="state"/> at the end of every cycle.</summary>
    public Sequence OnStepComplete<T>(T state, Action<T> callback) where T : class { AsTween.OnStepComplete(state, callback); return this; }

    /// <summary>Called when the sequence reaches its end.</summary>
    public Sequence OnComplete(Action callback) { AsTween.OnComplete(callback); return this; }

    /// <summary>Called with <paramref name="state"/> when the sequence reaches its end.</summary>
    public Sequence OnComplete<T>(T state, Action<T> callback) where T : class { AsTween.OnComplete(state, callback); return this; }

    /// <summary>Called when the sequence ends for any reason.</summary>
    public Sequence OnKill(Action callback) { AsTween.OnKill(callback); return this; }

    /// <summary>Called with <paramref name="state"/> when the sequence ends for any reason.</summary>
    public Sequence OnKill<T>(T state, Action<T> callback) where T : class { AsTween.OnKill(state, callback); return this; }

    /// <summary>Stops advancing.</summary>
    public Sequence Pause() { AsTween.Pause(); return this; }

    /// <summary>Resumes.</summary>
    public Sequence Play() { AsTween.Play(); return this; }

    /// <summary>Ends the sequence and everything in it, or first jumps it to its end when <paramref name="complete"/> is set.</summary>
    public void Kill(bool complete = false) => AsTween.Kill(complete);

    /// <summary>Jumps to the end (an endless loop: to the end of its current cycle), raises the completion and ends the sequence.</summary>
    public void Complete() => AsTween.Complete();

    /// <summary>A task that finishes when the sequence ends, by completing or by being killed.</summary>
    public Task AsTask() => AsTween.AsTask();

    /// <inheritdoc/>
    public bool Equals(Sequence other) => ReferenceEquals(_runner, other._runner) && _id == other._id && _version == other._version;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(_runner, _id, _version);

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
