using System.Numerics;

namespace Graft.AssetGen.Geometry;

/// <summary>
/// A flat-shaded piece of geometry in Loam's frame (x right, y up, z forward): every face has its own vertices,
/// so faces meet at hard edges with coincident, unshared vertices. Faces belong to material slots.
/// </summary>
internal sealed class Part
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<int> Slots = new(); // one per triangle
    public readonly List<int> Triangles = new();

    public int VertexCount => Positions.Count;

    /// <summary>Adds a flat polygon (3 or 4 corners, or a convex fan) whose front faces outward.</summary>
    public void Face(int slot, params Vector3[] corners)
    {
        if (corners.Length < 3) return;
        var n = Vector3.Zero;
        for (var i = 1; i + 1 < corners.Length; i++) n += Vector3.Cross(corners[i] - corners[0], corners[i + 1] - corners[0]);
        if (n.LengthSquared() < 1e-14f) return; // degenerate (a pole of a ring with zero radius)
        n = Vector3.Normalize(n);
        var b = Positions.Count;
        foreach (var c in corners)
        {
            Positions.Add(c);
            Normals.Add(n);
        }
        for (var i = 1; i + 1 < corners.Length; i++)
        {
            Triangles.Add(b);
            Triangles.Add(b + i);
            Triangles.Add(b + i + 1);
            Slots.Add(slot);
        }
    }

    /// <summary>Adds a flat polygon turned so that its front faces <paramref name="toward"/>.</summary>
    public void FaceToward(int slot, Vector3 toward, params Vector3[] corners)
    {
        var n = Vector3.Zero;
        for (var i = 1; i + 1 < corners.Length; i++) n += Vector3.Cross(corners[i] - corners[0], corners[i + 1] - corners[0]);
        if (Vector3.Dot(n, toward) < 0) Array.Reverse(corners);
        Face(slot, corners);
    }

    /// <summary>Adds another part's faces.</summary>
    public Part Add(Part other)
    {
        var b = Positions.Count;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        foreach (var t in other.Triangles) Triangles.Add(b + t);
        Slots.AddRange(other.Slots);
        return this;
    }

    /// <summary>A copy moved by <paramref name="m"/> (normals follow).</summary>
    public Part Transformed(Matrix4x4 m)
    {
        var p = new Part();
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var mirrored = m.GetDeterminant() < 0;
        foreach (var v in Positions) p.Positions.Add(Vector3.Transform(v, m));
        foreach (var n in Normals) p.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, nm)));
        for (var t = 0; t < Triangles.Count; t += 3)
        {
            p.Triangles.Add(Triangles[t]);
            p.Triangles.Add(mirrored ? Triangles[t + 2] : Triangles[t + 1]);
            p.Triangles.Add(mirrored ? Triangles[t + 1] : Triangles[t + 2]);
        }
        p.Slots.AddRange(Slots);
        return p;
    }

    public Part Moved(float x, float y, float z) => Transformed(Matrix4x4.CreateTranslation(x, y, z));

    public Part Scaled(float x, float y, float z) => Transformed(Matrix4x4.CreateScale(x, y, z));

    /// <summary>Rotated about y by degrees; positive turns +z toward +x.</summary>
    public Part TurnedY(float degrees) => Transformed(Matrix4x4.CreateRotationY(degrees * MathF.PI / 180f));

    public Part TurnedX(float degrees) => Transformed(Matrix4x4.CreateRotationX(degrees * MathF.PI / 180f));

    public Part TurnedZ(float degrees) => Transformed(Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f));

    /// <summary>Puts every face into one material slot.</summary>
    public Part InSlot(int slot)
    {
        for (var i = 0; i < Slots.Count; i++) Slots[i] = slot;
        return this;
    }

    /// <summary>Normals pointing away from <paramref name="centre"/>: a ball shaded round rather than face by face.</summary>
    public Part SmoothAbout(Vector3 centre)
    {
        for (var i = 0; i < Positions.Count; i++)
            if ((Positions[i] - centre).LengthSquared() > 1e-12f) Normals[i] = Vector3.Normalize(Positions[i] - centre);
        return this;
    }

    /// <summary>
    /// Makes the faces of a closed part face outward: a closed surface whose faces point out encloses a positive
    /// volume, so a negative sum means the part was wound inside out.
    /// </summary>
    public Part Outward()
    {
        double vol = 0;
        for (var t = 0; t < Triangles.Count; t += 3)
            vol += Vector3.Dot(Positions[Triangles[t]], Vector3.Cross(Positions[Triangles[t + 1]], Positions[Triangles[t + 2]]));
        if (vol >= 0) return this;
        for (var t = 0; t < Triangles.Count; t += 3) (Triangles[t + 1], Triangles[t + 2]) = (Triangles[t + 2], Triangles[t + 1]);
        for (var i = 0; i < Normals.Count; i++) Normals[i] = -Normals[i];
        return this;
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
