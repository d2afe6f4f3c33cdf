using System.Numerics;
using System.Runtime.CompilerServices;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Tweening;

/// <summary>
/// Owns and drives tweens and sequences. As an engine system it advances them after the per-frame calls:
/// first the tweens in scaled time, then those in unscaled time. Tweens and sequences live in pools that are
/// sized up front (<see cref="SetCapacity"/>); starting and running them allocates nothing while the pools
/// last, and a pool that runs dry grows once with a warning.
/// </summary>
/// <remarks>
/// A tween takes its start value when it first plays (after its delay; inside a sequence when the sequence
/// reaches it), advances by the frame's delta from the frame it was made in (when made before the tween pass),
/// and ends itself when complete. A tween whose scene object or component was destroyed is killed at its next
/// step. An exception thrown by a setter or callback is logged and kills the tween that raised it, so one broken
/// callback cannot stop the others. Main thread only.
/// </remarks>
public sealed partial class TweenRunner : IEngineSystem
{
    [ThreadStatic] private static Engine? _lastEngine;
    [ThreadStatic] private static TweenRunner? _lastRunner;

    private readonly TweenList _scaled;
    private readonly TweenList _unscaled;
    private readonly TweenList _pending = new(64);
    private TweenList? _iterating;
    private TweenCore[] _freeTweens = [];
    private TweenCore[] _freeSequences = [];
    private int _freeTweenCount;
    private int _freeSequenceCount;
    // Chains of tweens by target, kept from the first question by target on (a runner nobody asks by target does
    // not pay for them when tweens start).
    private readonly Dictionary<object, TweenCore> _byTarget = new(ReferenceEqualityComparer.Instance);
    private bool _indexed;
    private TweenCore[] _targetScratch = new TweenCore[16];
    private int[] _targetScratchVersions = new int[16];
    private int _targetScratchCount;
    private int _deadListed;
    private int _listWalks;
    private bool _warnedTweens;
    private bool _warnedSequences;
    private bool _updating;

    /// <summary>Makes a runner that nothing drives: call <see cref="Update"/> yourself.</summary>
    public TweenRunner(int tweenCapacity = 200, int sequenceCapacity = 50) : this(null, tweenCapacity, sequenceCapacity)
    {
    }

    private TweenRunner(Engine? engine, int tweenCapacity, int sequenceCapacity)
    {
        Engine = engine;
        _scaled = new TweenList(tweenCapacity + sequenceCapacity);
        _unscaled = new TweenList(64);
        SetCapacity(tweenCapacity, sequenceCapacity);
    }

    /// <summary>The runner of <paramref name="engine"/>, added to its systems the first time it is asked for.</summary>
    public static TweenRunner For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ReferenceEquals(engine, _lastEngine) && _lastRunner is not null) return _lastRunner;
        var runner = engine.GetSystem<TweenRunner>() ?? engine.AddSystem(new TweenRunner(engine, 200, 50));
        _lastEngine = engine;
        _lastRunner = runner;
        return runner;
    }

    /// <summary>The runner of <see cref="Loam.Engine.Current"/>.</summary>
    /// <exception cref="InvalidOperationException">No engine was made or ticked on this thread.</exception>
    public static TweenRunner Current =>
        For(Loam.Engine.Current ?? throw new InvalidOperationException("No engine runs on this thread: make one, or make a TweenRunner and update it yourself."));

    /// <summary>The runner that animates <paramref name="target"/>: its scene's engine if it has one, else the current one.</summary>
    internal static TweenRunner ForTarget(SceneObject? target) => target?.Engine is { } engine ? For(engine) : Current;

    /// <summary>The engine whose clock drives this runner, or null for a runner updated by hand.</summary>
    public Engine? Engine { get; }

    /// <summary>The ease of new tweens (sequences run linearly unless told otherwise).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens and sequences run in unscaled time.</summary>
    public bool DefaultUnscaled { get; set; }

    /// <summary>Tweens the pool holds (alive or ready).</summary>
    public int TweenCapacity { get; private set; }

    /// <summary>Sequences the pool holds (alive or ready).</summary>
    public int SequenceCapacity { get; private set; }

    /// <summary>Tweens and sequences alive outside sequences (the ones the frame pass advances).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _scaled.Count; i++) if (IsTopLevel(_scaled.Items[i])) n++;
            for (var i = 0; i < _unscaled.Count; i++) if (IsTopLevel(_unscaled.Items[i])) n++;
            for (var i = 0; i < _pending.Count; i++) if (IsTopLevel(_pending.Items[i])) n++;
            return n;
        }
    }

    /// <summary>Grows the pools to hold <paramref name="tweens"/> tweens and <paramref name="sequences"/> sequences. Pools never shrink.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        if (tweens > TweenCapacity)
        {
            if (_freeTweens.Length < tweens) Array.Resize(ref _freeTweens, tweens);
            Fill(_freeTweens, ref _freeTweenCount, tweens - TweenCapacity, isSequence: false);
            TweenCapacity = tweens;
        }
        if (sequences > SequenceCapacity)
        {
            if (_freeSequences.Length < sequences) Array.Resize(ref _freeSequences, sequences);
            Fill(_freeSequences, ref _freeSequenceCount, sequences - SequenceCapacity, isSequence: true);
            SequenceCapacity = sequences;
        }
        _scaled.EnsureCapacity(TweenCapacity + SequenceCapacity);
    }

    /// <summary>
    /// Makes <paramref name="count"/> cores. The cold parts are made first and the cores after them, so the cores
    /// lie next to each other in memory (a compacting collection keeps that order) and the frame pass streams
    /// through them. They are stacked so that the first one made is the first one handed out.
    /// </summary>
    private void Fill(TweenCore[] stack, ref int top, int count, bool isSequence)
    {
        var colds = new TweenCold[count];
        for (var i = 0; i < count; i++)
        {
            colds[i] = new TweenCold(this);
            if (isSequence) colds[i].Entries = new SequenceEntry[8];
        }
        for (var i = count - 1; i >= 0; i--) stack[top + i] = new TweenCore(colds[count - 1 - i], isSequence);
        top += count;
    }

    void IEngineSystem.AfterUpdate()
    {
        if (Engine is { } engine) Update(engine.Time.DeltaTime, engine.Time.UnscaledDeltaTime);
    }

    /// <summary>Advances the tweens in scaled time by <paramref name="deltaTime"/>, then those in unscaled time by <paramref name="unscaledDeltaTime"/>.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        // A callback that pumps the runner again would walk lists that are being compacted.
        if (_updating) return;
        _updating = true;
        try
        {
            RunList(_scaled, unscaled: false, deltaTime);
            RunList(_unscaled, unscaled: true, unscaledDeltaTime);
        }
        finally
        {
            _updating = false;
        }
    }

    // ---- Making tweens -------------------------------------------------------------------------------------

    /// <summary>Tweens a float from the getter's value to <paramref name="end"/>.</summary>
    public TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Value(TweenKind.FloatAction, null, getter, setter, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Tweens a float of <paramref name="target"/>; static lambdas keep this free of allocations.</summary>
    public TweenHandle To<T>(T target, Func<T, float> getter, Action<T, float> setter, float end, float duration) where T : class =>
        Value(TweenKind.FloatState, target, AsObject(getter), AsObject(setter), new Vector4(end, 0, 0, 0), duration);

    /// <summary>Tweens a Vector2 from the getter's value to <paramref name="end"/>.</summary>
    public TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Value(TweenKind.Vector2Action, null, getter, setter, new Vector4(end, 0, 0), duration);

    /// <summary>Tweens a Vector2 of <paramref name="target"/>.</summary>
    public TweenHandle To<T>(T target, Func<T, Vector2> getter, Action<T, Vector2> setter, Vector2 end, float duration) where T : class =>
        Value(TweenKind.Vector2State, target, AsObject(getter), AsObject(setter), new Vector4(end, 0, 0), duration);

    /// <summary>Tweens a Vector3 from the getter's value to <paramref name="end"/>.</summary>
    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Value(TweenKind.Vector3Action, null, getter, setter, new Vector4(end, 0), duration);

    /// <summary>Tweens a Vector3 of <paramref name="target"/>.</summary>
    public TweenHandle To<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, Vector3 end, float duration) where T : class =>
        Value(TweenKind.Vector3State, target, AsObject(getter), AsObject(setter), new Vector4(end, 0), duration);

    /// <summary>
    /// Shakes a Vector3 of <paramref name="target"/> around the value it has when the shake starts (see
    /// <see cref="Tween.TweenShakePosition(Scenes.Transform, float, Vector3, int, float, bool)"/> for the parameters).
    /// </summary>
    public TweenHandle Shake<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) where T : class
    {
        var c = Rent(sequence: false);
        c.Kind = TweenKind.ShakeVector3State;
        c.Getter = AsObject(getter);
        c.Setter = AsObject(setter);
        c.Duration = Sanitize(duration);
        SetTargetCore(c, target);
        c.Ease = Ease.Linear;
        c.Param = new Vector4(strength, 0);
        c.Param2 = new Vector4(Math.Max(0, vibrato), Math.Clamp(randomness, 0f, 180f), fadeOut ? 1 : 0, 0);
        c.Seed = (uint)(GlobalRandom.Value * 16777215f) * 2654435761u;
        return new TweenHandle(c, c.Version);
    }

    /// <summary>Tweens a colour (all four channels) from the getter's value to <paramref name="end"/>.</summary>
    public TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Value(TweenKind.ColorAction, null, getter, setter, end.ToVector4(), duration);

    /// <summary>Tweens a colour of <paramref name="target"/>.</summary>
    public TweenHandle To<T>(T target, Func<T, Color> getter, Action<T, Color> setter, Color end, float duration) where T : class =>
        Value(TweenKind.ColorState, target, AsObject(getter), AsObject(setter), end.ToVector4(), duration);

    /// <summary>Tweens a rotation along the shortest arc from the getter's value to <paramref name="end"/>.</summary>
    public TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Value(TweenKind.QuaternionAction, null, getter, setter, Pack(end), duration);

    /// <summary>Tweens a rotation of <paramref name="target"/> along the shortest arc.</summary>
    public TweenHandle To<T>(T target, Func<T, Quaternion> getter, Action<T, Quaternion> setter, Quaternion end, float duration) where T : class =>
        Value(TweenKind.QuaternionState, target, AsObject(getter), AsObject(setter), Pack(end), duration);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>, in scaled or unscaled time.</summary>
    public TweenHandle Delay(float seconds, Action callback, bool unscaled = false) =>
        MakeDelay(seconds, null, TweenCallback.Of(callback), unscaled);

    /// <summary>Calls <paramref name="callback"/> with <paramref name="state"/> after <paramref name="seconds"/>; the state is the call's target (a destroyed scene object or component drops the call).</summary>
    public TweenHandle Delay<T>(float seconds, T state, Action<T> callback, bool unscaled = false) where T : class =>
        MakeDelay(seconds, state, TweenCallback.Of(state, callback), unscaled);

    /// <summary>A new empty sequence; fill it in the same frame, before it starts playing.</summary>
    public Sequence Sequence()
    {
        var c = Rent(sequence: true);
        c.Kind = TweenKind.Sequence;
        c.Ease = Ease.Linear;
        return new Sequence(c, c.Version);
    }

    // ---- Controlling tweens by target ----------------------------------------------------------------------

    /// <summary>Kills every tween and sequence whose target is <paramref name="target"/> (not the ones inside sequences); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachOf(target, complete ? TargetOp.Complete : TargetOp.Kill);
    }

    /// <summary>Completes every tween and sequence whose target is <paramref name="target"/>; returns how many.</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachOf(target, TargetOp.Complete);
    }

    /// <summary>True when a tween or sequence of <paramref name="target"/> is alive and not paused.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachOf(target, TargetOp.Count) > 0;
    }

    /// <summary>Kills every tween and sequence; returns how many.</summary>
    public int KillAll(bool complete = false) => ForEachOf(null, complete ? TargetOp.Complete : TargetOp.Kill);

    private enum TargetOp : byte { Kill, Complete, Count }

    private int ForEachOf(object? target, TargetOp action)
    {
        if (target is not null) return ForEachOfTarget(target, action);
        var n = 0;
        n += ForEachOf(_scaled, target, action);
        n += ForEachOf(_unscaled, target, action);
        n += ForEachOf(_pending, target, action);
        return n;
    }

    private int ForEachOf(TweenList list, object? target, TargetOp action)
    {
        var n = 0;
        _listWalks++;
        try
        {
            n = WalkList(list, target, action);
        }
        finally
        {
            _listWalks--;
        }
        return n;
    }

    private int WalkList(TweenList list, object? target, TargetOp action)
    {
        var n = 0;
        // Indexing by position: kills never remove items (the pass does), and items added meanwhile are new.
        // During a pass a tween may be met twice (once packed, once at its old place); the second meeting finds it ended.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list.Items[i];
            if (!IsTopLevel(c) || (target is not null && !ReferenceEquals(c.Target, target))) continue;
            switch (action)
            {
                case TargetOp.Kill: KillCore(c); break;
                case TargetOp.Complete: CompleteCore(c); break;
                case TargetOp.Count: if (c.Is(TweenFlags.Paused)) continue; break;
            }
            n++;
        }
        return n;
    }

    /// <summary>
    /// Walks the target's own chain instead of every tween. The chain is copied aside first: callbacks of a kill may
    /// start, kill or retarget tweens, and only the tweens the target had when the call came are served, each once.
    /// </summary>
    private int ForEachOfTarget(object target, TargetOp action)
    {
        if (!_indexed) BuildIndex();
        if (!_byTarget.TryGetValue(target, out var head)) return 0;
        var start = _targetScratchCount;
        for (var c = head; c is not null; c = c.NextOfTarget)
        {
            if (_targetScratchCount == _targetScratch.Length)
            {
                Array.Resize(ref _targetScratch, _targetScratch.Length * 2);
                Array.Resize(ref _targetScratchVersions, _targetScratch.Length);
            }
            _targetScratch[_targetScratchCount] = c;
            _targetScratchVersions[_targetScratchCount++] = c.Version;
        }
        var end = _targetScratchCount;
        var n = 0;
        try
        {
            for (var i = start; i < end; i++)
            {
                var c = _targetScratch[i];
                if (c.Version != _targetScratchVersions[i] || !IsTopLevel(c)) continue;
                switch (action)
                {
                    case TargetOp.Kill: KillCore(c); break;
                    case TargetOp.Complete: CompleteCore(c); break;
                    case TargetOp.Count: if (c.Is(TweenFlags.Paused)) continue; break;
                }
                n++;
            }
        }
        finally
        {
            Array.Clear(_targetScratch, start, end - start);
            _targetScratchCount = start;
        }
        return n;
    }

    // ---- Pools and lists -----------------------------------------------------------------------------------

    internal TweenHandle Value(TweenKind kind, object? target, object? getter, object setter, Vector4 end, float duration)
    {
        var c = Rent(sequence: false);
        c.Kind = kind;
        c.Getter = getter;
        c.Setter = setter;
        c.To = end;
        c.Duration = Sanitize(duration);
        SetTargetCore(c, target);
        return new TweenHandle(c, c.Version);
    }

    /// <summary>A tween of a shortcut kind that writes to <paramref name="target"/> itself.</summary>
    internal TweenCore Shortcut(TweenKind kind, object target, Vector4 end, float duration)
    {
        var c = Rent(sequence: false);
        c.Kind = kind;
        c.To = end;
        c.Duration = Sanitize(duration);
        SetTargetCore(c, target);
        return c;
    }

    private TweenHandle MakeDelay(float seconds, object? state, TweenCallback callback, bool unscaled)
    {
        var c = Rent(sequence: false);
        SetTargetCore(c, state);
        c.Kind = TweenKind.Empty;
        c.Ease = Ease.Linear;
        c.Duration = Sanitize(seconds);
        c.OnComplete = callback;
        SetUnscaledCore(c, unscaled);
        return new TweenHandle(c, c.Version);
    }

    internal void SetTargetCore(TweenCore c, object? target)
    {
        if (ReferenceEquals(c.Target, target)) return;
        Unlink(c);
        c.Target = target;
        if (target is not null && _indexed) Link(c, target);
        c.LifeObject = null;
        c.LifeComponent = null;
        switch (target)
        {
            case Transform t: c.LifeObject = t.SceneObject; break;
            case SceneObject o: c.LifeObject = o; break;
            case Component comp: c.LifeComponent = comp; break;
        }
    }

    /// <summary>Chains every listed tween to its target, in list order (the order the frame pass meets them).</summary>
    private void BuildIndex()
    {
        _indexed = true;
        foreach (var list in (ReadOnlySpan<TweenList>)[_scaled, _unscaled, _pending])
            for (var i = 0; i < list.Count; i++)
                if (list.Items[i] is { Alive: true, Target: { } target } c && c.PreviousOfTarget is null) Link(c, target);
    }

    private void Link(TweenCore c, object target)
    {
        c.NextOfTarget = null;
        if (_byTarget.TryGetValue(target, out var head))
        {
            var last = head.PreviousOfTarget!;
            last.NextOfTarget = c;
            c.PreviousOfTarget = last;
            head.PreviousOfTarget = c;
        }
        else
        {
            c.PreviousOfTarget = c;
            _byTarget.Add(target, c);
        }
    }

    private void Unlink(TweenCore c)
    {
        if (c.PreviousOfTarget is null || c.Target is not { } target) return;
        var head = _byTarget[target];
        var next = c.NextOfTarget;
        if (head == c)
        {
            if (next is null) _byTarget.Remove(target);
            else
            {
                next.PreviousOfTarget = c.PreviousOfTarget;
                _byTarget[target] = next;
            }
        }
        else
        {
            c.PreviousOfTarget!.NextOfTarget = next;
            (next ?? head).PreviousOfTarget = c.PreviousOfTarget;
        }
        c.NextOfTarget = c.PreviousOfTarget = null;
    }

    internal static void SetUnscaledCore(TweenCore c, bool unscaled) => c.Set(TweenFlags.Unscaled, unscaled);

    private static float Sanitize(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;

    private static bool IsTopLevel(TweenCore c) => c.Alive && !c.Is(TweenFlags.Nested);

    private TweenCore Rent(bool sequence)
    {
        // Killed tweens wait in the frame lists for the next pass; when enough of them wait and the pool ran dry,
        // they come back now, so that killing and starting between frames does not grow the pool.
        if ((sequence ? _freeSequenceCount : _freeTweenCount) == 0 && !_updating && _listWalks == 0 && _deadListed * 8 >= _scaled.Count + _unscaled.Count && _deadListed > 0)
            Reclaim();
        TweenCore c;
        if (sequence)
        {
            if (_freeSequenceCount > 0) c = _freeSequences[--_freeSequenceCount];
            else
            {
                if (!_warnedSequences) Log.Warning($"More than {SequenceCapacity} sequences are alive at once; the pool grows. Raise the capacity at start to keep play free of allocations.");
                _warnedSequences = true;
                c = new TweenCore(this, isSequence: true);
                SequenceCapacity++;
            }
        }
        else
        {
            if (_freeTweenCount > 0) c = _freeTweens[--_freeTweenCount];
            else
            {
                if (!_warnedTweens) Log.Warning($"More than {TweenCapacity} tweens are alive at once; the pool grows. Raise the capacity at start to keep play free of allocations.");
                _warnedTweens = true;
                c = new TweenCore(this, isSequence: false);
                TweenCapacity++;
            }
        }
        c.Version++;
        c.Alive = true;
        c.Ease = DefaultEase;
        c.Loops = 1;
        if (DefaultUnscaled) c.Flags |= TweenFlags.Unscaled;
        AddToList(c);
        return c;
    }

    private void AddToList(TweenCore c)
    {
        var unscaled = c.Is(TweenFlags.Unscaled);
        c.Flags |= TweenFlags.InList;
        c.Set(TweenFlags.InUnscaledList, unscaled);
        var list = unscaled ? _unscaled : _scaled;
        // The list being walked must keep its array; what joins it waits until the walk ends.
        (list == _iterating ? _pending : list).Add(c);
    }

    /// <summary>Frees the killed tweens the frame lists still hold, keeping the order of the others.</summary>
    private void Reclaim()
    {
        Compact(_scaled);
        Compact(_unscaled);
    }

    private void Compact(TweenList list)
    {
        var items = list.Items;
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = items[read];
            if (c.Alive)
            {
                items[write++] = c;
                continue;
            }
            c.Flags &= ~(TweenFlags.InList | TweenFlags.InUnscaledList);
            _deadListed--;
            Free(c);
        }
        Array.Clear(items, write, list.Count - write);
        list.Count = write;
    }

    private void Free(TweenCore c)
    {
        Unlink(c);
        c.Reset();
        if (c.IsSequenceCore)
        {
            if (_freeSequenceCount == _freeSequences.Length) Array.Resize(ref _freeSequences, Math.Max(4, _freeSequences.Length * 2));
            _freeSequences[_freeSequenceCount++] = c;
        }
        else
        {
            if (_freeTweenCount == _freeTweens.Length) Array.Resize(ref _freeTweens, Math.Max(4, _freeTweens.Length * 2));
            _freeTweens[_freeTweenCount++] = c;
        }
    }

    /// <summary>One frame pass over a list, compacting it in place: ended, nested and moved tweens leave it.</summary>
    private void RunList(TweenList list, bool unscaled, float dt)
    {
        var n = list.Count;
        list.Read = 0;
        list.Write = 0;
        _iterating = list;
        try
        {
            while (list.Read < n)
            {
                try
                {
                    RunRange(list, unscaled, dt, n);
                }
                catch (Exception ex)
                {
                    var c = list.Items[list.Read];
                    Log.Error($"A tween callback or setter threw; the tween is killed. {ex}");
                    try { KillCore(c); }
                    catch (Exception inner) { Log.Error($"The kill callback of the same tween threw as well. {inner}"); }
                    Leave(c);
                    list.Read++;
                }
            }
        }
        finally
        {
            _iterating = null;
        }
        var write = list.Write;
        Array.Clear(list.Items, write, n - write);
        list.Count = write;
        // Tweens made during the pass wait for the next one.
        for (var i = 0; i < _pending.Count; i++) list.Add(_pending.Items[i]);
        Array.Clear(_pending.Items, 0, _pending.Count);
        _pending.Count = 0;
    }

    /// <summary>
    /// Steps the items from <see cref="TweenList.Read"/> to <paramref name="n"/>, keeping the survivors packed
    /// from <see cref="TweenList.Write"/>. The cursors live on the list so that a throwing callback leaves them
    /// where it happened; the list's array does not change during the pass (additions wait aside).
    /// </summary>
    private void RunRange(TweenList list, bool unscaled, float dt, int n)
    {
        var fast = TweenFlags.FastStep | (unscaled ? TweenFlags.Unscaled : TweenFlags.None);
        var items = list.Items;
        var read = list.Read;
        var write = list.Write;
        for (; read < n; read++)
        {
            list.Read = read;
            list.Write = write;
            var c = items[read];
            var flags = c.Flags & (TweenFlags.FastStep | TweenFlags.Paused | TweenFlags.Nested | TweenFlags.HasUpdateCallback | TweenFlags.Unscaled);
            if (flags == fast && c.Alive && !c.TargetGone)
            {
                // Most tweens on most frames: one cycle, under way, nothing to call but the setter.
                var elapsed = c.Elapsed + dt;
                var t = (elapsed - c.Delay) * c.InverseDuration;
                if (t < 1.0)
                {
                    c.Elapsed = elapsed;
                    var k = (float)t;
                    var eased = Eased(c.Ease, k);
                    if (c.Kind == TweenKind.FloatState) Unsafe.As<Action<object, float>>(c.Setter!)(c.Target!, c.From.X + (c.To.X - c.From.X) * eased);
                    else Apply(c, eased);
                    if (write != read) items[write] = c;
                    write++;
                    continue;
                }
            }
            if (c.Alive && !c.Is(TweenFlags.Nested) && c.Is(TweenFlags.Unscaled) == unscaled)
            {
                if (!c.Is(TweenFlags.Paused)) Step(c, dt);
                if (c.Alive && !c.Is(TweenFlags.Nested) && c.Is(TweenFlags.Unscaled) == unscaled)
                {
                    if (write != read) items[write] = c;
                    write++;
                    continue;
                }
            }
            Leave(c);
        }
        list.Read = read;
        list.Write = write;
    }

    /// <summary>A core leaves a frame list: freed when it ended, moved when it changed its clock, kept when a sequence took it.</summary>
    private void Leave(TweenCore c)
    {
        c.Flags &= ~(TweenFlags.InList | TweenFlags.InUnscaledList);
        if (!c.Alive)
        {
            // Every core that ended while listed was counted when it was killed.
            _deadListed--;
            Free(c);
        }
        else if (!c.Is(TweenFlags.Nested)) AddToList(c);
    }

    private void Step(TweenCore c, float dt)
    {
        if (c.TargetGone)
        {
            KillCore(c);
            return;
        }
        if (MoveTo(c, c.Elapsed + dt) && c.Is(TweenFlags.Completed)) KillCore(c);
    }

    private static Vector4 Pack(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static object AsObject<TDelegate>(TDelegate d) where TDelegate : Delegate =>
        d ?? throw new ArgumentNullException(nameof(d));
}
