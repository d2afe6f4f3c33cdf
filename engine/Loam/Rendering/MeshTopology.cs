namespace Loam.Rendering;

/// <summary>How a sub-mesh's indices are read; meshes here are drawn as triangle lists only.</summary>
public enum MeshTopology
{
    /// <summary>Three indices per triangle.</summary>
    Triangles = 0,
}
