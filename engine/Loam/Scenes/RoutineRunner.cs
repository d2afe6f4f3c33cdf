/*
 * Steps routines in the order added; ones added during a run wait for the next, so the walked list
 * never grows.
 */
namespace Loam.Scenes;

/// <summary>Advances the engine's routines once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();

    /// <summary>Number of routines alive.</summary>
    public int Count => _routines.Count + _added.Count;

    internal void Add(Routine r) => _added.Add(r);

    /// <summary>
    /// Only marks routines done, so a routine body may call this mid-run; their next step drops
    /// them.
    /// </summary>
    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
        foreach (var r in _added) if (r.Owner == owner) r.Stop();
    }

    internal void Run(Time time)
    {
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
        // Survivors slide down in order: when the second of three ends, w reaches 2 and one slot
        // is cut.
        var w = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Step(time)) _routines[w++] = r;
        }
        _routines.RemoveRange(w, _routines.Count - w);
    }
}
