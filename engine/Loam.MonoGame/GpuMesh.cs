using Microsoft.Xna.Framework.Graphics;

namespace Loam.MonoGame;

/// <summary>The GPU copy of one Loam mesh: one vertex buffer, one index buffer with the sub-meshes one after another.</summary>
internal sealed class GpuMesh : IDisposable
{
    public VertexBuffer? Vertices;
    public IndexBuffer? Indices;
    public int[] SubMeshStart = [];
    public int[] SubMeshPrimitives = [];
    public int Version = -1;
    public int VertexCapacity;
    public int IndexCapacity;
    public bool ThirtyTwoBit;
    public long LastUsedFrame;

    public void Dispose()
    {
        Vertices?.Dispose();
        Indices?.Dispose();
        Vertices = null;
        Indices = null;
    }
}
