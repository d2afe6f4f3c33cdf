using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Graft;

/// <summary>
/// The trunk's texture: a background in the base colour, the 3 x 3 colour grid the colour gates paint and the toxic
/// overlay that darkens the trunk with each toxic hit. The images sit on a small canvas drawn into the texture that
/// the tree parts show through their planar UV mapping. The grid it records is what the result compares.
/// </summary>
public class TextureTreeManager : AbstractService<TextureTreeManager>
{
    /// <summary>Seconds the toxic overlay takes to reach a new opacity.</summary>
    public const float FireFade = 0.3f;

    [Inject] public GammaManager gammaManager = null!;

    /// <summary>The trunk's background, tinted with palette colour 0.</summary>
    public Image bg = null!;

    /// <summary>The grid cells by cell index (3 x row + column).</summary>
    public Image[] imageS = [];

    /// <summary>The toxic overlay; its opacity is the toxic level.</summary>
    public Image treeFire = null!;

    /// <summary>The palette index painted into each cell, -1 for a cell never painted.</summary>
    [ReadOnly, NotSceneField] public int[] now_arrColor = [];

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        bg.Color = gammaManager.gammaS[0];
        foreach (var image in imageS) image.SceneObject.SetActive(false);
        now_arrColor = [-1, -1, -1, -1, -1, -1, -1, -1, -1];
    }

    /// <summary>Paints the cells <paramref name="arrColor"/> sets (palette indices); cells with -1 keep what they had.</summary>
    public void Set_color(int[] arrColor)
    {
        for (var i = 0; i < arrColor.Length; i++)
        {
            var c = arrColor[i];
            if (c < 0) continue;
            imageS[i].SceneObject.SetActive(true);
            imageS[i].Color = gammaManager.gammaS[c];
            now_arrColor[i] = c;
        }
    }

    /// <summary>Fades the toxic overlay to opacity <paramref name="force"/>, replacing a fade still running.</summary>
    public void Set_treeFire(float force)
    {
        treeFire.KillTweens();
        treeFire.TweenFade(force, FireFade);
    }
}
