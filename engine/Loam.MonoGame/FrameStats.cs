using System.Globalization;
using Loam.Hosting;

namespace Loam.MonoGame;

/// <summary>Counters of the window host's drawing and its frame times, read by the F3 overlay, benchmarks and tests.</summary>
public sealed class FrameStats
{
    private long _drawCallSum;
    private long _drawCallFrames;

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; internal set; }

    /// <summary>Draw calls of the last frame (scene and passes).</summary>
    public long DrawCalls { get; internal set; }

    /// <summary>Triangles of the last frame.</summary>
    public long Primitives { get; internal set; }

    /// <summary>Mesh draws of the last frame (sub-meshes counted one by one).</summary>
    public int MeshDraws { get; internal set; }

    /// <summary>Renderers drawn through a merge of still meshes in the last frame.</summary>
    public int MergedRenderers { get; internal set; }

    /// <summary>Merged meshes of still parts (per look and ground cell) in the last frame.</summary>
    public int MergedMeshes { get; internal set; }

    /// <summary>Merged meshes the last frame's camera saw (the others were culled).</summary>
    public int MergedMeshesDrawn { get; internal set; }

    /// <summary>Moving parts put into shared buffers on the CPU in the last frame.</summary>
    public int MovingBatched { get; internal set; }

    /// <summary>Renderers drawn with a coarser stand-in of their mesh (small on screen) in the last frame.</summary>
    public int LodDraws { get; internal set; }

    /// <summary>Times the last frame handed part of its draws to the driver early (<see cref="WindowHostOptions.FlushHalfway"/>).</summary>
    public int Flushes { get; internal set; }

    /// <summary>Meshes uploaded to the GPU in the last frame (new or changed).</summary>
    public int MeshUploads { get; internal set; }

    /// <summary>Total mesh uploads so far.</summary>
    public long TotalMeshUploads { get; internal set; }

    /// <summary>Time from one drawn frame to the next (what the player sees), from the second frame on.</summary>
    public FrameTimes Times { get; } = new();

    /// <summary>The most draw calls of one frame since the counts were last cleared.</summary>
    public long MaxDrawCalls { get; private set; }

    /// <summary>Draw calls of a frame on average since the counts were last cleared.</summary>
    public double MeanDrawCalls => _drawCallFrames == 0 ? 0 : (double)_drawCallSum / _drawCallFrames;

    /// <summary>Forgets frame times and draw-call figures so far (after a warm-up).</summary>
    public void ClearTimes()
    {
        Times.Clear();
        MaxDrawCalls = 0;
        _drawCallSum = _drawCallFrames = 0;
    }

    /// <summary>Frame times and draw calls in one line.</summary>
    public string Summary() => Times.Summary() + string.Create(CultureInfo.InvariantCulture,
        $"; draw calls mean {MeanDrawCalls:F0}, max {MaxDrawCalls}, last {DrawCalls}");

    internal void CountDrawCalls(long drawCalls)
    {
        DrawCalls = drawCalls;
        _drawCallSum += drawCalls;
        _drawCallFrames++;
        if (drawCalls > MaxDrawCalls) MaxDrawCalls = drawCalls;
    }
}
