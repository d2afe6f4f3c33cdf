using Loam.Tweening;
using Loam.UI;

namespace Bramble;

/// <summary>Fades state canvases in and out through their canvas group's alpha.</summary>
public class FadeCanvasAnimator : AbstractService<ICanvasAnimator>, ICanvasAnimator
{
    public float AppearDuration = 1f;
    public float DisappearDuration = 1f;

    /// <inheritdoc/>
    public void AnimateAppear(Canvas canvas, CanvasGroup canvasGroup) => Fade(canvasGroup, 1f, AppearDuration);

    /// <inheritdoc/>
    public void AnimateDisappear(Canvas canvas, CanvasGroup canvasGroup) => Fade(canvasGroup, 0f, DisappearDuration);

    // An earlier fade of the same group is left running, as the canvases expect.
    private static void Fade(CanvasGroup group, float alpha, float duration) =>
        Tween.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, alpha, duration);
}
