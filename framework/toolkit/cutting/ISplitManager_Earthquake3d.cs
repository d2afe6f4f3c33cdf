using System.Numerics;
using Loam.Animation;
using Loam.Scenes;

namespace Bramble;

/// <summary>Ground-mesh effects: copying a square patch of a mesh, and a one-shot bulge around a point that the mesh collider follows.</summary>
public interface ISplitManager_Earthquake3d
{
    /// <summary>
    /// Copies into <paramref name="GOB_newMesh"/> (its mesh and mesh collider) the triangles of
    /// <paramref name="GOB_oldMesh"/>'s mesh whose three corners lie strictly inside the vertical column of half-width
    /// <paramref name="width"/> around <paramref name="pointCentr"/>'s x and z (mesh space). The old object is unchanged.
    /// </summary>
    void NewMesh(SceneObject GOB_oldMesh, ref SceneObject GOB_newMesh, Vector3 pointCentr, float width);

    /// <summary>
    /// Lifts the vertices of <paramref name="GOB_Mesh"/>'s mesh around <paramref name="pointCentr"/> (mesh space) up to
    /// <paramref name="height"/> in the first tenth of <paramref name="dur"/> and lets them settle over the rest. Each
    /// vertex's share of the lift is <paramref name="widthCurve"/> at 1 − (horizontal distance / <paramref name="width"/>),
    /// clamped: the curve runs from the rim (0) to the centre (1). A new bulge stops the running one where it is.
    /// </summary>
    void NewMesh_Anim(ref SceneObject GOB_Mesh, Vector3 pointCentr, float width, float height, float dur, Curve widthCurve);
}
