using System.Numerics;

namespace Bramble;

/// <summary>Lays pooled splash decals that remove themselves.</summary>
public interface IKljksaManager
{
    /// <summary>Lays a splash at <paramref name="pos"/>, scaled by <paramref name="scale"/> and tinted by <paramref name="color"/>; it goes 5 s later.</summary>
    void Creat(Vector3 pos, Vector3 scale, Vector3 color);

    /// <summary>Does nothing: splashes remove themselves.</summary>
    void Del(AbstractKljksa kljksa);
}
