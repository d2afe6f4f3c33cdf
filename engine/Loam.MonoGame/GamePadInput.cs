using Loam.Input;
using GamePadButtons = Loam.Input.GamePadButtons;
using GamePadState = Loam.Input.GamePadState;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using XnaPad = Microsoft.Xna.Framework.Input.GamePad;

namespace Loam.MonoGame;

/// <summary>Reads every controller slot once per frame into the engine's controllers; a slot plugged in or out mid-run shows in the next frame.</summary>
internal static class GamePadInput
{
    private static readonly (Buttons Xna, GamePadButtons Ours)[] Map =
    [
        (Buttons.A, GamePadButtons.A), (Buttons.B, GamePadButtons.B), (Buttons.X, GamePadButtons.X), (Buttons.Y, GamePadButtons.Y),
        (Buttons.Start, GamePadButtons.Start), (Buttons.Back, GamePadButtons.Back),
        (Buttons.DPadUp, GamePadButtons.DPadUp), (Buttons.DPadDown, GamePadButtons.DPadDown),
        (Buttons.DPadLeft, GamePadButtons.DPadLeft), (Buttons.DPadRight, GamePadButtons.DPadRight),
        (Buttons.LeftShoulder, GamePadButtons.LeftShoulder), (Buttons.RightShoulder, GamePadButtons.RightShoulder),
    ];

    public static void Report(GamePads pads)
    {
        for (var i = 0; i < GamePads.Slots; i++)
        {
            // The stick comes raw: the input mapper applies its own dead zone.
            var s = XnaPad.GetState((PlayerIndex)i, GamePadDeadZone.None);
            if (!s.IsConnected)
            {
                pads.Report(i, GamePadState.Disconnected);
                continue;
            }
            var held = GamePadButtons.None;
            foreach (var (xna, ours) in Map)
                if (s.IsButtonDown(xna)) held |= ours;
            var stick = s.ThumbSticks.Left;
            pads.Report(i, new GamePadState(true, new System.Numerics.Vector2(stick.X, stick.Y), held));
        }
    }
}
