namespace Loam.UI;

/// <summary>How a canvas turns its pixel size into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor (<see cref="Canvas.ConstantScaleFactor"/>).</summary>
    ConstantPixelSize = 0,

    /// <summary>Scaled so that the reference resolution fills the screen, blending width and height matching.</summary>
    ScaleWithScreenSize = 1,
}
