using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Recolours a group of objects together. Objects register when they are created (<see cref="AddColor"/>), and the
/// first frame assigns, so every object made with the scene takes part; one made later waits for the next
/// <see cref="Set_RandomMaterial"/>, which draws a new index for all.
/// </summary>
public class ColorManager : AbstractService<IColorManager>, IColorManager, IStart
{
    /// <summary>One recoloured object: which slot of which renderer, and the materials to choose from.</summary>
    public struct ObjColor
    {
        /// <summary>The renderer whose material is replaced.</summary>
        public MeshRenderer myRenderer;

        /// <summary>Which of the renderer's material slots is replaced.</summary>
        public int nMaterial;

        /// <summary>The materials to choose from, index for index with every other registered object's list.</summary>
        public Material[] otherMaterials;
    }

    /// <summary>The registered objects in registration order; the scene may list some up front.</summary>
    public ObjColor[] objColorS = [];

    /// <summary>The first assignment.</summary>
    public void Start() => Set_RandomMaterial();

    /// <inheritdoc/>
    public void Reg_ObjColor(object objColor)
    {
        if (objColor is not ObjColor entry)
            throw new ArgumentException($"{nameof(ColorManager)} on '{SceneObject.Path}' registers {nameof(ObjColor)} values, not {objColor?.GetType().Name ?? "null"}.", nameof(objColor));
        objColorS = ArrayExtensions.Add(objColorS, entry);
    }

    /// <inheritdoc/>
    public void Set_RandomMaterial()
    {
        if (objColorS.Length == 0) return;
        // Every entry is checked before any is changed, so a bad entry leaves the whole group as it was.
        for (var i = 0; i < objColorS.Length; i++) Check(i);
        var index = Rand.Int(objColorS[0].otherMaterials.Length);
        foreach (var entry in objColorS)
        {
            var materials = (Material[])entry.myRenderer.SharedMaterials.Clone();
            materials[entry.nMaterial] = entry.otherMaterials[index];
            entry.myRenderer.SharedMaterials = materials;
        }
    }

    private void Check(int i)
    {
        var e = objColorS[i];
        var first = objColorS[0].otherMaterials?.Length ?? 0;
        string? fault = null;
        if (e.myRenderer is null) fault = "has no renderer";
        else if ((uint)e.nMaterial >= (uint)e.myRenderer.SharedMaterials.Length)
            fault = $"replaces slot {e.nMaterial} of '{e.myRenderer.SceneObject.Path}', which has {e.myRenderer.SharedMaterials.Length} material slots";
        else if (first == 0) fault = "is first and has no materials to choose from";
        else if ((e.otherMaterials?.Length ?? 0) < first)
            fault = $"on '{e.myRenderer.SceneObject.Path}' has {e.otherMaterials?.Length ?? 0} materials, fewer than the first entry's {first}";
        if (fault is not null)
            throw new InvalidOperationException($"{nameof(ColorManager)} on '{SceneObject.Path}': entry {i} of {nameof(objColorS)} {fault}.");
    }
}
