namespace Loam.UI;

/// <summary>
/// A font-free estimate: every character advances <see cref="CharWidth"/> times the font size and lines are
/// <see cref="LineHeightFactor"/> times the font size apart. Layout made with it is exact arithmetic, which is what
/// tests want; the shapes come close to a bold sans-serif font.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>The shared estimate with the default factors.</summary>
    public static ApproximateTextMeasurer Instance { get; } = new();

    /// <summary>Advance of one character per unit of font size.</summary>
    public float CharWidth { get; init; } = 0.6f;

    /// <summary>Line distance per unit of font size.</summary>
    public float LineHeightFactor { get; init; } = 1.2f;

    /// <inheritdoc/>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * CharWidth * fontSize;

    /// <inheritdoc/>
    public float LineHeight(float fontSize) => LineHeightFactor * fontSize;
}
