using Loam.Assets;
using Loam.Rendering;

namespace Bramble;

/// <summary>The cube levels: one material per level, so the number of materials is the number of levels.</summary>
public class CubeConfig : DataAsset
{
    /// <summary>The material of each level; merging past the last level wraps to level 0.</summary>
    public Material[] LevelMaterialS = [];
}
