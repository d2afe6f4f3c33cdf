namespace Loam.UI;

/// <summary>
/// Measures text for layout. The drawing backend supplies one that asks the real font; without it
/// <see cref="ApproximateTextMeasurer"/> estimates, which is what headless runs and tests use.
/// Sizes are in the same units as the font size (canvas units for UI text).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> on one line at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>The distance from one line to the next at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
