namespace Loam.MonoGame;

/// <summary>Counters of the window host's drawing, read by benchmarks and tests.</summary>
public sealed class FrameStats
{
    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; internal set; }

    /// <summary>Draw calls of the last frame (scene and passes).</summary>
    public long DrawCalls { get; internal set; }

    /// <summary>Triangles of the last frame.</summary>
    public long Primitives { get; internal set; }

    /// <summary>Mesh draws of the last frame (sub-meshes counted one by one).</summary>
    public int MeshDraws { get; internal set; }

    /// <summary>Meshes uploaded to the GPU in the last frame (new or changed).</summary>
    public int MeshUploads { get; internal set; }

    /// <summary>Total mesh uploads so far.</summary>
    public long TotalMeshUploads { get; internal set; }
}
