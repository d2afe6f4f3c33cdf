using System.Numerics;

namespace Loam.Input;

/// <summary>
/// A pointer driven by a script of per-frame readings, for tests, bots and benchmarks. Each queued step is
/// read in one frame; when the queue is empty the last state holds.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly Queue<PointerSample> _steps = new();
    private PointerSample _last;
    private PointerSample _tail;

    /// <summary>Number of readings still queued.</summary>
    public int Pending => _steps.Count;

    /// <inheritdoc/>
    public PointerSample Read()
    {
        if (_steps.Count > 0) _last = _steps.Dequeue();
        var s = _last;
        _last = s with { PressedSinceLastRead = false, ReleasedSinceLastRead = false };
        return s;
    }

    /// <summary>Queues one raw reading.</summary>
    public ScriptedPointer Step(PointerSample sample) { _steps.Enqueue(sample); _tail = sample; return this; }

    /// <summary>Queues a press at <paramref name="at"/>.</summary>
    public ScriptedPointer Press(Vector2 at) => Step(new PointerSample(at, true));

    /// <summary>Queues a release where the pointer is.</summary>
    public ScriptedPointer Release() => Step(new PointerSample(LastPosition, false));

    /// <summary>Queues <paramref name="frames"/> frames holding still.</summary>
    public ScriptedPointer Hold(int frames)
    {
        var held = LastHeld;
        for (var i = 0; i < frames; i++) Step(new PointerSample(LastPosition, held));
        return this;
    }

    /// <summary>Queues a held move to <paramref name="to"/> spread over <paramref name="frames"/> frames.</summary>
    public ScriptedPointer MoveTo(Vector2 to, int frames)
    {
        var from = LastPosition;
        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++) Step(new PointerSample(Vector2.Lerp(from, to, i / (float)frames), true));
        return this;
    }

    /// <summary>Queues a press and a release inside one frame.</summary>
    public ScriptedPointer TapInOneFrame(Vector2 at) => Step(new PointerSample(at, false, true, true));

    /// <summary>Queues a tap: a press for one frame, then a release.</summary>
    public ScriptedPointer Tap(Vector2 at) => Press(at).Release();

    /// <summary>Queues a full drag: press, move over <paramref name="frames"/> frames, release.</summary>
    public ScriptedPointer Drag(Vector2 from, Vector2 to, int frames) => Press(from).MoveTo(to, frames).Release();

    private PointerSample Tail => _steps.Count > 0 ? _tail : _last;
    private Vector2 LastPosition => Tail.Position;
    private bool LastHeld => Tail.Held;
}
