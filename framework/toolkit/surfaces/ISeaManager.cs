using System.Numerics;

namespace Bramble;

/// <summary>The sea surface: its wave area follows a tracked object in whole units; height and normal queries.</summary>
public interface ISeaManager
{
    /// <summary>Moves the wave area to (round(<paramref name="x"/>), round(<paramref name="z"/>)) and rebuilds the grid if it changed.</summary>
    void NewCenter(float x, float z);

    /// <summary>(pos.x, height, pos.z): the current surface height inside the wave area, 0 elsewhere; pos.y is ignored.</summary>
    Vector3 Get_PosWave(Vector3 pos);

    /// <summary>The unit normal of the surface triangle under (pos.x, pos.z) inside the wave area; up elsewhere.</summary>
    Vector3 Get_Normal(Vector3 pos);
}
