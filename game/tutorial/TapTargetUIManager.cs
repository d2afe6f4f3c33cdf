using System.Numerics;
using Bramble;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Graft;

/// <summary>
/// The tap-here prompt: a marker placed on a world or screen point, shown until moved, or blinked once.
/// <see cref="SET_isWork"/> switches the whole prompt off, its show and hide included.
/// </summary>
public class TapTargetUIManager : AbstractPointingPromptManager<TapTargetUIManager>, IStart
{
    /// <summary>Seconds before a blink shows the marker.</summary>
    public const float BlinkDelay = 0.01f;

    /// <summary>Seconds a blink on a pixel point, and on a world point, keeps the marker.</summary>
    public const float BlinkPixel = 0.4f, BlinkWorld = 0.5f;

    public SceneState StateTapUI = null!;
    public RectTransform target = null!;
    public bool SET_isWork = true;

    protected override SceneState OverlayState => StateTapUI;

    public void Start()
    {
        target.SceneObject.SetActive(false);
        TakeCameraAndCanvas();
    }

    public void ShowTap()
    {
        if (SET_isWork) ShowOverlay();
    }

    public void HideTap()
    {
        if (SET_isWork) HideOverlay();
    }

    /// <summary>Places the marker on a world point and shows it.</summary>
    public void Tab(Vector3 posMir)
    {
        if (!SET_isWork) return;
        target.AnchoredPosition = WorldToCanvas(posMir);
        target.SceneObject.SetActive(true);
    }

    /// <summary>Blinks the marker once on a pixel point.</summary>
    public void TabOne(Vector2 posPIXEL)
    {
        if (!SET_isWork) return;
        Blink(PixelToCanvas(posPIXEL), BlinkPixel);
    }

    /// <summary>Blinks the marker once on a world point.</summary>
    public void TabOne(Vector3 posMir)
    {
        if (!SET_isWork) return;
        Blink(WorldToCanvas(posMir), BlinkWorld);
    }

    private void Blink(Vector2 at, float keep)
    {
        target.AnchoredPosition = at;
        StopSequence();
        var marker = target.SceneObject;
        marker.SetActive(false);
        mySequence = Tween.Sequence()
            .AppendInterval(BlinkDelay)
            .AppendCallback(marker, static m => m.SetActive(true))
            .AppendInterval(keep)
            .AppendCallback(marker, static m => m.SetActive(false))
            .SetUnscaled(false);
    }
}
