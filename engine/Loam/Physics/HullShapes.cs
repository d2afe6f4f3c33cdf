using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Loam.Physics;

/// <summary>Convex hulls of point sets for the colliders that build them.</summary>
internal static class HullShapes
{
    /// <summary>
    /// Adds the hull of <paramref name="points"/> to <paramref name="into"/>, or nothing when the points are flat (all
    /// on one plane, line or point): such a set encloses no volume, so the collider has no shape, like an empty mesh.
    /// </summary>
    public static void AddHull(ReadOnlySpan<JVector> points, List<RigidBodyShape> into)
    {
        PointCloudShape hull;
        try
        {
            hull = new PointCloudShape(points);
        }
        catch (InvalidOperationException)
        {
            // The physics package decides what counts as flat; asking it keeps both sides of the rule the same.
            return;
        }
        into.Add(hull);
    }
}
