using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// A string drawn in the element's rectangle in one bold font: size, colour, horizontal and vertical alignment,
/// word wrapping, and inline pictures from <see cref="SpriteSheet"/> written as <c>&lt;sprite=N&gt;</c>. The layout
/// (<see cref="Layout"/>) is rebuilt only when the string, the size, the rectangle or a setting changes.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private string? _builtValue;
    private Rect _builtRect;
    private float _builtSize = -1;
    private HorizontalAlignment _builtH;
    private VerticalAlignment _builtV;
    private bool _builtWrap;
    private float _builtSpacing;
    private ITextMeasurer? _builtMeasurer;
    private SpriteSheet? _builtSheet;

    /// <summary>The string shown, with inline sprite tags.</summary>
    public string Value = "";

    /// <summary>Font size in canvas units (the height of one em).</summary>
    public float FontSize = 36f;

    /// <summary>Where lines sit across the rectangle.</summary>
    public HorizontalAlignment HorizontalAlignment = HorizontalAlignment.Center;

    /// <summary>Where the block of lines sits between top and bottom.</summary>
    public VerticalAlignment VerticalAlignment = VerticalAlignment.Middle;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrapping = true;

    /// <summary>Line distance as a multiple of the font's own.</summary>
    public float LineSpacing = 1f;

    /// <summary>The cells that <c>&lt;sprite=N&gt;</c> refers to.</summary>
    public SpriteSheet? SpriteSheet;

    /// <summary>Measures this text instead of <see cref="DefaultMeasurer"/>.</summary>
    [NotSceneField]
    public ITextMeasurer? Measurer;

    /// <summary>What texts measure with unless they have their own; the drawing backend sets the real font's.</summary>
    public static ITextMeasurer DefaultMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The lines and runs for the current string and rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform.Rect;
            var measurer = Measurer ?? DefaultMeasurer;
            if (!ReferenceEquals(_builtValue, Value) || _builtRect != rect || _builtSize != FontSize || _builtH != HorizontalAlignment
                || _builtV != VerticalAlignment || _builtWrap != Wrapping || _builtSpacing != LineSpacing
                || !ReferenceEquals(_builtMeasurer, measurer) || !ReferenceEquals(_builtSheet, SpriteSheet))
            {
                _layout.Build(Value, rect, FontSize, HorizontalAlignment, VerticalAlignment, Wrapping, LineSpacing, measurer, SpriteSheet);
                _builtValue = Value;
                _builtRect = rect;
                _builtSize = FontSize;
                _builtH = HorizontalAlignment;
                _builtV = VerticalAlignment;
                _builtWrap = Wrapping;
                _builtSpacing = LineSpacing;
                _builtMeasurer = measurer;
                _builtSheet = SpriteSheet;
            }
            return _layout;
        }
    }

    /// <summary>The size the text takes when laid out in its rectangle (width of the widest line, all lines' height).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var l = Layout;
            return new Vector2(l.Width, l.Height);
        }
    }
}
