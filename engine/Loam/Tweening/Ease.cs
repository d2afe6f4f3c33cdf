namespace Loam.Tweening;

/// <summary>
/// Shapes of a tween's progress over time. "In" accelerates from the start, "Out" decelerates into the end,
/// "InOut" does both. Tweens use <see cref="TweenRunner.DefaultEase"/> (<see cref="OutQuad"/>) unless told
/// otherwise; sequences run their timeline linearly.
/// </summary>
public enum Ease : byte
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}
