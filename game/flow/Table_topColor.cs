using Loam.Assets;
using Loam.Rendering;

namespace Graft;

/// <summary>The materials a topper can be given, each with the panel tint that stands for it.</summary>
public class Table_topColor : DataAsset
{
    /// <summary>The topper materials.</summary>
    public Material[] materials = [];

    /// <summary>The panel tint of each material, index for index.</summary>
    public Color[] colors = [];
}
