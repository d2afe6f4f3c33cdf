using System.Numerics;

namespace Bramble;

/// <summary>Offset from the press point in joystick radii, each axis clamped to [-1, 1]; zero on release.</summary>
public interface IOnTouchJoystick
{
    void Do(Vector2 offsetJoystick);
}
