using System.Numerics;

namespace Bramble;

/// <summary>Throws pooled debris pieces and takes them back.</summary>
public interface IDeadManager
{
    /// <summary>Throws a piece from <paramref name="posMir"/> along <paramref name="dir"/>; it stays until <see cref="Del"/>.</summary>
    void Creat(Vector3 posMir, Vector3 dir);

    /// <summary>Takes a live piece back; a piece that is not live is left alone.</summary>
    void Del(AbstractDead dead);
}
