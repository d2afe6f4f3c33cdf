using System.Numerics;
using Loam.UI;

namespace Loam.Tweening;

public static partial class Tween
{
    /// <summary>Moves the rectangle's anchored position to <paramref name="end"/> (canvas units); the rectangle is the tween's target.</summary>
    public static TweenHandle TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        TweenRunner.ForTarget(rect.IsAttached ? rect.SceneObject : null)
            .To(rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, duration);

    /// <summary>Stops every tween whose target is the rectangle.</summary>
    public static int KillTweens(this RectTransform rect, bool complete = false) => TweenRunner.Current.Kill(rect, complete);
}
