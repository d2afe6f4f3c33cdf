using Loam.UI;

namespace Bramble;

/// <summary>Shows and hides state canvases with an animation instead of switching them.</summary>
public interface ICanvasAnimator
{
    void AnimateAppear(Canvas canvas, CanvasGroup canvasGroup);
    void AnimateDisappear(Canvas canvas, CanvasGroup canvasGroup);
}
