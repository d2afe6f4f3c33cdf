using System.Numerics;
using Graft.AssetGen.Geometry;

namespace Graft.AssetGen.Models;

/// <summary>
/// A tree crown described by three meridians (the outline toward the right, toward the left, and toward the front
/// and back), one (radius, height) point per ring, between a foot pole at the origin and a top pole. Around each
/// ring the radius and height blend from the front meridian to the side one with the square of the angle's cosine,
/// so the front view shows the side outlines exactly. Every ring has points at x = 0 (front and back), so the saw
/// plane runs along a seam of vertices.
/// </summary>
internal sealed class TreeShape
{
    public required string Name { get; init; }
    public required string Label { get; init; }
    public int Segments { get; init; } = 12;
    public required Vector2[] Right { get; init; }
    public Vector2[]? LeftOutline { get; init; }
    public required Vector2[] Front { get; init; }
    public Vector2 Top { get; init; } = new(0, 1);

    /// <summary>Where the shape's axis stands: (0, 0) for a tree; puffs of a composite crown sit elsewhere.</summary>
    public Vector2 Offset { get; init; }

    /// <summary>More closed shapes that belong to the same crown (each on the axis or wholly to one side of it).</summary>
    public TreeShape[] Extra { get; init; } = [];

    /// <summary>Extra radius factor per ring and angle (bumps of a cloud).</summary>
    public Func<int, float, float>? Bumps { get; init; }

    public Vector2[] Left => LeftOutline ?? Right;

    public List<Vector3[]> Rings()
    {
        var n = Segments;
        var rings = new List<Vector3[]>();
        for (var r = 0; r < Right.Length; r++)
        {
            var ring = new Vector3[n];
            for (var j = 0; j < n; j++)
            {
                var a = 2 * MathF.PI * j / n;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                // Exact zeros on the seams: the saw plane and the welding rely on x = 0 there.
                if (4 * j == n || 4 * j == 3 * n) c = 0;
                if (j == 0 || 2 * j == n) s = 0;
                var side = c >= 0 ? Right[r] : Left[r];
                var w = c * c;
                var p = Vector2.Lerp(Front[r], side, w);
                var rad = p.X * (Bumps?.Invoke(r, a) ?? 1f);
                ring[j] = new Vector3(Offset.X + rad * c, Offset.Y + p.Y, rad * s);
            }
            rings.Add(ring);
        }
        return rings;
    }

    public Vector3 TopPole => new(Offset.X + Top.X, Offset.Y + Top.Y, 0);

    public Vector3 FootPole => new(Offset.X, Offset.Y, 0);

    /// <summary>The whole tree, closed.</summary>
    public Part Full()
    {
        var part = Loft.Build(FootPole, Rings(), TopPole).Outward();
        foreach (var e in Extra) part.Add(e.Full());
        return part;
    }

    /// <summary>
    /// The right half (x ≥ 0), closed by a flat face on the saw plane: the half a saw gate grafts, as its opening
    /// shows it (the gate mirrors it for a left cut).
    /// </summary>
    public Part RightHalf()
    {
        var result = new Part();
        foreach (var shape in Extra.Prepend(this))
        {
            var (min, max) = shape.Full().Bounds();
            if (min.X >= 0) result.Add(shape.Full());
            else if (max.X > 0) result.Add(shape.OwnRightHalf());
        }
        return result;
    }

    private Part OwnRightHalf()
    {
        var rings = Rings();
        var n = Segments;
        int front = n / 4, back = 3 * n / 4;
        var part = Loft.Build(FootPole, rings, TopPole, 0, back, front);
        var toward = -Vector3.UnitX;
        part.FaceToward(0, toward, FootPole, rings[0][front], rings[0][back]);
        for (var r = 0; r + 1 < rings.Count; r++)
            part.FaceToward(0, toward, rings[r][front], rings[r + 1][front], rings[r + 1][back], rings[r][back]);
        part.FaceToward(0, toward, rings[^1][front], TopPole, rings[^1][back]);
        return part;
    }
}
