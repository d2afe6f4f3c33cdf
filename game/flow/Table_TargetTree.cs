using Loam.Assets;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft;

/// <summary>One tree model of the catalogue: the full tree, its saw-gate model and picture, and its panel template.</summary>
public class Table_TargetTree : DataAsset
{
    /// <summary>The full tree: the starting sapling or a target tree.</summary>
    public Mesh meshTree = null!;

    /// <summary>The model of this tree shown on a saw gate.</summary>
    public Mesh meshGate = null!;

    /// <summary>The flat picture: on a saw gate and as the target silhouette in the panel.</summary>
    public Sprite spriteTree = null!;

    /// <summary>What the target panel instantiates; it may carry a <see cref="TargetTop"/> for the topper picture.</summary>
    public SceneObject template_forUI = null!;
}
