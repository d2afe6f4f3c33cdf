using System.Numerics;

namespace Bramble;

/// <summary>The spawn parameters of a simple projectile: where it starts and where it lands.</summary>
public sealed class ParamBullet2Factory
{
    /// <summary>Where the projectile appears (world space).</summary>
    public Vector3 posStart;

    /// <summary>Where it glides to and is removed (world space).</summary>
    public Vector3 posFinish;

    /// <summary>Makes the parameters of one shot.</summary>
    public ParamBullet2Factory(Vector3 posStart, Vector3 posFinish)
    {
        this.posStart = posStart;
        this.posFinish = posFinish;
    }
}
