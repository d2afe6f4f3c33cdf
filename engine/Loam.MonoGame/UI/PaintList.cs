using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Loam.MonoGame.UI;

/// <summary>
/// The draws a <see cref="CanvasPainter"/> made for a picture, in order: sprite quads (a texture, where, which part,
/// colour, turn, scale) and triangle fans (radial fills), with the target and the colour it was cleared to. Two
/// lists draw the same picture when every draw is the same and none of their textures changed in between.
/// </summary>
internal sealed class PaintList
{
    private Op[] _ops = new Op[64];
    private VertexPositionColorTexture[] _fan = new VertexPositionColorTexture[256];
    private int _fanCount;

    /// <summary>The draws noted.</summary>
    public int Count { get; private set; }

    /// <summary>What the picture was drawn into (null until it was).</summary>
    public RenderTarget2D? Target { get; set; }

    /// <summary>What the target was cleared to first.</summary>
    public Color ClearColor { get; set; }

    public ref readonly Op this[int index] => ref _ops[index];

    public void Clear()
    {
        Count = 0;
        _fanCount = 0;
        Target = null;
        ClearColor = default;
    }

    public void AddQuad(Texture2D texture, long version, Vector2 position, Rectangle? source, Color color, float rotation, Vector2 scale, float depth) =>
        Add(new Op(texture, version, position, source, color, rotation, scale, depth, 0, 0));

    public void AddFan(Texture2D texture, long version, ReadOnlySpan<VertexPositionColorTexture> vertices)
    {
        if (_fan.Length < _fanCount + vertices.Length) Array.Resize(ref _fan, Math.Max(_fanCount + vertices.Length, _fan.Length * 2));
        vertices.CopyTo(_fan.AsSpan(_fanCount));
        Add(new Op(texture, version, default, null, default, 0f, default, 0f, _fanCount, vertices.Length));
        _fanCount += vertices.Length;
    }

    /// <summary>The vertices of a fan draw.</summary>
    public ReadOnlySpan<VertexPositionColorTexture> Fan(in Op op) => _fan.AsSpan(op.FanStart, op.FanCount);

    /// <summary>Whether <paramref name="other"/> draws the same picture into the same target.</summary>
    public bool SameAs(PaintList other)
    {
        if (Count != other.Count || _fanCount != other._fanCount || !ReferenceEquals(Target, other.Target) || ClearColor != other.ClearColor) return false;
        for (var i = 0; i < Count; i++)
            if (!_ops[i].Equals(other._ops[i])) return false;
        return _fan.AsSpan(0, _fanCount).SequenceEqual(other._fan.AsSpan(0, _fanCount));
    }

    private void Add(in Op op)
    {
        if (Count == _ops.Length) Array.Resize(ref _ops, Count * 2);
        _ops[Count++] = op;
    }

    /// <summary>
    /// One draw: a quad of <see cref="Texture"/> when <see cref="FanCount"/> is 0, else a fan of that many vertices.
    /// <see cref="Version"/> is what the texture held when noted (the same number, the same pixels).
    /// </summary>
    public readonly record struct Op(Texture2D Texture, long Version, Vector2 Position, Rectangle? Source, Color Color, float Rotation, Vector2 Scale, float Depth, int FanStart, int FanCount);
}
