using Loam.Scenes;

namespace Loam.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh shown (shared with other filters that were given the same mesh).</summary>
    public Mesh? Mesh;
}
