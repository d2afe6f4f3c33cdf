using System.Numerics;

namespace Graft.Gallery;

/// <summary>
/// One gesture of a demo's script: at <see cref="at"/> seconds after the demo opened, a press at <see cref="from"/>
/// dragged to <see cref="to"/> over <see cref="frames"/> frames and released (a tap when <see cref="frames"/> is 0).
/// With <see cref="hover"/> the pointer only moves, unpressed. Points are shares of the screen (0 to 1 from the bottom left), so a script fits any window.
/// </summary>
public struct GalleryStep
{
    /// <summary>Seconds after the demo opened.</summary>
    public float at;

    /// <summary>Where the press starts, as shares of the screen.</summary>
    public Vector2 from;

    /// <summary>Where the drag ends, as shares of the screen (ignored for a tap).</summary>
    public Vector2 to;

    /// <summary>Frames the drag takes; 0 for a tap.</summary>
    public int frames;

    /// <summary>Move the pointer from <see cref="from"/> to <see cref="to"/> without pressing (the mouse hovering).</summary>
    public bool hover;
}
