using System.Numerics;
using Loam;

namespace Bramble;

/// <summary>
/// A surface's side of <see cref="SurfaceGrid"/>: its working lists, its area and how its grid is laid out, and what
/// a point entering the surface looks like.
/// </summary>
internal interface ISurfaceOwner
{
    /// <summary>Vertex positions.</summary>
    List<Vector3> Vertices { get; }

    /// <summary>Texture coordinates, index for index with the vertices.</summary>
    List<Vector2> UV { get; }

    /// <summary>The key (integer x, integer z) of each vertex.</summary>
    List<Vector2Int> Keys { get; }

    /// <summary>Triangle indices, three per triangle.</summary>
    List<int> Triangles { get; }

    /// <summary>Marks of the incremental rebuild, one per vertex; made by the first build.</summary>
    bool[] Marks { get; set; }

    /// <summary>The divisor of x and z in the texture coordinates.</summary>
    float UVScale { get; }

    /// <summary>The surface's name in errors.</summary>
    string Name { get; }

    /// <summary>Recomputes the area's bounds from the current centre.</summary>
    void SetBounds();

    /// <summary>Walks the flat quads, then the grid, in the order every pass walks them.</summary>
    void Walk(SurfaceGrid.Pass pass);

    /// <summary>The position of a point entering the surface at (x, z); <paramref name="isWave"/> for points of the grid.</summary>
    Vector3 NewPoint(float x, float z, bool isWave);

    /// <summary>A point was appended, or recycled into a free slot, at <paramref name="index"/>.</summary>
    void PointPlaced(int index, bool recycled);

    /// <summary>The corners of the cell triangle under <paramref name="pos"/> and their vertices; false off the grid.</summary>
    bool Corners(Vector3 pos, out Vector2 a, out Vector2 b, out Vector2 c, out int iA, out int iB, out int iC);
}
