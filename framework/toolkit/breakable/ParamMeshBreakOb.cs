using System.Numerics;
using Loam.Rendering;

namespace Bramble;

/// <summary>The mesh of one built piece, or of an object's rebuilt stand.</summary>
public struct ParamMeshBreakOb
{
    /// <summary>Positions in the broken object's mesh space, less <see cref="offsetCenter"/>.</summary>
    public Vector3[] newVertices;

    /// <summary>All triangle indices, sub-mesh after sub-mesh.</summary>
    public int[] newTriangles;

    /// <summary>One descriptor per sub-mesh of the source mesh.</summary>
    public SubMeshDescriptor[] newSubMesh;

    /// <summary>The vertices with the smallest x, y, z and the largest x, y, z, in that order, less <see cref="offsetCenter"/>: the points of the piece's convex collider.</summary>
    public Vector3[] verticesForCol;

    /// <summary>The centre taken off every position (zero when the piece was not re-centred).</summary>
    public Vector3 offsetCenter;

    /// <summary>Texture coordinates, one per vertex.</summary>
    public Vector2[] newUV1;
}
