namespace Loam.Rendering;

/// <summary>Where one sub-mesh's indices sit in the mesh's whole index list, and how they are read.</summary>
/// <param name="IndexStart">Position of the sub-mesh's first index in the whole list.</param>
/// <param name="IndexCount">Number of indices (three per triangle).</param>
/// <param name="Topology">How the indices are read.</param>
public readonly record struct SubMeshDescriptor(int IndexStart, int IndexCount, MeshTopology Topology = MeshTopology.Triangles);
