using System.Numerics;

namespace Bramble;

/// <summary>The sand surface: its wave area follows a tracked object, and it answers height, normal and area queries.</summary>
public interface ISandManager
{
    /// <summary>Moves the wave area to the cell-aligned position nearest to (<paramref name="x"/>, <paramref name="z"/>) and rebuilds the mesh if it changed.</summary>
    void NewCenter(float x, float z);

    /// <summary>(pos.x, height, pos.z): the surface height inside the wave area, 0 elsewhere; pos.y is ignored.</summary>
    Vector3 Get_PosWave(Vector3 pos);

    /// <summary>The unit normal of the surface triangle under (pos.x, pos.z) inside the wave area; up elsewhere.</summary>
    Vector3 Get_Normal(Vector3 pos);

    /// <summary>True when (pos.x, pos.z) lies strictly inside the wave area.</summary>
    bool IS_CenterSand(Vector3 pos);
}
