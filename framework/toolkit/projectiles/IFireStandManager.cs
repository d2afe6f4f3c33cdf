using System.Numerics;

namespace Bramble;

/// <summary>Lights fires that keep burning.</summary>
public interface IFireStandManager
{
    /// <summary>Lights a standing fire at <paramref name="pos"/> (world space); it burns until someone disposes it.</summary>
    void FireStand(Vector3 pos);
}
