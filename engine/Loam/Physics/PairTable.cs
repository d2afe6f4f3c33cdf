using System.Reflection;
using Jitter2.Collision;

namespace Loam.Physics;

/// <summary>
/// Keeps the broad phase's table of candidate pairs sized to the pairs it holds. The simulation keeps that table at
/// 16,384 slots or more and walks every slot in every step, whether a scene has two pairs or two thousand: for a
/// track of a few hundred static triggers and one moving rider that walk was most of the step. The table's own
/// resize (which re-files every pair by its hash) is called with a size fitted to the count, so the walk covers a few
/// hundred slots instead; the set and its pairs are otherwise what the simulation made of them.
/// The package has no setting for this; its table is reached by name, and when a version no longer has it the table
/// is left as the package sizes it (<see cref="Fits"/> says which).
/// </summary>
internal sealed class PairTable
{
    /// <summary>
    /// The fewest slots the table is given. The simulation drops stale pairs by looking at one slot in 128 per step, so
    /// that every slot is looked at once in 128 steps; a smaller table would have none looked at and keep them all.
    /// </summary>
    public const int SmallestSize = 128;

    private static readonly FieldInfo? SetField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? ResizeMethod =
        SetField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private readonly DynamicTree _tree;
    private object? _set;
    private Action<int>? _resize;
    private int _size = SmallestSize;

    public PairTable(DynamicTree tree)
    {
        _tree = tree;
        Bind();
        Fit();
    }

    /// <summary>True while the table is kept fitted (false when the package's table could not be reached).</summary>
    public bool Fits => _resize is not null;

    /// <summary>
    /// Shrinks the table when the simulation grew it past what its pairs need (it grows to its own minimum once half of
    /// the slots fill). The fitted size only grows, to four times the pairs, so a scene whose pair count swings does not
    /// resize back and forth: a world resizes a handful of times in its life.
    /// </summary>
    public void Fit()
    {
        if (_resize is null) return;
        var (total, count) = _tree.HashSetInfo;
        if (total <= _size) return;
        while (_size < 4 * count) _size *= 2;
        if (_size >= total) return;
        if (SetField!.GetValue(_tree) != _set && !Bind()) return;
        _resize(_size);
    }

    private bool Bind()
    {
        _set = SetField?.GetValue(_tree);
        _resize = _set is not null && ResizeMethod is not null && ResizeMethod.ReturnType == typeof(void)
            ? ResizeMethod.CreateDelegate<Action<int>>(_set)
            : null;
        return _resize is not null;
    }
}
