namespace Loam.MonoGame;

/// <summary>How the window host opens its window and runs.</summary>
public sealed class WindowHostOptions
{
    /// <summary>Back-buffer width in pixels (portrait by default).</summary>
    public int Width { get; set; } = 540;

    /// <summary>Back-buffer height in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>The window's title.</summary>
    public string Title { get; set; } = "Loam";

    /// <summary>The user may resize the window.</summary>
    public bool Resizable { get; set; } = true;

    /// <summary>Opens full screen (F11 toggles at run time).</summary>
    public bool FullScreen { get; set; }

    /// <summary>Waits for the display's refresh between frames; off for benchmarks.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>When set, every frame advances the engine by this many seconds instead of the real time that passed.</summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>A PNG of the window is written here once <see cref="ScreenshotAtSeconds"/> of play have passed, then the run ends.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Seconds of play (engine real time) before the screenshot of <see cref="ScreenshotPath"/>.</summary>
    public float ScreenshotAtSeconds { get; set; }

    /// <summary>
    /// Merges meshes that stand still and batches small moving ones into few draws (on by default); off draws every
    /// renderer on its own, the picture to compare with.
    /// </summary>
    public bool BatchMeshes { get; set; } = true;

    /// <summary>
    /// Draws a mesh's coarser stand-ins (<see cref="Loam.Rendering.Mesh.Lods"/>) where it is small on screen (on by
    /// default); off always draws the mesh itself, the picture to compare with.
    /// </summary>
    public bool MeshLods { get; set; } = true;

    /// <summary>
    /// Hands the nearest half of the scene's opaque triangles to the driver before setting up the rest (on by
    /// default): a software renderer then shades them on its threads meanwhile instead of after the whole frame.
    /// The picture is the same either way.
    /// </summary>
    public bool FlushHalfway { get; set; } = true;

    /// <summary>Ends the run after this many frames (benchmarks, smoke runs).</summary>
    public int? MaxFrames { get; set; }

    /// <summary>The assets folder the engine reads from (found beside the program when null).</summary>
    public string? AssetsRoot { get; set; }

    /// <summary>Folder for screenshots taken with F12 (the working folder when null).</summary>
    public string? ScreenshotFolder { get; set; }
}
