namespace Loam.UI;

/// <summary>How a canvas turns its pixel size into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor (<see cref="Canvas.ConstantScaleFactor"/>).</summary>
    ConstantPixelSize = 0,

    /// <summary>Scaled so that the reference resolution fills the screen, blending width and height matching.</summary>
    ScaleWithScreenSize = 1,

    /// <summary>
    /// Scaled so that the whole reference resolution fits on the screen: by the smaller of the width and height
    /// ratios, which follows the screen's shorter side. A portrait layout keeps its proportions in a landscape window
    /// and gains room at the sides instead of growing past the top and bottom.
    /// </summary>
    Expand = 2,
}
