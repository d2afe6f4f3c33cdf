using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Loam.Tweening;

public static partial class Tween
{
    /// <summary>Tweens the colour (all four channels) of an image or a text to <paramref name="end"/>.</summary>
    public static TweenHandle TweenColor(this Graphic graphic, Color end, float duration) =>
        Make(graphic, TweenKind.GraphicColor, end.ToVector4(), duration);

    /// <summary>Tweens the alpha of an image or a text to <paramref name="alpha"/>, leaving its colour free for other tweens.</summary>
    public static TweenHandle TweenFade(this Graphic graphic, float alpha, float duration) =>
        Make(graphic, TweenKind.GraphicAlpha, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>Tweens the fill amount of an image to <paramref name="end"/> (kept in [0, 1] by the image).</summary>
    public static TweenHandle TweenFillAmount(this Image image, float end, float duration) =>
        Make(image, TweenKind.ImageFill, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Tweens the alpha of a canvas group to <paramref name="alpha"/>.</summary>
    public static TweenHandle TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Make(group, TweenKind.GroupAlpha, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>Tweens the value of a slider to <paramref name="end"/>; every step notifies its listeners as a set value does.</summary>
    public static TweenHandle TweenValue(this Slider slider, float end, float duration) =>
        Make(slider, TweenKind.SliderValue, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Moves a rectangle's anchored position to <paramref name="end"/> (canvas units).</summary>
    public static TweenHandle TweenAnchorMove(this RectTransform rect, Vector2 end, float duration) =>
        Make(rect, TweenKind.AnchoredPosition, new Vector4(end, 0, 0), duration);

    /// <summary>Kills every tween of this component (a graphic, group, slider or rectangle), completing them first with <paramref name="complete"/>; returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false) =>
        TweenRunner.ForTarget(component.IsAttached ? component.SceneObject : null).Kill(component, complete);

    private static TweenHandle Make(Component component, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(component);
        var runner = TweenRunner.ForTarget(component.IsAttached ? component.SceneObject : null);
        return runner.Handle(runner.Shortcut(kind, component, TweenFlags.LifeComponent, end, duration));
    }
}
