using System.Runtime.CompilerServices;
using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// The enabled canvases of one engine, and their stacking order: render mode (world, then camera, then overlay),
/// then <see cref="Canvas.SortingOrder"/>, then hierarchy order (the project scene before the active scene, then
/// depth first). Canvases add themselves when enabled.
/// </summary>
public sealed class CanvasRegistry
{
    private static readonly ConditionalWeakTable<Engine, CanvasRegistry> Registries = new();

    private readonly Engine _engine;
    private readonly List<Canvas> _all = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<(RenderMode Mode, int Order)> _sortedBy = new();
    private int _version;
    private (int Registry, int Hierarchy) _sortedAt = (-1, -1);

    private CanvasRegistry(Engine engine) => _engine = engine;

    /// <summary>The registry of <paramref name="engine"/>.</summary>
    public static CanvasRegistry For(Engine engine) => Registries.GetValue(engine, static e => new CanvasRegistry(e));

    /// <summary>Every enabled canvas, nested ones included, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> All => _all;

    /// <summary>
    /// The root canvases from the bottom of the stack to the top (the drawing order), screen and texture canvases
    /// alike. The list is kept until the order may have changed; callers must not change it.
    /// </summary>
    public IReadOnlyList<Canvas> Sorted()
    {
        // Asked several times a frame: sorted again only when a canvas came or went, objects were reordered or
        // reparented, or a canvas's render mode or sorting order changed.
        if (_sortedAt == (_version, Transform.HierarchyVersion) && StillOrdered()) return _sorted;
        _sortedAt = (_version, Transform.HierarchyVersion);
        _sorted.Clear();
        for (var i = 0; i < _all.Count; i++)
            if (_all[i].IsRoot) _sorted.Add(_all[i]);
        // Few canvases, nearly sorted from frame to frame: insertion sort, no allocation.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            while (j >= 0 && Compare(_sorted[j], c) > 0)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
        _sortedBy.Clear();
        foreach (var c in _sorted) _sortedBy.Add((c.RenderMode, c.SortingOrder));
        return _sorted;
    }

    private bool StillOrdered()
    {
        for (var i = 0; i < _sorted.Count; i++)
            if (_sortedBy[i] != (_sorted[i].RenderMode, _sorted[i].SortingOrder)) return false;
        return true;
    }

    /// <summary>Lays out every root canvas and collects its graphics (<see cref="Canvas.Refresh"/>).</summary>
    public void RefreshAll()
    {
        var sorted = Sorted();
        for (var i = 0; i < sorted.Count; i++) sorted[i].Refresh();
    }

    /// <summary>Negative when <paramref name="a"/> lies below <paramref name="b"/>.</summary>
    public int Compare(Canvas a, Canvas b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var byMode = Rank(a.RenderMode).CompareTo(Rank(b.RenderMode));
        if (byMode != 0) return byMode;
        var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        if (byOrder != 0) return byOrder;
        return CompareHierarchy(a.Transform, b.Transform);
    }

    internal void Add(Canvas canvas)
    {
        if (_all.Contains(canvas)) return;
        _all.Add(canvas);
        _version++;
    }

    internal void Remove(Canvas canvas)
    {
        if (_all.Remove(canvas)) _version++;
    }

    private static int Rank(RenderMode mode) => mode switch
    {
        RenderMode.WorldSpace => 0,
        RenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };

    /// <summary>Depth-first order: an ancestor before its descendants, earlier siblings before later ones.</summary>
    private int CompareHierarchy(Transform a, Transform b)
    {
        var ra = a.Root;
        var rb = b.Root;
        if (ra != rb)
        {
            var sa = SceneRank(ra.SceneObject.Scene);
            var sb = SceneRank(rb.SceneObject.Scene);
            if (sa != sb) return sa.CompareTo(sb);
            return ra.SiblingIndex.CompareTo(rb.SiblingIndex);
        }
        var da = Depth(a);
        var db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a).CompareTo(Depth(b));
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private int SceneRank(Scene? scene) => scene == _engine.ProjectScene ? 0 : 1;

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
