using System.Collections;

namespace Loam.Scenes;

/// <summary>A running routine of a <see cref="Behaviour"/>; advanced once per frame after the per-frame calls.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waiting;
    private double _deadline = double.NaN;
    private bool _primed;
    private int _lastFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>The component the routine runs on.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The error that ended the routine, if one did.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Stops the routine; it is not advanced again.</summary>
    public void Stop() => IsDone = true;

    /// <summary>
    /// Advances by one frame. Returns false when the routine is over. An error thrown by the body ends the routine
    /// and is logged; it does not travel into the frame loop.
    /// </summary>
    internal bool Step(Time time)
    {
        try
        {
            return StepBody(time);
        }
        catch (Exception e)
        {
            Error = e;
            IsDone = true;
            Log.Error($"Routine of {Owner} ended by an error: {e}");
            return false;
        }
    }

    private bool StepBody(Time time)
    {
        if (IsDone) return false;
        if (!Owner.CanRunRoutines) { IsDone = true; return false; }
        // Started during this frame: the first resume comes with the next frame.
        if (_lastFrame == time.FrameCount) return true;
        if (_primed && !Ready(time)) return true;
        _primed = true;
        _lastFrame = time.FrameCount;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            if (IsDone) return false;
            var current = top.Current;
            if (current is IEnumerator nested) { _stack.Push(nested); continue; }
            _waiting = current;
            // A wait that is already satisfied still costs one frame, like a plain yield.
            _deadline = current is Wait w ? w.Deadline(time) : double.NaN;
            return true;
        }
        IsDone = true;
        return false;
    }

    private bool Ready(Time time) => _waiting switch
    {
        null => true,
        Wait w => w.Done(time, _deadline),
        Task t => t.IsCompleted,
        Routine r => r.IsDone,
        _ => true,
    };
}
