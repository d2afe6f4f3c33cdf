using System.Numerics;
using Loam.Rendering;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// An effect that rises to a world height of 10 over 2 s and hides itself after 2 s of game time; its material can
/// be swapped before it is shown.
/// </summary>
public class Effect_balloonUp : AbstractEffect
{
    private MeshRenderer? myRenderer;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        myRenderer = GetComponentInChildren<MeshRenderer>(true);
    }

    /// <summary>Gives the effect's first renderer <paramref name="material"/>.</summary>
    public void SetMat(Material material)
    {
        if (myRenderer is not null) myRenderer.Material = material;
    }

    /// <inheritdoc/>
    public override void Show(Vector3 pos)
    {
        base.Show(pos);
        Transform.TweenMoveY(10f, 2f);
        HideAfter(2f);
    }

    /// <inheritdoc/>
    public override void Hide()
    {
        Transform.KillTweens();
        base.Hide();
    }
}
