using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Assets;

/// <summary>
/// A model file read into memory: its node tree as a detached template (<see cref="Template"/>, instantiate it to
/// place the model in a scene), and the meshes and materials the template's renderers share.
/// </summary>
public sealed class Model
{
    internal Model(string name, SceneObject template, IReadOnlyList<Mesh> meshes, IReadOnlyList<Material> materials)
    {
        Name = name;
        Template = template;
        Meshes = meshes;
        Materials = materials;
    }

    /// <summary>The file name without its extension.</summary>
    public string Name { get; }

    /// <summary>
    /// The root of the node tree, named after the file; the file's root nodes are its children, so a node is found
    /// by its path below the root ("Gate/GateLeft"). Nodes with a mesh carry a <see cref="MeshFilter"/> and a
    /// <see cref="MeshRenderer"/>.
    /// </summary>
    public SceneObject Template { get; }

    /// <summary>The meshes in the order the file lists them.</summary>
    public IReadOnlyList<Mesh> Meshes { get; }

    /// <summary>The materials in the order the file lists them.</summary>
    public IReadOnlyList<Material> Materials { get; }

    /// <summary>The first mesh (the one a mesh-typed reference to the file means).</summary>
    public Mesh MainMesh => Meshes.Count > 0 ? Meshes[0] : throw new InvalidOperationException($"The model '{Name}' holds no mesh.");

    /// <summary>The mesh with the given name, or null.</summary>
    public Mesh? FindMesh(string name)
    {
        foreach (var m in Meshes)
            if (m.Name == name) return m;
        return null;
    }

    /// <summary>The object at <paramref name="path"/> below the template root, or null.</summary>
    public SceneObject? Find(string path) => Template.Find(path);
}
