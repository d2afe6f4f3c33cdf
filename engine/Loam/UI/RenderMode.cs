namespace Loam.UI;

/// <summary>Where a canvas is drawn. The numbers are the ones scene files use.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>In screen pixels on behalf of a camera; drawn below the overlay canvases.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A flat object placed in the 3D world by its transform.</summary>
    WorldSpace = 2,
}
