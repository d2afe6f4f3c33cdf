using System.Numerics;

namespace Graft.AssetGen.Geometry;

/// <summary>A material of a written model: a base colour, lit or unlit, opaque or blended.</summary>
internal sealed record MaterialSpec(string Name, Vector4 Color, bool Unlit = false, bool Blend = false);

/// <summary>A node of a written model, in Loam's frame; a node with geometry gets a mesh with one primitive per used slot.</summary>
internal sealed class NodeSpec
{
    public NodeSpec(string name) => Name = name;

    public string Name { get; }
    public Vector3 Position { get; set; }

    /// <summary>Euler degrees (z, then x, then y), as the game reads them.</summary>
    public Vector3 Euler { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public Part? Geometry { get; set; }
    public string? MeshName { get; set; }
    public MaterialSpec[] Materials { get; set; } = [];

    /// <summary>Writes the planar front-view UV mapping of the tree meshes (x in [-0.35, 0.35], y in [0, 1]).</summary>
    public bool TreeUv { get; set; }
    public List<NodeSpec> Children { get; } = new();

    /// <summary>
    /// Coarser versions of <see cref="Geometry"/>, finest first, each written as a mesh of no node that the game
    /// draws instead while the node spans fewer than its pixels on screen.
    /// </summary>
    public List<(Part Part, float Pixels)> Lods { get; } = new();

    public NodeSpec Child(NodeSpec child)
    {
        Children.Add(child);
        return child;
    }

    public NodeSpec At(float x, float y, float z)
    {
        Position = new Vector3(x, y, z);
        return this;
    }

    public static NodeSpec Mesh(string name, Part part, params MaterialSpec[] materials) =>
        new(name) { Geometry = part, MeshName = name, Materials = materials };
}
