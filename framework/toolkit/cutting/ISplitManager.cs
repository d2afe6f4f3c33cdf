using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Cuts split targets with an axis-aligned plane in the target mesh's local space; every value is a coordinate on
/// the axis given.
/// </summary>
public interface ISplitManager
{
    /// <summary>Cuts the target in two, each half capped: the target keeps the smaller side, the returned new piece the larger.</summary>
    SceneObject Cat_2part(ISplitTarget splitTarget, KordinataSplit kordinataSplit, float valueSplit);

    /// <summary>
    /// Makes a crushed slice of the side beyond <paramref name="valueSplit"/> as a new piece, its cut edge dropped onto
    /// the ground plane; the target stays whole. Null when the mesh ends below the value.
    /// </summary>
    SceneObject? Crush_1piece(ISplitTarget splitTarget, KordinataSplit kordinataSplit, float valueSplit);

    /// <summary>Makes the slab between the two values as a new uncapped piece with a taller, shallower collider; the target stays whole.</summary>
    SceneObject Crush_2piece(ISplitTarget splitTarget, KordinataSplit kordinataSplit, float valueSplit_min, float valueSplit_max);

    /// <summary>Trims the target to the side below <paramref name="valueSplit"/>, capped; false (and no change) when the mesh ends below the value.</summary>
    bool Crush_3pieceMain(ISplitTarget splitTarget, KordinataSplit kordinataSplit, float valueSplit);
}
