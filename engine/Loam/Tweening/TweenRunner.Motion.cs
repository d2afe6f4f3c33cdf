namespace Loam.Tweening;

public sealed partial class TweenRunner
{
    /// <summary>
    /// Moves a tween to <paramref name="elapsed"/> seconds since it began (delay included): takes the start value
    /// on first play, writes the value, and raises the callbacks the move crosses. Returns false when the tween
    /// ended during the move (a callback killed it), so the caller must not touch it further.
    /// </summary>
    internal bool MoveTo(int id, double elapsed)
    {
        var version = _warm[id].Version;
        ref var h = ref _hot[id];
        h.Elapsed = elapsed;
        // Inside a sequence a destroyed target is only skipped; the sequence keeps its timing.
        if (TargetGone(h.Target, h.Flags)) return true;
        if (elapsed < h.Delay)
        {
            // Only a sequence moves a tween back into its delay (a rewind or a yoyo cycle).
            if ((h.Flags & TweenFlags.Started) != 0) RewindCore(id);
            return true;
        }
        if ((h.Flags & TweenFlags.Started) == 0)
        {
            Startup(id);
            _hot[id].Flags |= TweenFlags.Started;
            if (!Raise(id, version, Callback.Start)) return false;
        }

        h = ref _hot[id];
        var local = elapsed - h.Delay;
        double d = _warm[id].Duration;
        // Only a looping tween reads its loop state from its extra; every other one plays one plain cycle.
        var extra = (_warm[id].State & TweenState.Looping) != 0 ? _warm[id].Extra : 0;
        var loops = extra == 0 ? 1 : _extras[extra].Loops;
        long cycle;
        double w;
        bool done;
        if (d <= 0)
        {
            // An endless loop of nothing would never end; it plays once.
            done = true;
            cycle = loops < 0 ? 0 : Math.Max(1, loops) - 1;
            w = d;
        }
        else if (loops >= 0 && local >= Math.Max(1, loops) * d)
        {
            done = true;
            cycle = Math.Max(1, loops) - 1;
            w = d;
        }
        else if (loops == 1)
        {
            done = false;
            cycle = 0;
            w = local;
        }
        else
        {
            done = false;
            cycle = (long)(local / d);
            w = local - cycle * d;
        }
        // The end is exactly 1 (so the end value is exact); otherwise a multiplication saves a division.
        var t = done ? 1.0 : w * h.InverseDuration;
        if (extra != 0 && _extras[extra].LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            w = d - w;
            t = 1 - t;
        }

        var previousCycle = extra == 0 ? 0 : _extras[extra].Cycle;
        if (h.Kind == TweenKind.Sequence)
        {
            // Seconds into the timeline straight from the clock when linear, so items placed at a time fire on it.
            var position = h.Ease == Ease.Linear ? w : Eased(h.Ease, (float)t) * d;
            if (!MoveTimeline(id, cycle, position)) return false;
        }
        else
        {
            Apply(id, Eased(h.Ease, (float)t));
            // A setter that ended its own tween: nothing of that tween runs after it.
            if (_warm[id].Version != version) return false;
        }
        // A cycle other than the first needs loops; a setter may have changed them since.
        if ((_warm[id].State & TweenState.Looping) != 0) _extras[_warm[id].Extra].Cycle = cycle;

        if (Is(id, TweenFlags.HasUpdateCallback) && !Raise(id, version, Callback.Update)) return false;
        if (cycle > previousCycle && !Raise(id, version, Callback.StepComplete)) return false;
        h = ref _hot[id];
        if (!done)
        {
            h.Flags &= ~TweenFlags.Completed;
            if (LoopsOf(id) == 1 && h.Kind >= TweenKind.FloatAction && d > 0 && (h.Flags & TweenFlags.Nested) == 0) h.Flags |= TweenFlags.FastStep;
            return true;
        }
        if ((h.Flags & TweenFlags.Completed) != 0) return true;
        h.Flags |= TweenFlags.Completed;
        return Raise(id, version, Callback.StepComplete) && Raise(id, version, Callback.Complete);
    }

    private enum Callback : byte { Start, Update, StepComplete, Complete }

    /// <summary>Calls one of the tween's callbacks if it has it; false when the call ended the tween.</summary>
    private bool Raise(int id, int version, Callback which)
    {
        var e = _warm[id].Extra;
        if (e == 0) return true;
        ref var x = ref _extras[e];
        var callback = which switch
        {
            Callback.Start => x.OnStart,
            Callback.Update => x.OnUpdate,
            Callback.StepComplete => x.OnStepComplete,
            _ => x.OnComplete,
        };
        if (!callback.IsSet) return true;
        callback.Invoke();
        return _warm[id].Version == version;
    }

    /// <summary>The default ease inline, every other one through the table.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static float Eased(Ease ease, float t) => ease == Ease.OutQuad ? t * (2f - t) : Easing.Evaluate(ease, t);

    /// <summary>Moves a sequence's timeline to <paramref name="target"/> seconds into cycle <paramref name="cycle"/>, playing out every cycle boundary crossed.</summary>
    private bool MoveTimeline(int s, long cycle, double target)
    {
        var version = _warm[s].Version;
        double length = _warm[s].Duration;
        var e = _warm[s].Extra;
        var k = _extras[e].Cycle;
        var p = _extras[e].TimelinePosition;
        var loopType = _extras[e].LoopType;
        if (cycle < k)
        {
            // Moved back across cycles (a yoyo parent): replay from the start of the first cycle.
            RewindChildren(s);
            k = 0;
            p = 0;
        }
        if (cycle - k > 2)
        {
            // A frame that spans many cycles plays out only the last two; the ones between change nothing visible.
            k = cycle - 2;
            if (loopType == LoopType.Restart)
            {
                RewindChildren(s);
                p = 0;
            }
            else
            {
                p = (k & 1) == 1 ? length : 0;
                _warm[s].State &= ~TweenState.FreshCycle;
            }
        }
        while (k < cycle)
        {
            var end = loopType == LoopType.Yoyo && (k & 1) == 1 ? 0 : length;
            if (!Drive(s, p, end)) return false;
            k++;
            if (loopType == LoopType.Restart)
            {
                RewindChildren(s);
                p = 0;
            }
            else
            {
                p = end;
            }
            if (_warm[s].Version != version) return false;
        }
        return Drive(s, p, target);
    }

    /// <summary>
    /// Plays a sequence's items between two timeline positions. Forward, items run in start order, so a later
    /// tween takes its start value after the earlier ones reached their end; backward, in reverse order.
    /// </summary>
    private bool Drive(int s, double from, double to)
    {
        var version = _warm[s].Version;
        var inclusive = (_warm[s].State & TweenState.FreshCycle) != 0;
        _warm[s].State &= ~TweenState.FreshCycle;
        // A sequence slot keeps its extra and its timeline array for good, and items are fixed once it plays.
        var e = _warm[s].Extra;
        _extras[e].TimelinePosition = to;
        var entries = _extras[e].Entries!;
        if (to >= from)
        {
            for (var i = 0; i < _extras[e].EntryCount; i++)
            {
                var child = entries[i].Child;
                double start = entries[i].Start;
                if (child == 0)
                {
                    if ((start > from || (inclusive && start == from)) && start <= to)
                    {
                        var callback = entries[i].Callback;
                        callback.Invoke();
                        if (_warm[s].Version != version) return false;
                    }
                }
                else if (to >= start)
                {
                    var local = Math.Min(to - start, entries[i].Length);
                    if ((!Is(child, TweenFlags.Started) || _hot[child].Elapsed != local) && (!MoveTo(child, local) || _warm[s].Version != version)) return false;
                }
            }
        }
        else
        {
            for (var i = _extras[e].EntryCount - 1; i >= 0; i--)
            {
                var child = entries[i].Child;
                double start = entries[i].Start;
                if (child == 0)
                {
                    if ((start < from || (inclusive && start == from)) && start >= to)
                    {
                        var callback = entries[i].Callback;
                        callback.Invoke();
                        if (_warm[s].Version != version) return false;
                    }
                }
                else if (Is(child, TweenFlags.Started))
                {
                    var local = Math.Clamp(to - start, 0, entries[i].Length);
                    if (_hot[child].Elapsed != local && (!MoveTo(child, local) || _warm[s].Version != version)) return false;
                }
            }
        }
        return true;
    }

    /// <summary>Puts a started tween back at its start value, without callbacks.</summary>
    private void RewindCore(int id)
    {
        if (!Is(id, TweenFlags.Started)) return;
        if (_hot[id].Kind == TweenKind.Sequence) RewindChildren(id);
        else if (!TargetGone(id)) Apply(id, 0f);
        if ((_warm[id].State & TweenState.Looping) != 0) _extras[_warm[id].Extra].Cycle = 0;
        _hot[id].Flags &= ~TweenFlags.Completed;
    }

    /// <summary>Rewinds a sequence's items, last first, so the first item's start value is the one that stays.</summary>
    private void RewindChildren(int s)
    {
        var e = _warm[s].Extra;
        var entries = _extras[e].Entries!;
        for (var i = _extras[e].EntryCount - 1; i >= 0; i--)
        {
            var child = entries[i].Child;
            if (child == 0) continue;
            RewindCore(child);
            _hot[child].Elapsed = 0;
        }
        _extras[e].TimelinePosition = 0;
        _warm[s].State |= TweenState.FreshCycle;
    }

    /// <summary>Jumps a top-level tween to its end (an endless one to the end of its current cycle), raises its completion and kills it.</summary>
    internal void CompleteCore(int id)
    {
        if (!IsAlive(id) || Is(id, TweenFlags.Nested) || (_warm[id].State & TweenState.Completing) != 0) return;
        CatchUpOwed(id);
        var version = _warm[id].Version;
        _warm[id].State |= TweenState.Completing;
        try
        {
            // Start it first so a speed-based duration is known and OnStart precedes OnComplete.
            if (!Is(id, TweenFlags.Started) && (!MoveTo(id, Math.Max(_hot[id].Elapsed, _hot[id].Delay)) || _warm[id].Version != version)) return;
            if (LoopsOf(id) < 0)
            {
                ref var x = ref _extras[_warm[id].Extra];
                x.Loops = (int)Math.Min(int.MaxValue, x.Cycle + 1);
            }
            if (!MoveTo(id, TotalLength(id))) return;
            KillCore(id);
        }
        finally
        {
            // A killed slot may already serve another tween; only a live one still carries the mark.
            if (_warm[id].Version == version) _warm[id].State &= ~TweenState.Completing;
        }
    }

    /// <summary>Ends a tween (and everything inside a sequence) without moving it; raises OnKill and finishes its task.</summary>
    internal void KillCore(int id)
    {
        if (!IsAlive(id)) return;
        // It ends where its last step put it.
        CatchUpOwed(id);
        _warm[id].Version++;
        _hot[id].Flags &= ~TweenFlags.FastStep;
        if (_warm[id].Extra is var e and not 0 && _extras[e].Entries is { } entries)
            for (var i = 0; i < _extras[e].EntryCount; i++)
                if (entries[i].Child is var child and not 0) KillCore(child);
        TweenCallback onKill = default;
        TaskCompletionSource? completion = null;
        if (_warm[id].Extra is var x and not 0)
        {
            onKill = _extras[x].OnKill;
            completion = _extras[x].Completion;
        }
        // A slot still listed is freed by the next pass (or a reclaim), which must not find it reused.
        if (!Is(id, TweenFlags.InList)) Free(id);
        else _deadListed++;
        onKill.Invoke();
        completion?.TrySetResult();
    }

    // ---- Building sequences --------------------------------------------------------------------------------

    internal void Insert(int s, float at, TweenRunner runner, int child)
    {
        CheckOpen(s);
        if (runner != this) throw new ArgumentException("The tween belongs to another runner.", nameof(child));
        if (!IsAlive(child)) throw new ArgumentException("The tween already ended; make the tween and add it in the same frame.", nameof(child));
        if (Is(child, TweenFlags.Nested)) throw new ArgumentException("The tween already sits in a sequence.", nameof(child));
        if (child == s) throw new ArgumentException("A sequence cannot contain itself.", nameof(child));
        if (Is(child, TweenFlags.Started)) throw new ArgumentException("The tween already started playing; add tweens to a sequence in the frame they are made.", nameof(child));
        if (LoopsOf(child) < 0) throw new ArgumentException("A tween that loops without end has no length inside a sequence; give it a loop count.", nameof(child));
        if (Is(child, TweenFlags.SpeedBased)) throw new ArgumentException("A speed-based tween has no known length inside a sequence; give it a duration.", nameof(child));
        ref var h = ref _hot[child];
        h.Flags |= TweenFlags.Nested;
        if (h.Kind == TweenKind.Sequence) h.Flags |= TweenFlags.Locked;
        h.Elapsed = 0;
        Extra(child).Parent = s;
        var length = (float)TotalLength(child);
        at = Math.Max(0f, at);
        AddEntry(s, new SequenceEntry { Start = at, Length = length, Child = child });
        _extras[_warm[s].Extra].LastInsert = at;
        _warm[s].Duration = Math.Max(_warm[s].Duration, at + length);
    }

    internal void InsertCallback(int s, float at, TweenCallback callback)
    {
        CheckOpen(s);
        at = Math.Max(0f, at);
        AddEntry(s, new SequenceEntry { Start = at, Callback = callback });
        if (at > _warm[s].Duration) _warm[s].Duration = at;
    }

    internal void AppendInterval(int s, float seconds)
    {
        CheckOpen(s);
        _warm[s].Duration += Sanitize(seconds);
    }

    private void CheckOpen(int s)
    {
        if (Is(s, TweenFlags.Locked))
            throw new InvalidOperationException("Items can be added to a sequence only before it starts playing or is put into another sequence.");
    }

    private void AddEntry(int s, SequenceEntry entry)
    {
        ref var x = ref _extras[_warm[s].Extra];
        if (x.EntryCount == x.Entries!.Length) Array.Resize(ref x.Entries, x.Entries.Length * 2);
        entry.Order = x.EntryCount;
        x.Entries[x.EntryCount++] = entry;
    }

    /// <summary>Orders the items by start time, keeping insertion order among equals (no allocation: insertion sort).</summary>
    private void SortEntries(int s)
    {
        ref var x = ref _extras[_warm[s].Extra];
        var e = x.Entries!;
        for (var i = 1; i < x.EntryCount; i++)
        {
            var item = e[i];
            var j = i - 1;
            while (j >= 0 && (e[j].Start > item.Start || (e[j].Start == item.Start && e[j].Order > item.Order)))
            {
                e[j + 1] = e[j];
                j--;
            }
            e[j + 1] = item;
        }
    }
}
