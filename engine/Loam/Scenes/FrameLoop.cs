namespace Loam.Scenes;

/// <summary>
/// The per-phase receiver lists of an engine. Components join when they become active and enabled and
/// leave when they stop; the lists are walked by <see cref="Engine.Tick"/>.
/// </summary>
public sealed class FrameLoop
{
    private readonly CallList<IUpdate> _update = new();
    private readonly CallList<IFixedUpdate> _fixed = new();
    private readonly CallList<ILateUpdate> _late = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startWalk = new();

    /// <summary>Number of components that receive per-frame calls.</summary>
    public int UpdateCount => _update.Count;

    internal void Register(Component c)
    {
        if (c is IUpdate u) _update.Add(u);
        if (c is IFixedUpdate f) _fixed.Add(f);
        if (c is ILateUpdate l) _late.Add(l);
        if (c.Started || c is not IStart) return;
        _startsWaiting = true;
        if (c.StartPending) return;
        c.StartPending = true;
        _startQueue.Add(c);
    }

    // Set when a component that still waits for its Start becomes active: until then, what waits in the queue are
    // components that were disabled before their first frame, and walking them again would start nothing.
    private bool _startsWaiting;

    internal void Unregister(Component c)
    {
        if (c is IUpdate u) _update.Remove(u);
        if (c is IFixedUpdate f) _fixed.Remove(f);
        if (c is ILateUpdate l) _late.Remove(l);
    }

    internal void RunStarts()
    {
        if (_startQueue.Count == 0 || !_startsWaiting) return;
        _startsWaiting = false;
        _startWalk.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startWalk)
        {
            if (c.IsDestroyed) { c.StartPending = false; continue; }
            if (!c.IsActiveAndEnabled) { _startQueue.Add(c); continue; }
            c.StartPending = false;
            c.Started = true;
            try
            {
                ((IStart)c).Start();
            }
            catch (Exception e) when (SourceLines.AsFileError(c, e) is { } located)
            {
                throw located;
            }
        }
        _startWalk.Clear();
    }

    internal void RunUpdates()
    {
        var span = _update.Begin();
        for (var i = 0; i < span.Length; i++)
        {
            var u = span[i];
            if (u is not null && Ready((Component)(object)u)) u.Update();
        }
    }

    internal void RunFixed()
    {
        var span = _fixed.Begin();
        for (var i = 0; i < span.Length; i++)
        {
            var f = span[i];
            if (f is not null && Ready((Component)(object)f)) f.FixedUpdate();
        }
    }

    internal void RunLate()
    {
        var span = _late.Begin();
        for (var i = 0; i < span.Length; i++)
        {
            var l = span[i];
            if (l is not null && Ready((Component)(object)l)) l.LateUpdate();
        }
    }

    // A component waits for its Start before its first frame call, like every other receiver.
    private static bool Ready(Component c) => c.IsActiveAndEnabled && !c.StartPending;
}
