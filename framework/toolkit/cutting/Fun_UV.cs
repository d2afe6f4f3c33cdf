using System.Numerics;

namespace Bramble;

/// <summary>Texture coordinates for the mesh cuts.</summary>
public static class Fun_UV
{
    /// <summary>Clears <paramref name="uvNew"/> and fills it with the old UV of each kept vertex, in new-index order.</summary>
    public static void Get_newUV(List<Vector2> uvOld, Dictionary<int, int> dic_oldN_newN, ref List<Vector2> uvNew)
    {
        uvNew.Clear();
        for (var i = 0; i < dic_oldN_newN.Count; i++) uvNew.Add(default);
        foreach (var (oldN, newN) in dic_oldN_newN) uvNew[newN] = uvOld[oldN];
    }

    /// <summary>
    /// A planar coordinate of <paramref name="c"/> over the range from <paramref name="min"/> to <paramref name="max"/>:
    /// 0 at or below the minimum, 1 at or above the maximum (so a flat range gives no division by zero).
    /// </summary>
    internal static float Planar(float c, float min, float max)
    {
        if (c <= min) return 0f;
        if (c >= max) return 1f;
        return (c - min) / (max - min);
    }

    /// <summary>The planar UV of <paramref name="v"/> over the two axes other than <paramref name="kordinataSplit"/>, inside a box.</summary>
    internal static Vector2 PlanarUV(Vector3 v, KordinataSplit kordinataSplit, Vector3 min, Vector3 max) => kordinataSplit switch
    {
        KordinataSplit.XXX => new Vector2(Planar(v.Y, min.Y, max.Y), Planar(v.Z, min.Z, max.Z)),
        KordinataSplit.YYY => new Vector2(Planar(v.X, min.X, max.X), Planar(v.Z, min.Z, max.Z)),
        _ => new Vector2(Planar(v.X, min.X, max.X), Planar(v.Y, min.Y, max.Y)),
    };
}
