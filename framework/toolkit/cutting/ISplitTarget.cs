using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>An object the split service can cut, and the material its cut faces take.</summary>
public interface ISplitTarget
{
    /// <summary>The mesh holder on the target's own object.</summary>
    MeshFilter Get_MeshFilter();

    /// <summary>The renderer on the target's own object.</summary>
    MeshRenderer Get_Renderer();

    /// <summary>The material of faces cut at <paramref name="valueSplit"/>.</summary>
    Material Get_MaterialSplit(float valueSplit);

    /// <summary>The target's own object.</summary>
    SceneObject Get_SceneObject();
}
