using Loam.Scenes;

namespace Loam.Tweening;

// Quiet tweens: a top-level tween or sequence that raises nothing (no callbacks anywhere in it, no callback items)
// and writes only the local position, rotation or scale of one transform. Nothing but that transform can tell
// where such a tween is, so its frame step only moves its clock on and leaves the write owed to the transform
// (Transform.PutOffWrites); the first read or write of the transform, or of a world value through it, makes the
// move to the time the tween has reached. The value read is the one the frame-by-frame writes would have left:
// a move depends on the tween's time and on what it read from the transform when its parts started, and every
// other write to the transform makes the owed move first. The move that ends a tween is never put off, so it
// ends, and is seen to end, in its own frame. Any call on a handle of the tween, or of a tween inside it, makes
// the owed move first and has the tween looked at again (the call may give it a callback).
public sealed partial class TweenRunner : IPutOffWrites
{
    /// <summary>
    /// Puts off this frame's move of a quiet tween; false when the tween is not quiet or this move must be made now.
    /// </summary>
    private bool PutsOff(int id, float dt)
    {
        var state = _warm[id].State;
        if ((state & TweenState.QuietKnown) == 0) state = Classify(id);
        if ((state & TweenState.Quiet) == 0) return false;
        var elapsed = _hot[id].Elapsed + dt;
        if ((state & (TweenState.Owing | TweenState.QuietEndless)) == (TweenState.Owing | TweenState.QuietEndless))
        {
            // Most frames of an endless one nobody looks at.
            _hot[id].Elapsed = elapsed;
            return true;
        }
        // The same test as the move's own: a move that reaches the end ends the tween now.
        var loops = LoopsOf(id);
        if (loops >= 0 && elapsed - _hot[id].Delay >= Math.Max(1, loops) * (double)_warm[id].Duration)
        {
            CatchUpOwed(id);
            return false;
        }
        var target = QuietTarget(id);
        if (target.PositionWritten is not null)
        {
            // A layout listens to this transform's writes: it must hear of every one.
            CatchUpOwed(id);
            _warm[id].State &= ~(TweenState.Quiet | TweenState.QuietEndless);
            return false;
        }
        _hot[id].Elapsed = elapsed;
        if ((state & TweenState.Owing) == 0)
        {
            // Makes what the transform owes anyone else first.
            target.PutOffWrites(this, id);
            _warm[id].State |= TweenState.Owing;
        }
        return true;
    }

    /// <summary>Looks once whether a started top-level tween is quiet.</summary>
    private TweenState Classify(int id)
    {
        if (!Is(id, TweenFlags.Started)) return _warm[id].State;
        Transform? target = null;
        // A cycle of no length plays out at once.
        var quiet = _warm[id].Duration > 0 && IsQuiet(id, ref target);
        var endless = quiet && LoopsOf(id) < 0;
        _warm[id].State |= TweenState.QuietKnown | (quiet ? TweenState.Quiet : 0) | (endless ? TweenState.QuietEndless : 0);
        return _warm[id].State;
    }

    private bool IsQuiet(int id, ref Transform? target)
    {
        ref var h = ref _hot[id];
        if ((h.Flags & TweenFlags.HasUpdateCallback) != 0) return false;
        var e = _warm[id].Extra;
        if (e != 0)
        {
            ref var x = ref _extras[e];
            if (x.OnStart.IsSet || x.OnUpdate.IsSet || x.OnStepComplete.IsSet || x.OnComplete.IsSet || x.OnKill.IsSet || x.Completion is not null) return false;
        }
        if (h.Kind == TweenKind.Sequence)
        {
            ref var x = ref _extras[e];
            if (x.EntryCount == 0) return false;
            var entries = x.Entries!;
            for (var i = 0; i < x.EntryCount; i++)
                if (entries[i].Child == 0 || !IsQuiet(entries[i].Child, ref target)) return false;
            return true;
        }
        if (!WritesLocalValues(h.Kind) || (h.Flags & TweenFlags.Life) != TweenFlags.LifeTransform) return false;
        var t = Tr(h.Target);
        target ??= t;
        return target == t;
    }

    /// <summary>Kinds that read and write only their transform's own local values (world ones depend on the parents at the time).</summary>
    private static bool WritesLocalValues(TweenKind kind) => kind is TweenKind.LocalPosition or TweenKind.LocalPositionX or TweenKind.LocalPositionY
        or TweenKind.LocalPositionZ or TweenKind.LocalJump or TweenKind.LocalScale or TweenKind.LocalRotation or TweenKind.LocalRotateBy
        or TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.ShakeScale;

    /// <summary>The one transform a quiet tween writes to.</summary>
    private Transform QuietTarget(int id)
    {
        while (_hot[id].Kind == TweenKind.Sequence) id = _extras[_warm[id].Extra].Entries![0].Child;
        return Tr(_hot[id].Target);
    }

    /// <summary>Makes the move a quiet tween owes its transform, if it owes one.</summary>
    private void CatchUpOwed(int id)
    {
        // While the tween owes, its transform holds this runner and slot (whoever puts off writes to it makes ours first).
        if ((_warm[id].State & TweenState.Owing) != 0) QuietTarget(id).CatchUp();
    }

    void IPutOffWrites.Write(Transform transform, int id)
    {
        if ((uint)id >= (uint)_slotCount || (_warm[id].State & TweenState.Owing) == 0) return;
        _warm[id].State &= ~TweenState.Owing;
        // Short of the end (the move that ends a tween is never put off) and quiet: it raises and ends nothing.
        MoveTo(id, _hot[id].Elapsed);
    }

    /// <summary>
    /// A handle is about to read or change the tween: the tween it sits in makes what it owes and is looked at again
    /// at its next step. Returns this runner.
    /// </summary>
    internal TweenRunner Handled(int id)
    {
        var top = id;
        if ((_hot[id].Flags & TweenFlags.Nested) != 0)
            for (var parent = ParentOf(top); parent != 0; parent = ParentOf(parent)) top = parent;
        if ((_warm[top].State & (TweenState.QuietKnown | TweenState.Owing)) != 0)
        {
            CatchUpOwed(top);
            _warm[top].State &= ~(TweenState.QuietKnown | TweenState.Quiet | TweenState.QuietEndless);
        }
        return this;
    }
}
