using System.Text;
using FontStashSharp;
using Loam.UI;

namespace Loam.MonoGame.UI;

/// <summary>
/// Measures UI text with the real font. Widths are taken at one reference size and scaled, so the layout of a text
/// does not depend on the pixel size it ends up drawn at.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private const float ReferenceSize = 64f;
    private readonly SpriteFontBase _font;
    private readonly StringBuilder _scratch = new();

    /// <summary>Measures with the fonts of <paramref name="fonts"/>.</summary>
    public FontTextMeasurer(FontSystem fonts) => _font = fonts.GetFont(ReferenceSize);

    /// <inheritdoc/>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return 0;
        _scratch.Clear().Append(text);
        return _font.MeasureString(_scratch).X * (fontSize / ReferenceSize);
    }

    /// <inheritdoc/>
    public float LineHeight(float fontSize) => _font.LineHeight * (fontSize / ReferenceSize);
}
