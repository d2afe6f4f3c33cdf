using System.Numerics;
using Graft.Tests.scenes;
using Loam.Input;

namespace Graft.Tests.desktop;

/// <summary>Keys and controllers ride the shipped first level through the touch service, as a finger would.</summary>
public class SteeringTests
{
    [Fact]
    public void A_held_arrow_starts_the_level_and_steers_like_a_brisk_drag_and_a_stick_steers_back()
    {
        using var g = new ShippedGame();
        Assert.True(g.RunUntilLevelShows());
        var keys = g.Engine.Keyboard;
        var mesh = g.Player.pl_Mesh.Transform;

        keys.Press(Key.Right);
        g.Host.Run(2);
        Assert.Equal(GameManager.StatusGame.Game, g.Game.statusGame);
        g.Host.RunSeconds(0.5f);
        keys.Release(Key.Right);
        g.Host.RunSeconds(1.5f);
        // Half a second of the key is almost half a screen of drag: well into the right half of the corridor.
        Assert.InRange(mesh.LocalPosition.X, 0.5f, 1f);

        g.Engine.GamePads.Report(0, new GamePadState(true, new Vector2(-1f, 0f)));
        g.Host.RunSeconds(1.5f);
        g.Engine.GamePads.Report(0, new GamePadState(true));
        g.Host.RunSeconds(1f);
        Assert.Equal(-1f, mesh.LocalPosition.X, 3); // the left wall
    }
}
