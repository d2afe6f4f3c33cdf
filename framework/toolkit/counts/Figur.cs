using System.Numerics;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// A levelled figure that the cube module hunts for: it registers itself when created, shows the material of its
/// level from the cube configuration on its first frame, and is destroyed when disposed (by the registry on its death).
/// </summary>
public class Figur : AbstractBehaviour, IFigur, IDisposable, IStart
{
    /// <summary>The registry it belongs to.</summary>
    [Inject] public IFigurManager figurManager = null!;

    /// <summary>The cube module, whose configuration holds the level materials.</summary>
    [Inject] public ICubeManager cubeManager = null!;

    /// <summary>The figure's level.</summary>
    public int levelFigur;

    /// <summary>The renderer that shows the level.</summary>
    [SceneField] private MeshRenderer _renderer = null!;

    /// <summary>Which material slot of <see cref="_renderer"/> shows the level.</summary>
    public int nomerMaterial;

    /// <inheritdoc/>
    public int LevelFigur => levelFigur;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        RegistationFigur();
    }

    /// <summary>Puts the level's material into its slot, on a fresh array so renderers sharing one keep theirs.</summary>
    public void Start()
    {
        var materials = (Material[])_renderer.SharedMaterials.Clone();
        materials[nomerMaterial] = cubeManager.cubeConfig.LevelMaterialS[levelFigur];
        _renderer.SharedMaterials = materials;
    }

    /// <inheritdoc/>
    public void RegistationFigur() => figurManager.FigurAdd(this);

    /// <inheritdoc/>
    public Vector3 GetPos() => Transform.Position;

    /// <summary>Destroys the figure's object (at the end of the frame).</summary>
    public void Dispose() => Scene.Destroy(SceneObject);
}
