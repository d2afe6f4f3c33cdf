using Bramble;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>
/// The target panel: shows the player the tree the level asks for (its model and silhouette), its topper, the
/// colours of its trunk grid and the colour of its balls. It starts with the silhouette alone and shows each part
/// as the level catalogue learns it; a grid cell once shown stays shown.
/// </summary>
public class TagretInfoManagar : AbstractService<TagretInfoManagar>
{
    [Inject] public GammaManager gammaManager = null!;

    /// <summary>Instantiates the tree model so that its own injected fields are filled.</summary>
    [Inject] public Container diContainer = null!;

    /// <summary>Parent of the target tree's model.</summary>
    public Transform place_GoodUI = null!;

    /// <summary>The target silhouette.</summary>
    public Image targetTraforet = null!;

    /// <summary>The nine grid cells, by cell index (3 × row + column).</summary>
    public Image[] celS = [];

    /// <summary>The ball colour swatch.</summary>
    public Image ball = null!;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        targetTraforet.Color = gammaManager.Get_color(0);
        foreach (var cel in celS) cel.SceneObject.SetActive(false);
        ball.SceneObject.SetActive(false);
    }

    /// <summary>Shows the target tree: its model under <see cref="place_GoodUI"/> and its silhouette.</summary>
    public void Set_target(SceneObject template_GoodUI, Sprite spriteTarget)
    {
        diContainer.Instantiate(template_GoodUI, place_GoodUI);
        targetTraforet.Sprite = spriteTarget;
    }

    /// <summary>Shows the target topper on the tree model's marker; a model without one shows none.</summary>
    public void Set_top(Sprite spriteTop, Color colorTop)
    {
        var targetTop = place_GoodUI.SceneObject.GetComponentInChildren<TargetTop>(true);
        if (targetTop is null) return;
        targetTop.image.Sprite = spriteTop;
        targetTop.image.Color = colorTop;
    }

    /// <summary>The level has no toppers: hides the tree model's topper marker.</summary>
    public void Set_not()
    {
        var targetTop = place_GoodUI.SceneObject.GetComponentInChildren<TargetTop>(true);
        targetTop?.SceneObject.SetActive(false);
    }

    /// <summary>Shows every set cell of the target grid in its colour; unset cells (-1) stay as they are.</summary>
    public void Set_arrColor(int[] arrColor)
    {
        for (var i = 0; i < arrColor.Length; i++)
        {
            if (arrColor[i] < 0) continue;
            celS[i].SceneObject.SetActive(true);
            celS[i].Color = gammaManager.Get_color(arrColor[i]);
        }
    }

    /// <summary>Shows the ball swatch in the target ball colour.</summary>
    public void Set_ball(int nGammaBall)
    {
        ball.SceneObject.SetActive(true);
        ball.Color = gammaManager.Get_color(nGammaBall);
    }
}
