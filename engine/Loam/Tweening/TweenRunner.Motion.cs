namespace Loam.Tweening;

public sealed partial class TweenRunner
{
    /// <summary>
    /// Moves a tween to <paramref name="elapsed"/> seconds since it began (delay included): takes the start value
    /// on first play, writes the value, and raises the callbacks the move crosses. Returns false when the tween
    /// ended during the move (a callback killed it), so the caller must not touch it further.
    /// </summary>
    internal bool MoveTo(TweenCore c, double elapsed)
    {
        var version = c.Version;
        c.Elapsed = elapsed;
        // Inside a sequence a destroyed target is only skipped; the sequence keeps its timing.
        if (c.TargetGone) return true;
        if (elapsed < c.Delay)
        {
            // Only a sequence moves a tween back into its delay (a rewind or a yoyo cycle).
            if (c.Is(TweenFlags.Started)) RewindCore(c);
            return true;
        }
        if (!c.Is(TweenFlags.Started))
        {
            Startup(c);
            c.Flags |= TweenFlags.Started;
            if (c.OnStart.IsSet)
            {
                c.OnStart.Invoke();
                if (c.Version != version) return false;
            }
        }

        var local = elapsed - c.Delay;
        double d = c.Duration;
        long cycle;
        double w;
        bool done;
        if (d <= 0)
        {
            // An endless loop of nothing would never end; it plays once.
            done = true;
            cycle = c.Loops < 0 ? 0 : Math.Max(1, c.Loops) - 1;
            w = d;
        }
        else if (c.Loops >= 0 && local >= Math.Max(1, c.Loops) * d)
        {
            done = true;
            cycle = Math.Max(1, c.Loops) - 1;
            w = d;
        }
        else if (c.Loops == 1)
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
        var t = done ? 1.0 : w * c.InverseDuration;
        if (c.LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            w = d - w;
            t = 1 - t;
        }

        var previousCycle = c.Cycle;
        if (c.Kind == TweenKind.Sequence)
        {
            // Seconds into the timeline straight from the clock when linear, so items placed at a time fire on it.
            var position = c.Ease == Ease.Linear ? w : Eased(c.Ease, (float)t) * d;
            if (!MoveTimeline(c, cycle, position)) return false;
        }
        else
        {
            Apply(c, Eased(c.Ease, (float)t));
        }
        c.Cycle = cycle;

        if (c.Is(TweenFlags.HasUpdateCallback))
        {
            c.OnUpdate.Invoke();
            if (c.Version != version) return false;
        }
        if (cycle > previousCycle && c.OnStepComplete.IsSet)
        {
            c.OnStepComplete.Invoke();
            if (c.Version != version) return false;
        }
        if (!done)
        {
            c.Flags &= ~TweenFlags.Completed;
            if (c.Loops == 1 && c.Kind >= TweenKind.FloatAction && d > 0 && !c.Is(TweenFlags.Nested)) c.Flags |= TweenFlags.FastStep;
            return true;
        }
        if (c.Is(TweenFlags.Completed)) return true;
        c.Flags |= TweenFlags.Completed;
        if (c.OnStepComplete.IsSet)
        {
            c.OnStepComplete.Invoke();
            if (c.Version != version) return false;
        }
        if (c.OnComplete.IsSet)
        {
            c.OnComplete.Invoke();
            if (c.Version != version) return false;
        }
        return true;
    }

    /// <summary>The default ease inline, every other one through the table.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static float Eased(Ease ease, float t) => ease == Ease.OutQuad ? t * (2f - t) : Easing.Evaluate(ease, t);

    /// <summary>Moves a sequence's timeline to <paramref name="target"/> seconds into cycle <paramref name="cycle"/>, playing out every cycle boundary crossed.</summary>
    private bool MoveTimeline(TweenCore s, long cycle, double target)
    {
        var version = s.Version;
        double length = s.Duration;
        var k = s.Cycle;
        var p = s.TimelinePosition;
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
            if (s.LoopType == LoopType.Restart)
            {
                RewindChildren(s);
                p = 0;
            }
            else
            {
                p = (k & 1) == 1 ? length : 0;
                s.Flags &= ~TweenFlags.FreshCycle;
            }
        }
        while (k < cycle)
        {
            var end = s.LoopType == LoopType.Yoyo && (k & 1) == 1 ? 0 : length;
            if (!Drive(s, p, end)) return false;
            k++;
            if (s.LoopType == LoopType.Restart)
            {
                RewindChildren(s);
                p = 0;
            }
            else
            {
                p = end;
            }
            if (s.Version != version) return false;
        }
        return Drive(s, p, target);
    }

    /// <summary>
    /// Plays a sequence's items between two timeline positions. Forward, items run in start order, so a later
    /// tween takes its start value after the earlier ones reached their end; backward, in reverse order.
    /// </summary>
    private bool Drive(TweenCore s, double from, double to)
    {
        var version = s.Version;
        var inclusive = s.Is(TweenFlags.FreshCycle);
        s.Flags &= ~TweenFlags.FreshCycle;
        s.TimelinePosition = to;
        var entries = s.Entries!;
        if (to >= from)
        {
            for (var i = 0; i < s.EntryCount; i++)
            {
                var child = entries[i].Child;
                double start = entries[i].Start;
                if (child is null)
                {
                    if ((start > from || (inclusive && start == from)) && start <= to)
                    {
                        var callback = entries[i].Callback;
                        callback.Invoke();
                        if (s.Version != version) return false;
                    }
                }
                else if (to >= start)
                {
                    var local = Math.Min(to - start, entries[i].Length);
                    if ((!child.Is(TweenFlags.Started) || child.Elapsed != local) && (!MoveTo(child, local) || s.Version != version)) return false;
                }
            }
        }
        else
        {
            for (var i = s.EntryCount - 1; i >= 0; i--)
            {
                var child = entries[i].Child;
                double start = entries[i].Start;
                if (child is null)
                {
                    if ((start < from || (inclusive && start == from)) && start >= to)
                    {
                        var callback = entries[i].Callback;
                        callback.Invoke();
                        if (s.Version != version) return false;
                    }
                }
                else if (child.Is(TweenFlags.Started))
                {
                    var local = Math.Clamp(to - start, 0, entries[i].Length);
                    if (child.Elapsed != local && (!MoveTo(child, local) || s.Version != version)) return false;
                }
            }
        }
        return true;
    }

    /// <summary>Puts a started tween back at its start value, without callbacks.</summary>
    private void RewindCore(TweenCore c)
    {
        if (!c.Is(TweenFlags.Started)) return;
        if (c.Kind == TweenKind.Sequence) RewindChildren(c);
        else if (!c.TargetGone) Apply(c, 0f);
        c.Cycle = 0;
        c.Flags &= ~TweenFlags.Completed;
    }

    /// <summary>Rewinds a sequence's items, last first, so the first item's start value is the one that stays.</summary>
    private void RewindChildren(TweenCore s)
    {
        var entries = s.Entries!;
        for (var i = s.EntryCount - 1; i >= 0; i--)
        {
            if (entries[i].Child is not { } child) continue;
            RewindCore(child);
            child.Elapsed = 0;
        }
        s.TimelinePosition = 0;
        s.Flags |= TweenFlags.FreshCycle;
    }

    /// <summary>Jumps a top-level tween to its end (an endless one to the end of its current cycle), raises its completion and kills it.</summary>
    internal void CompleteCore(TweenCore c)
    {
        if (!c.Alive || c.Is(TweenFlags.Nested) || c.Is(TweenFlags.Completing)) return;
        var version = c.Version;
        c.Flags |= TweenFlags.Completing;
        try
        {
            // Start it first so a speed-based duration is known and OnStart precedes OnComplete.
            if (!c.Is(TweenFlags.Started) && (!MoveTo(c, Math.Max(c.Elapsed, c.Delay)) || c.Version != version)) return;
            if (c.Loops < 0) c.Loops = (int)Math.Min(int.MaxValue, c.Cycle + 1);
            if (!MoveTo(c, c.TotalLength)) return;
            KillCore(c);
        }
        finally
        {
            // A killed core may already serve another tween; only a live one still carries the mark.
            if (c.Version == version) c.Flags &= ~TweenFlags.Completing;
        }
    }

    /// <summary>Ends a tween (and everything inside a sequence) without moving it; raises OnKill and finishes its task.</summary>
    internal void KillCore(TweenCore c)
    {
        if (!c.Alive) return;
        c.Alive = false;
        c.Version++;
        if (c.Entries is { } entries)
            for (var i = 0; i < c.EntryCount; i++)
                if (entries[i].Child is { } child) KillCore(child);
        var onKill = c.OnKill;
        var completion = c.Completion;
        // A core still listed is freed by the next pass (or a reclaim), which must not find it reused.
        if (!c.Is(TweenFlags.InList)) Free(c);
        else _deadListed++;
        onKill.Invoke();
        completion?.TrySetResult();
    }

    // ---- Building sequences --------------------------------------------------------------------------------

    internal void Insert(TweenCore s, float at, TweenCore child)
    {
        CheckOpen(s);
        if (child.Runner != this) throw new ArgumentException("The tween belongs to another runner.", nameof(child));
        if (!child.Alive) throw new ArgumentException("The tween already ended; make the tween and add it in the same frame.", nameof(child));
        if (child.Is(TweenFlags.Nested)) throw new ArgumentException("The tween already sits in a sequence.", nameof(child));
        if (child == s) throw new ArgumentException("A sequence cannot contain itself.", nameof(child));
        if (child.Is(TweenFlags.Started)) throw new ArgumentException("The tween already started playing; add tweens to a sequence in the frame they are made.", nameof(child));
        if (child.Loops < 0) throw new ArgumentException("A tween that loops without end has no length inside a sequence; give it a loop count.", nameof(child));
        if (child.Is(TweenFlags.SpeedBased)) throw new ArgumentException("A speed-based tween has no known length inside a sequence; give it a duration.", nameof(child));
        child.Flags |= TweenFlags.Nested;
        if (child.Kind == TweenKind.Sequence) child.Flags |= TweenFlags.Locked;
        child.Parent = s;
        child.Elapsed = 0;
        var length = (float)child.TotalLength;
        at = Math.Max(0f, at);
        AddEntry(s, new SequenceEntry { Start = at, Length = length, Child = child });
        s.LastInsert = at;
        s.Duration = Math.Max(s.Duration, at + length);
    }

    internal void InsertCallback(TweenCore s, float at, TweenCallback callback)
    {
        CheckOpen(s);
        at = Math.Max(0f, at);
        AddEntry(s, new SequenceEntry { Start = at, Callback = callback });
        if (at > s.Duration) s.Duration = at;
    }

    internal void AppendInterval(TweenCore s, float seconds)
    {
        CheckOpen(s);
        s.Duration += Sanitize(seconds);
    }

    private static void CheckOpen(TweenCore s)
    {
        if (s.Is(TweenFlags.Locked))
            throw new InvalidOperationException("Items can be added to a sequence only before it starts playing or is put into another sequence.");
    }

    private static void AddEntry(TweenCore s, SequenceEntry entry)
    {
        if (s.EntryCount == s.Entries!.Length) Array.Resize(ref s.Entries, s.Entries.Length * 2);
        entry.Order = s.EntryCount;
        s.Entries[s.EntryCount++] = entry;
    }

    /// <summary>Orders the items by start time, keeping insertion order among equals (no allocation: insertion sort).</summary>
    private static void SortEntries(TweenCore s)
    {
        var e = s.Entries!;
        for (var i = 1; i < s.EntryCount; i++)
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
