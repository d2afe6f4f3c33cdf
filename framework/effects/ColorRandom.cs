using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Gives the first renderer on its object or below one random material of <see cref="otherMaterials"/> in slot
/// <see cref="nMaterial"/> on its first frame, independently of any other object. An empty list leaves it as it is.
/// </summary>
public class ColorRandom : AbstractBehaviour, IStart
{
    /// <summary>Which of the renderer's material slots is replaced.</summary>
    public int nMaterial;

    /// <summary>The materials to choose from.</summary>
    public Material[] otherMaterials = [];

    /// <summary>The draw.</summary>
    public void Start()
    {
        if (otherMaterials.Length == 0) return;
        var renderer = GetComponentInChildren<MeshRenderer>()
            ?? throw new InvalidOperationException($"{nameof(ColorRandom)} on '{SceneObject.Path}' needs a {nameof(MeshRenderer)} on its object or below.");
        if ((uint)nMaterial >= (uint)renderer.SharedMaterials.Length)
            throw new InvalidOperationException($"{nameof(ColorRandom)} on '{SceneObject.Path}' replaces slot {nMaterial} of '{renderer.SceneObject.Path}', which has {renderer.SharedMaterials.Length} material slots.");
        var materials = (Material[])renderer.SharedMaterials.Clone();
        materials[nMaterial] = otherMaterials[Rand.Int(otherMaterials.Length)];
        renderer.SharedMaterials = materials;
    }
}
