using System.Numerics;

namespace Loam.Input;

/// <summary>One reading of a game controller.</summary>
/// <param name="IsConnected">False for an empty slot; the other values are then ignored.</param>
/// <param name="LeftStick">The left stick, each axis −1 to 1, x to the right and y up.</param>
/// <param name="Buttons">The buttons held.</param>
public readonly record struct GamePadState(bool IsConnected, Vector2 LeftStick = default, GamePadButtons Buttons = GamePadButtons.None)
{
    /// <summary>An empty slot.</summary>
    public static readonly GamePadState Disconnected = default;
}
