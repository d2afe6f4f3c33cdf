using System.Numerics;

namespace Bramble;

/// <summary>Shows short explosions with a haptic kick.</summary>
public interface IFireBoomManager
{
    /// <summary>Shows a fire burst at <paramref name="pos"/> (world space) for 2 seconds of game time and plays a soft impact.</summary>
    void FireBoom(Vector3 pos);
}
