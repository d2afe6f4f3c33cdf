using System.Numerics;
using Loam.Rendering;

namespace Loam.Tweening;

public static partial class Tween
{
    /// <summary>Tweens the main colour (all four channels) to <paramref name="end"/>.</summary>
    public static TweenHandle TweenColor(this Material material, Color end, float duration) =>
        Make(material, TweenKind.MaterialColor, null, end.ToVector4(), duration);

    /// <summary>Tweens the main colour's alpha to <paramref name="alpha"/>, leaving red, green and blue free for other tweens.</summary>
    public static TweenHandle TweenFade(this Material material, float alpha, float duration) =>
        Make(material, TweenKind.MaterialAlpha, null, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>Tweens the named colour <paramref name="property"/> ("_Color" is the main colour) to <paramref name="end"/>.</summary>
    public static TweenHandle TweenColor(this Material material, string property, Color end, float duration) =>
        Make(material, TweenKind.MaterialPropertyColor, property, end.ToVector4(), duration);

    /// <summary>Tweens the alpha of the named colour <paramref name="property"/> to <paramref name="alpha"/>.</summary>
    public static TweenHandle TweenFade(this Material material, string property, float alpha, float duration) =>
        Make(material, TweenKind.MaterialPropertyAlpha, property, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>Kills every tween of this material, completing them first with <paramref name="complete"/>; returns how many.</summary>
    public static int KillTweens(this Material material, bool complete = false) => TweenRunner.Current.Kill(material, complete);

    private static TweenHandle Make(Material material, TweenKind kind, string? property, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (kind is TweenKind.MaterialPropertyColor or TweenKind.MaterialPropertyAlpha) ArgumentException.ThrowIfNullOrEmpty(property);
        var runner = TweenRunner.Current;
        var id = runner.Shortcut(kind, material, TweenFlags.None, end, duration);
        if (property is not null) runner.Extra(id).Property = property;
        return runner.Handle(id);
    }
}
