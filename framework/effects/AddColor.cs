using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Puts the renderer on its own object into the scene's colour group when created: the group's next assignment
/// gives slot <see cref="nMaterial"/> the material of <see cref="otherMaterials"/> at the group's index.
/// </summary>
public class AddColor : Behaviour
{
    /// <summary>The group.</summary>
    [Inject] public IColorManager colorManager = null!;

    /// <summary>Which of the renderer's material slots is replaced.</summary>
    public int nMaterial;

    /// <summary>The materials to choose from, index for index with the group's other lists.</summary>
    public Material[] otherMaterials = [];

    /// <inheritdoc/>
    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"{nameof(AddColor)} on '{SceneObject.Path}' needs a {nameof(MeshRenderer)} on its own object.");
        colorManager.Reg_ObjColor(new ColorManager.ObjColor { myRenderer = renderer, nMaterial = nMaterial, otherMaterials = otherMaterials });
    }
}
