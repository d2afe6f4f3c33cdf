using System.Numerics;
using Loam.Scenes;

namespace Bramble;

/// <summary>The spawn parameters of a projectile: where it starts, what it flies at, and what it moves with while steered.</summary>
public sealed class ParamBulletFactory
{
    /// <summary>Where the projectile appears (world space).</summary>
    public Vector3 posStart;

    /// <summary>What it flies at (world space); the aim sits the manager's height above it.</summary>
    public Vector3 posFinish;

    /// <summary>The transform it is carried by until its flight ends, or null for none.</summary>
    public Transform? parent;

    /// <summary>Makes the parameters of one shot.</summary>
    public ParamBulletFactory(Vector3 posStart, Vector3 posFinish, Transform? parent)
    {
        this.posStart = posStart;
        this.posFinish = posFinish;
        this.parent = parent;
    }
}
