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
/// <para>
/// Tweens are slots in arrays of structs (see TweenStorage.cs). Any call out to a setter, getter or callback
/// may start tweens and so grow those arrays: code here never keeps a reference into them across such a call.
/// </para>
/// </remarks>
public sealed partial class TweenRunner : IEngineSystem
{
    [ThreadStatic] private static Engine? _lastEngine;
    [ThreadStatic] private static TweenRunner? _lastRunner;

    private const TweenFlags FastMask =
        TweenFlags.FastStep | TweenFlags.Paused | TweenFlags.Nested | TweenFlags.HasUpdateCallback | TweenFlags.Unscaled;

    private TweenHot[] _hot = new TweenHot[1];
    private TweenWarm[] _warm = new TweenWarm[1];
    private TweenExtra[] _extras = new TweenExtra[1];
    private int _slotCount = 1;
    private int[] _freeExtras = [];
    private int _freeExtraCount;
    private int _extraCount = 1;

    private readonly TweenList _scaled;
    private readonly TweenList _unscaled;
    private readonly TweenList _pending = new(64);
    private TweenList? _iterating;
    // The frame pass's cursors: the item being stepped and where the next survivor goes.
    private int _read;
    private int _write;
    // Free slots are chained through TweenWarm.NextOfTarget; the heads are the next ones handed out.
    private int _freeTween;
    private int _freeSequence;
    private int _freeTweenCount;
    private int _freeSequenceCount;
    // Chains of tweens by target, kept from the first question by target on (a runner nobody asks by target does
    // not pay for them when tweens start).
    private readonly Dictionary<object, int> _byTarget = new(ReferenceEqualityComparer.Instance);
    private bool _indexed;
    private int[] _targetScratch = new int[16];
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
            foreach (var list in (ReadOnlySpan<TweenList>)[_scaled, _unscaled, _pending])
                for (var i = 0; i < list.Count; i++)
                    if (IsTopLevel(list.Items[i])) n++;
            return n;
        }
    }

    /// <summary>Grows the pools to hold <paramref name="tweens"/> tweens and <paramref name="sequences"/> sequences. Pools never shrink.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        var moreTweens = Math.Max(0, tweens - TweenCapacity);
        var moreSequences = Math.Max(0, sequences - SequenceCapacity);
        if (moreTweens + moreSequences == 0) return;
        EnsureSlots(_slotCount + moreTweens + moreSequences, exact: true);
        // Extras for a sixteenth of the tweens and a few per sequence (its own and its items' parent links); past
        // that the extra pool doubles when it runs dry.
        EnsureFreeExtras(_freeExtraCount + moreTweens / 16 + 3 * moreSequences, exact: true);
        if (moreTweens > 0)
        {
            Fill(ref _freeTween, ref _freeTweenCount, moreTweens, sequence: false);
            TweenCapacity = tweens;
        }
        if (moreSequences > 0)
        {
            Fill(ref _freeSequence, ref _freeSequenceCount, moreSequences, sequence: true);
            SequenceCapacity = sequences;
        }
        _scaled.EnsureCapacity(TweenCapacity + SequenceCapacity);
    }

    /// <summary>Makes <paramref name="n"/> slots and chains them free so that the first one made is the first one handed out.</summary>
    private void Fill(ref int head, ref int count, int n, bool sequence)
    {
        var first = _slotCount;
        for (var i = 0; i < n; i++) MakeSlot(sequence);
        for (var id = first + n - 1; id >= first; id--)
        {
            _warm[id].NextOfTarget = head;
            head = id;
        }
        count += n;
    }

    private int MakeSlot(bool sequence)
    {
        if (_slotCount == _hot.Length) EnsureSlots(_slotCount + 1, exact: false);
        var id = _slotCount++;
        if (sequence)
        {
            var e = TakeExtra();
            _extras[e].Entries = new SequenceEntry[8];
            _warm[id].Extra = e;
            _warm[id].State = TweenState.SequenceSlot;
        }
        return id;
    }

    private void EnsureSlots(int length, bool exact)
    {
        if (_hot.Length >= length) return;
        if (!exact) length = Math.Max(length, _hot.Length * 2);
        Array.Resize(ref _hot, length);
        Array.Resize(ref _warm, length);
    }

    private void EnsureFreeExtras(int free, bool exact)
    {
        if (_freeExtraCount >= free) return;
        var more = free - _freeExtraCount;
        if (!exact) more = Math.Max(more, _extraCount);
        if (_extras.Length < _extraCount + more) Array.Resize(ref _extras, _extraCount + more);
        // Room for every extra, as all of them may come back.
        if (_freeExtras.Length < _extras.Length) Array.Resize(ref _freeExtras, _extras.Length);
        // Stacked so that the lowest one comes out first.
        for (var e = _extraCount + more - 1; e >= _extraCount; e--) _freeExtras[_freeExtraCount++] = e;
        _extraCount += more;
    }

    private int TakeExtra()
    {
        if (_freeExtraCount == 0) EnsureFreeExtras(1, exact: false);
        var e = _freeExtras[--_freeExtraCount];
        _extras[e].Loops = 1;
        return e;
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

    // ---- Slot access (for handles and the partial files) ---------------------------------------------------

    internal ref TweenHot Hot(int id) => ref _hot[id];

    internal ref TweenWarm Warm(int id) => ref _warm[id];

    /// <summary>The tween's extra, taken from the pool if it has none yet. The reference is good until the next call out or the next extra taken.</summary>
    internal ref TweenExtra Extra(int id)
    {
        var e = _warm[id].Extra;
        if (e == 0)
        {
            e = TakeExtra();
            _warm[id].Extra = e;
        }
        return ref _extras[e];
    }

    /// <summary>True while <paramref name="id"/> serves the tween that had <paramref name="version"/>.</summary>
    internal bool IsCurrent(int id, int version) => (uint)id < (uint)_slotCount && _warm[id].Version == version;

    internal bool Is(int id, TweenFlags flag) => (_hot[id].Flags & flag) != 0;

    internal TweenHandle Handle(int id) => new(this, id, _warm[id].Version);

    internal int LoopsOf(int id) => (_warm[id].State & TweenState.Looping) != 0 ? _extras[_warm[id].Extra].Loops : 1;

    internal int ParentOf(int id) => _warm[id].Extra is var e and not 0 ? _extras[e].Parent : 0;

    internal float DurationOf(int id) => _warm[id].Duration;

    internal float LastInsertOf(int id) => _warm[id].Extra is var e and not 0 ? _extras[e].LastInsert : 0f;

    private bool IsAlive(int id) => (_warm[id].Version & 1) != 0;

    private bool IsTopLevel(int id) => IsAlive(id) && (_hot[id].Flags & TweenFlags.Nested) == 0;

    /// <summary>Seconds from the first frame to the end: the delay and every cycle (infinite for endless loops).</summary>
    internal double TotalLength(int id)
    {
        var loops = LoopsOf(id);
        return loops < 0 ? double.PositiveInfinity : _hot[id].Delay + Math.Max(1, loops) * (double)_warm[id].Duration;
    }

    /// <summary>True when the object or component the tween animates was destroyed.</summary>
    private static bool TargetGone(object? target, TweenFlags flags) => (flags & TweenFlags.Life) switch
    {
        TweenFlags.LifeTransform => Unsafe.As<Transform>(target!).SceneObject.IsDestroyed,
        TweenFlags.LifeObject => Unsafe.As<SceneObject>(target!).IsDestroyed,
        TweenFlags.LifeComponent => Unsafe.As<Component>(target!).IsDestroyed,
        _ => false,
    };

    private bool TargetGone(int id)
    {
        ref var h = ref _hot[id];
        return TargetGone(h.Target, h.Flags);
    }

    // ---- Making tweens -------------------------------------------------------------------------------------

    /// <summary>Tweens a float from the getter's value to <paramref name="end"/>.</summary>
    public TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Value(TweenKind.FloatAction, null, TweenFlags.None, getter, setter, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Tweens a float of <paramref name="target"/>; static lambdas keep this free of allocations.</summary>
    public TweenHandle To<T>(T target, Func<T, float> getter, Action<T, float> setter, float end, float duration) where T : class =>
        Value(TweenKind.FloatState, target, LifeOf(target), AsObject(getter), AsObject(setter), new Vector4(end, 0, 0, 0), duration);

    /// <summary>Tweens a Vector2 from the getter's value to <paramref name="end"/>.</summary>
    public TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Value(TweenKind.Vector2Action, null, TweenFlags.None, getter, setter, new Vector4(end, 0, 0), duration);

    /// <summary>Tweens a Vector2 of <paramref name="target"/>.</summary>
    public TweenHandle To<T>(T target, Func<T, Vector2> getter, Action<T, Vector2> setter, Vector2 end, float duration) where T : class =>
        Value(TweenKind.Vector2State, target, LifeOf(target), AsObject(getter), AsObject(setter), new Vector4(end, 0, 0), duration);

    /// <summary>Tweens a Vector3 from the getter's value to <paramref name="end"/>.</summary>
    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Value(TweenKind.Vector3Action, null, TweenFlags.None, getter, setter, new Vector4(end, 0), duration);

    /// <summary>Tweens a Vector3 of <paramref name="target"/>.</summary>
    public TweenHandle To<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, Vector3 end, float duration) where T : class =>
        Value(TweenKind.Vector3State, target, LifeOf(target), AsObject(getter), AsObject(setter), new Vector4(end, 0), duration);

    /// <summary>
    /// Shakes a Vector3 of <paramref name="target"/> around the value it has when the shake starts (see
    /// <see cref="Tween.TweenShakePosition(Scenes.Transform, float, Vector3, int, float, bool)"/> for the parameters).
    /// </summary>
    public TweenHandle Shake<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) where T : class
    {
        var id = Value(TweenKind.ShakeVector3State, target, LifeOf(target), AsObject(getter), AsObject(setter), default, duration).Slot;
        SetShake(id, strength, vibrato, randomness, fadeOut);
        return Handle(id);
    }

    /// <summary>Makes a tween a shake: linear unless told otherwise, its points drawn from a seed of its own.</summary>
    internal void SetShake(int id, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        _hot[id].Ease = Ease.Linear;
        ref var x = ref Extra(id);
        x.Param = new Vector4(strength, 0);
        x.Param2 = new Vector4(Math.Max(0, vibrato), Math.Clamp(randomness, 0f, 180f), fadeOut ? 1 : 0, 0);
        x.Seed = (uint)(GlobalRandom.Value * 16777215f) * 2654435761u;
    }

    /// <summary>Tweens a colour (all four channels) from the getter's value to <paramref name="end"/>.</summary>
    public TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Value(TweenKind.ColorAction, null, TweenFlags.None, getter, setter, end.ToVector4(), duration);

    /// <summary>Tweens a colour of <paramref name="target"/>.</summary>
    public TweenHandle To<T>(T target, Func<T, Color> getter, Action<T, Color> setter, Color end, float duration) where T : class =>
        Value(TweenKind.ColorState, target, LifeOf(target), AsObject(getter), AsObject(setter), end.ToVector4(), duration);

    /// <summary>Tweens a rotation along the shortest arc from the getter's value to <paramref name="end"/>.</summary>
    public TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Value(TweenKind.QuaternionAction, null, TweenFlags.None, getter, setter, Pack(end), duration);

    /// <summary>Tweens a rotation of <paramref name="target"/> along the shortest arc.</summary>
    public TweenHandle To<T>(T target, Func<T, Quaternion> getter, Action<T, Quaternion> setter, Quaternion end, float duration) where T : class =>
        Value(TweenKind.QuaternionState, target, LifeOf(target), AsObject(getter), AsObject(setter), Pack(end), duration);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>, in scaled or unscaled time.</summary>
    public TweenHandle Delay(float seconds, Action callback, bool unscaled = false) =>
        MakeDelay(seconds, null, TweenFlags.None, TweenCallback.Of(callback), unscaled);

    /// <summary>Calls <paramref name="callback"/> with <paramref name="state"/> after <paramref name="seconds"/>; the state is the call's target (a destroyed scene object or component drops the call).</summary>
    public TweenHandle Delay<T>(float seconds, T state, Action<T> callback, bool unscaled = false) where T : class =>
        MakeDelay(seconds, state, LifeOf(state), TweenCallback.Of(state, callback), unscaled);

    /// <summary>A new empty sequence; fill it in the same frame, before it starts playing.</summary>
    public Sequence Sequence()
    {
        var id = Rent(sequence: true);
        ref var h = ref _hot[id];
        h.Kind = TweenKind.Sequence;
        h.Ease = Ease.Linear;
        return new Sequence(this, id, _warm[id].Version);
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
        n += ForEachIn(_scaled, action);
        n += ForEachIn(_unscaled, action);
        n += ForEachIn(_pending, action);
        return n;
    }

    private int ForEachIn(TweenList list, TargetOp action)
    {
        _listWalks++;
        try
        {
            return WalkList(list, action);
        }
        finally
        {
            _listWalks--;
        }
    }

    private int WalkList(TweenList list, TargetOp action)
    {
        var n = 0;
        // Indexing by position: kills never remove items (the pass does), and items added meanwhile are new.
        // During a pass a tween may be met twice (once packed, once at its old place); the second meeting finds it ended.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var id = list.Items[i];
            if (!IsTopLevel(id)) continue;
            if (Act(id, action)) n++;
        }
        return n;
    }

    /// <summary>Does <paramref name="action"/> to a top-level tween; false when it does not count (a paused one asked about).</summary>
    private bool Act(int id, TargetOp action)
    {
        switch (action)
        {
            case TargetOp.Kill: KillCore(id); return true;
            case TargetOp.Complete: CompleteCore(id); return true;
            default: return !Is(id, TweenFlags.Paused);
        }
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
        for (var id = head; id != 0; id = _warm[id].NextOfTarget)
        {
            if (_targetScratchCount == _targetScratch.Length)
            {
                Array.Resize(ref _targetScratch, _targetScratch.Length * 2);
                Array.Resize(ref _targetScratchVersions, _targetScratch.Length);
            }
            _targetScratch[_targetScratchCount] = id;
            _targetScratchVersions[_targetScratchCount++] = _warm[id].Version;
        }
        var end = _targetScratchCount;
        var n = 0;
        try
        {
            for (var i = start; i < end; i++)
            {
                var id = _targetScratch[i];
                if (_warm[id].Version != _targetScratchVersions[i] || !IsTopLevel(id)) continue;
                if (Act(id, action)) n++;
            }
        }
        finally
        {
            _targetScratchCount = start;
        }
        return n;
    }

    // ---- Pools and lists -----------------------------------------------------------------------------------

    internal TweenHandle Value(TweenKind kind, object? target, TweenFlags life, object? getter, object setter, Vector4 end, float duration)
    {
        var id = Rent(sequence: false);
        ref var h = ref _hot[id];
        h.Kind = kind;
        h.Setter = setter;
        h.To = end;
        ref var w = ref _warm[id];
        w.Getter = getter;
        w.Duration = Sanitize(duration);
        if (target is not null) Give(id, target, life);
        return new TweenHandle(this, id, w.Version);
    }

    /// <summary>A tween of a shortcut kind that writes to <paramref name="target"/> itself; returns its slot.</summary>
    internal int Shortcut(TweenKind kind, object target, TweenFlags life, Vector4 end, float duration)
    {
        var id = Rent(sequence: false);
        ref var h = ref _hot[id];
        h.Kind = kind;
        h.To = end;
        _warm[id].Duration = Sanitize(duration);
        Give(id, target, life);
        return id;
    }

    private TweenHandle MakeDelay(float seconds, object? state, TweenFlags life, TweenCallback callback, bool unscaled)
    {
        var id = Rent(sequence: false);
        if (state is not null) Give(id, state, life);
        ref var h = ref _hot[id];
        h.Kind = TweenKind.Empty;
        h.Ease = Ease.Linear;
        _warm[id].Duration = Sanitize(seconds);
        if (callback.IsSet) Extra(id).OnComplete = callback;
        SetUnscaledCore(id, unscaled);
        return Handle(id);
    }

    /// <summary>What ends a tween of <paramref name="target"/>, from its static type where that decides it.</summary>
    internal static TweenFlags LifeOf<T>(T target) where T : class => TargetLife<T>.Ask ? LifeOf((object?)target) : TargetLife<T>.Known;

    private static TweenFlags LifeOf(object? target) => target switch
    {
        null => TweenFlags.None,
        Transform => TweenFlags.LifeTransform,
        SceneObject => TweenFlags.LifeObject,
        Component => TweenFlags.LifeComponent,
        _ => TweenFlags.None,
    };

    /// <summary>
    /// Whether a target of static type <typeparamref name="T"/> is a scene object, a transform or a component, where
    /// the type alone decides it: any class derived from an unrelated class is none of them. An interface, or a
    /// class those three derive from, leaves it to the target itself.
    /// </summary>
    private static class TargetLife<T>
    {
        public static readonly TweenFlags Known =
            typeof(Component).IsAssignableFrom(typeof(T)) ? TweenFlags.LifeComponent
            : typeof(T) == typeof(Transform) ? TweenFlags.LifeTransform
            : typeof(T) == typeof(SceneObject) ? TweenFlags.LifeObject
            : TweenFlags.None;

        public static readonly bool Ask = typeof(T).IsInterface || (Known == TweenFlags.None &&
            (typeof(T).IsAssignableFrom(typeof(Transform)) || typeof(T).IsAssignableFrom(typeof(SceneObject)) || typeof(T).IsAssignableFrom(typeof(Component))));
    }

    /// <summary>Gives a freshly rented slot its target.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Give(int id, object target, TweenFlags life)
    {
        ref var h = ref _hot[id];
        h.Target = target;
        h.Flags |= life;
        if (_indexed) Link(id, target);
    }

    internal void SetTargetCore(int id, object? target)
    {
        if (ReferenceEquals(_hot[id].Target, target)) return;
        Unlink(id);
        ref var h = ref _hot[id];
        h.Target = target;
        h.Flags = (h.Flags & ~TweenFlags.Life) | LifeOf(target);
        if (target is not null && _indexed) Link(id, target);
    }

    /// <summary>Chains every listed tween to its target, in list order (the order the frame pass meets them).</summary>
    private void BuildIndex()
    {
        _indexed = true;
        foreach (var list in (ReadOnlySpan<TweenList>)[_scaled, _unscaled, _pending])
            for (var i = 0; i < list.Count; i++)
            {
                var id = list.Items[i];
                if (IsAlive(id) && _hot[id].Target is { } target && _warm[id].PreviousOfTarget == 0) Link(id, target);
            }
    }

    private void Link(int id, object target)
    {
        _warm[id].NextOfTarget = 0;
        if (_byTarget.TryGetValue(target, out var head))
        {
            var last = _warm[head].PreviousOfTarget;
            _warm[last].NextOfTarget = id;
            _warm[id].PreviousOfTarget = last;
            _warm[head].PreviousOfTarget = id;
        }
        else
        {
            _warm[id].PreviousOfTarget = id;
            _byTarget.Add(target, id);
        }
    }

    private void Unlink(int id)
    {
        ref var w = ref _warm[id];
        if (w.PreviousOfTarget == 0 || _hot[id].Target is not { } target) return;
        var head = _byTarget[target];
        var next = w.NextOfTarget;
        var previous = w.PreviousOfTarget;
        if (head == id)
        {
            if (next == 0) _byTarget.Remove(target);
            else
            {
                _warm[next].PreviousOfTarget = previous;
                _byTarget[target] = next;
            }
        }
        else
        {
            _warm[previous].NextOfTarget = next;
            _warm[next == 0 ? head : next].PreviousOfTarget = previous;
        }
        w.NextOfTarget = w.PreviousOfTarget = 0;
    }

    internal void SetUnscaledCore(int id, bool unscaled)
    {
        ref var h = ref _hot[id];
        if (unscaled) h.Flags |= TweenFlags.Unscaled;
        else h.Flags &= ~TweenFlags.Unscaled;
    }

    private static float Sanitize(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Rent(bool sequence)
    {
        int id;
        if (!sequence && _freeTweenCount > 0)
        {
            id = _freeTween;
            _freeTween = _warm[id].NextOfTarget;
            _freeTweenCount--;
        }
        else id = RentRare(sequence);
        ref var w = ref _warm[id];
        w.NextOfTarget = 0;
        w.Version++;
        ref var h = ref _hot[id];
        h.Ease = DefaultEase;
        if (DefaultUnscaled)
        {
            h.Flags = TweenFlags.Unscaled | TweenFlags.InList | TweenFlags.InUnscaledList;
            (_iterating == _unscaled ? _pending : _unscaled).Add(id);
        }
        else
        {
            h.Flags = TweenFlags.InList;
            (_iterating == _scaled ? _pending : _scaled).Add(id);
        }
        return id;
    }

    /// <summary>A sequence slot, or a tween slot from a dry pool: reclaimed from the frame lists, or made anew.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int RentRare(bool sequence)
    {
        // Killed tweens wait in the frame lists for the next pass; when enough of them wait and the pool ran dry,
        // they come back now, so that killing and starting between frames does not grow the pool.
        if ((sequence ? _freeSequenceCount : _freeTweenCount) == 0 && !_updating && _listWalks == 0 && _deadListed * 8 >= _scaled.Count + _unscaled.Count && _deadListed > 0)
            Reclaim();
        int id;
        if (sequence)
        {
            if (_freeSequenceCount == 0)
            {
                if (!_warnedSequences) Log.Warning($"More than {SequenceCapacity} sequences are alive at once; the pool grows. Raise the capacity at start to keep play free of allocations.");
                _warnedSequences = true;
                Fill(ref _freeSequence, ref _freeSequenceCount, 1, sequence: true);
                SequenceCapacity++;
            }
            id = _freeSequence;
            _freeSequence = _warm[id].NextOfTarget;
            _freeSequenceCount--;
        }
        else
        {
            if (_freeTweenCount == 0)
            {
                if (!_warnedTweens) Log.Warning($"More than {TweenCapacity} tweens are alive at once; the pool grows. Raise the capacity at start to keep play free of allocations.");
                _warnedTweens = true;
                Fill(ref _freeTween, ref _freeTweenCount, 1, sequence: false);
                TweenCapacity++;
            }
            id = _freeTween;
            _freeTween = _warm[id].NextOfTarget;
            _freeTweenCount--;
        }
        return id;
    }

    private void AddToList(int id)
    {
        ref var h = ref _hot[id];
        var unscaled = (h.Flags & TweenFlags.Unscaled) != 0;
        h.Flags |= unscaled ? TweenFlags.InList | TweenFlags.InUnscaledList : TweenFlags.InList;
        if (!unscaled) h.Flags &= ~TweenFlags.InUnscaledList;
        var list = unscaled ? _unscaled : _scaled;
        // The list being walked must keep its array; what joins it waits until the walk ends.
        (list == _iterating ? _pending : list).Add(id);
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
            var id = items[read];
            if (IsAlive(id))
            {
                items[write++] = id;
                continue;
            }
            _hot[id].Flags &= ~(TweenFlags.InList | TweenFlags.InUnscaledList);
            _deadListed--;
            Free(id);
        }
        list.Count = write;
    }

    /// <summary>Clears a slot for reuse (references are dropped so free slots keep nothing alive) and chains it free.</summary>
    private void Free(int id)
    {
        Unlink(id);
        _hot[id] = default;
        ref var w = ref _warm[id];
        w.Getter = null;
        w.Duration = 0;
        if ((w.State & TweenState.SequenceSlot) != 0)
        {
            ref var x = ref _extras[w.Extra];
            var entries = x.Entries!;
            Array.Clear(entries, 0, x.EntryCount);
            x = default;
            x.Entries = entries;
            x.Loops = 1;
            w.State = TweenState.SequenceSlot;
            w.NextOfTarget = _freeSequence;
            _freeSequence = id;
            _freeSequenceCount++;
        }
        else
        {
            if (w.Extra != 0)
            {
                _extras[w.Extra] = default;
                _freeExtras[_freeExtraCount++] = w.Extra;
                w.Extra = 0;
            }
            w.State = TweenState.None;
            w.NextOfTarget = _freeTween;
            _freeTween = id;
            _freeTweenCount++;
        }
    }

    /// <summary>One frame pass over a list, compacting it in place: ended, nested and moved tweens leave it.</summary>
    private void RunList(TweenList list, bool unscaled, float dt)
    {
        var n = list.Count;
        _read = 0;
        _write = 0;
        _iterating = list;
        try
        {
            while (_read < n)
            {
                try
                {
                    if (unscaled) RunRange<UnscaledClock>(list.Items, dt, n);
                    else RunRange<ScaledClock>(list.Items, dt, n);
                }
                catch (Exception ex)
                {
                    var id = list.Items[_read];
                    Log.Error($"A tween callback or setter threw; the tween is killed. {ex}");
                    try { KillCore(id); }
                    catch (Exception inner) { Log.Error($"The kill callback of the same tween threw as well. {inner}"); }
                    Leave(id);
                    _read++;
                }
            }
        }
        finally
        {
            _iterating = null;
        }
        list.Count = _write;
        // Tweens made during the pass wait for the next one.
        for (var i = 0; i < _pending.Count; i++) list.Add(_pending.Items[i]);
        _pending.Count = 0;
    }

    /// <summary>Which frame list a pass walks, as a type: each gets a loop of its own with its clock's flags fixed.</summary>
    private interface IClock
    {
        static abstract bool Unscaled { get; }
    }

    private struct ScaledClock : IClock
    {
        public static bool Unscaled => false;
    }

    private struct UnscaledClock : IClock
    {
        public static bool Unscaled => true;
    }

    /// <summary>
    /// Steps the items from <see cref="_read"/> to <paramref name="n"/>, keeping the survivors packed from
    /// <see cref="_write"/>. The cursors live on the runner so that a throwing callback leaves them where it
    /// happened; the list's array does not change during the pass (additions wait aside).
    /// </summary>
    private void RunRange<TClock>(int[] items, float dt, int n) where TClock : struct, IClock
    {
        var fast = TweenFlags.FastStep | (TClock.Unscaled ? TweenFlags.Unscaled : TweenFlags.None);
        double step = dt;
        var read = _read;
        var write = _write;
        for (; read < n; read++)
        {
            _read = read;
            _write = write;
            var id = items[read];
            // Read the array afresh for every tween: a setter or callback of the one before may have grown it.
            ref var h = ref _hot[id];
            var flags = h.Flags;
            if ((flags & FastMask) == fast && ((flags & TweenFlags.Life) == 0 || !TargetGone(h.Target, flags)))
            {
                // Most tweens on most frames: one cycle, under way, nothing to call but the setter.
                var elapsed = h.Elapsed + step;
                var t = (elapsed - h.Delay) * h.InverseDuration;
                if (t < 1.0)
                {
                    h.Elapsed = elapsed;
                    var k = (float)t;
                    var eased = Eased(h.Ease, k);
                    if (h.Kind == TweenKind.FloatState) Unsafe.As<Action<object, float>>(h.Setter!)(h.Target!, h.From.X + (h.To.X - h.From.X) * eased);
                    else Apply(id, eased);
                    if (write != read) items[write] = id;
                    write++;
                    continue;
                }
            }
            if (StepOrLeave(id, TClock.Unscaled, dt))
            {
                if (write != read) items[write] = id;
                write++;
            }
        }
        _read = read;
        _write = write;
    }

    /// <summary>
    /// The general step of a listed tween; false when it left the list. Apart from the fast step, so that the fast
    /// step's loop keeps its cursors in registers.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool StepOrLeave(int id, bool unscaled, float dt)
    {
        if (Serves(id, unscaled))
        {
            if (!Is(id, TweenFlags.Paused)) Step(id, dt);
            if (Serves(id, unscaled)) return true;
        }
        Leave(id);
        return false;
    }

    /// <summary>True while the frame pass of the given clock drives the tween: alive, top-level, on that clock.</summary>
    private bool Serves(int id, bool unscaled)
    {
        if (!IsAlive(id)) return false;
        var flags = _hot[id].Flags;
        return (flags & TweenFlags.Nested) == 0 && ((flags & TweenFlags.Unscaled) != 0) == unscaled;
    }

    /// <summary>A slot leaves a frame list: freed when its tween ended, moved when it changed its clock, kept when a sequence took it.</summary>
    private void Leave(int id)
    {
        _hot[id].Flags &= ~(TweenFlags.InList | TweenFlags.InUnscaledList);
        if (!IsAlive(id))
        {
            // Every tween that ended while listed was counted when it was killed.
            _deadListed--;
            Free(id);
        }
        else if (!Is(id, TweenFlags.Nested)) AddToList(id);
    }

    private void Step(int id, float dt)
    {
        if (TargetGone(id))
        {
            KillCore(id);
            return;
        }
        if (PutsOff(id, dt)) return;
        if (MoveTo(id, _hot[id].Elapsed + dt) && Is(id, TweenFlags.Completed)) KillCore(id);
    }

    private static Vector4 Pack(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static object AsObject<TDelegate>(TDelegate d) where TDelegate : Delegate =>
        d ?? throw new ArgumentNullException(nameof(d));
}
