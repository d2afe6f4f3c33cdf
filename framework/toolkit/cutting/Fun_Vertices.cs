using System.Numerics;

namespace Bramble;

/// <summary>Vertex selection for the mesh cuts.</summary>
public static class Fun_Vertices
{
    /// <summary>
    /// Keeps the vertices strictly between <paramref name="OtDoMin"/> and <paramref name="OtDoMax"/> on all three axes
    /// (a vertex on a face of the box is dropped): each gets the next new index in <paramref name="dic_oldN_newN"/>,
    /// and its old index and position are appended. The three outputs are cleared first.
    /// </summary>
    public static void Get_VerticesOldNew(List<Vector3> verticesOld, Vector3 OtDoMin, Vector3 OtDoMax,
        ref List<int> list_oldN, ref List<Vector3> list_NewV, ref Dictionary<int, int> dic_oldN_newN)
    {
        list_oldN.Clear();
        list_NewV.Clear();
        dic_oldN_newN.Clear();
        for (var i = 0; i < verticesOld.Count; i++)
        {
            var v = verticesOld[i];
            if (v.X <= OtDoMin.X || v.X >= OtDoMax.X || v.Y <= OtDoMin.Y || v.Y >= OtDoMax.Y || v.Z <= OtDoMin.Z || v.Z >= OtDoMax.Z) continue;
            dic_oldN_newN.Add(i, list_NewV.Count);
            list_oldN.Add(i);
            list_NewV.Add(v);
        }
    }
}
