using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Marks its object as cuttable and names the material of cut faces, with an optional second material for cuts near
/// the mesh's centre. The split service is handed the target directly, so the target binds nothing: any number of
/// targets can share a scene, and pieces copied from a template may carry one too.
/// </summary>
public class SplitTarget : AbstractBehaviour, ISplitTarget
{
    /// <summary>Material of cut faces.</summary>
    public Material MaterialSplit = null!;

    /// <summary>Cuts near the centre use <see cref="Center_otherMat"/>.</summary>
    public bool isCenter_otherMat;

    /// <summary>Half-width of the centre zone, in mesh units.</summary>
    public float Center_width = 0.1f;

    /// <summary>Material of cut faces inside the centre zone.</summary>
    public Material Center_otherMat = null!;

    private MeshFilter? meshFilter;
    private MeshRenderer? meshRenderer;

    /// <inheritdoc/>
    public MeshFilter Get_MeshFilter() => meshFilter ??= Need<MeshFilter>();

    /// <inheritdoc/>
    public MeshRenderer Get_Renderer() => meshRenderer ??= Need<MeshRenderer>();

    /// <inheritdoc/>
    public Material Get_MaterialSplit(float valueSplit) =>
        isCenter_otherMat && Center_width > MathF.Abs(valueSplit) ? Center_otherMat : MaterialSplit;

    /// <inheritdoc/>
    public SceneObject Get_SceneObject() => SceneObject;

    private T Need<T>() where T : Component =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{nameof(SplitTarget)} on '{SceneObject.Path}' needs a {typeof(T).Name} on the same object.");
}
