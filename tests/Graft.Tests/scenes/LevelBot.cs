using System.Numerics;
using Loam.Input;

namespace Graft.Tests.scenes;

/// <summary>
/// Plays a level through the scripted finger: after the first touch it keeps the finger down and each frame moves
/// it sideways by what the tree still has to travel to the lateral place <see cref="Aim"/> picks, so steering goes
/// through the touch service, the drag input and the corridor exactly as a player's would.
/// </summary>
internal sealed class LevelBot(ShippedGame game, Func<ShippedGame, float> aim)
{
    private Vector2 _finger;

    /// <summary>A player who takes every drop and the good opening of every saw gate.</summary>
    public static float Careful(ShippedGame g) => NextElementX(g, goodGate: true);

    /// <summary>A player who hugs the wall away from the next drop and rides into the bad opening.</summary>
    public static float Careless(ShippedGame g)
    {
        var z = g.Player.Transform.Position.Z;
        var gate = g.Level.FindAll<Sub_gate>().Where(s => s.Transform.Position.Z > z).OrderBy(s => s.Transform.Position.Z).FirstOrDefault();
        if (gate is not null && gate.Transform.Position.Z - z < 6f) return gate.isRightGateGood ? -0.8f : 0.8f;
        var drop = NextDrop(g);
        return drop is null ? 0f : (drop.Transform.Position.X > 0f ? -1f : 1f);
    }

    public Func<ShippedGame, float> Aim { get; } = aim;

    /// <summary>Starts the level with a press at the screen centre and rides until a verdict arrives; false if none came.</summary>
    public bool Play(float maxSeconds = 60f)
    {
        _finger = new Vector2(game.Engine.Screen.Width / 2f, game.Engine.Screen.Height / 2f);
        game.Host.Pointer.Press(_finger);
        var frames = (int)(maxSeconds / ShippedGame.Frame);
        for (var i = 0; i < frames; i++)
        {
            game.Host.Step();
            if (game.Game.statusGame is GameManager.StatusGame.Win or GameManager.StatusGame.Lost)
            {
                game.Host.Pointer.Release();
                game.Host.Step();
                return true;
            }
            Steer();
        }
        return false;
    }

    private void Steer()
    {
        var main = game.Player;
        var move = main.pl_MoveTurn;
        var control = main.pl_Control;
        if (move.isLockTurn)
        {
            // A gate holds the tree and drops whatever is dragged meanwhile.
            game.Host.Pointer.Step(new PointerSample(_finger, true));
            return;
        }
        // Offsets in drag units: where the tree ends up once the pending drag is spent, against where it should be.
        var need = (Aim(game) - main.pl_Mesh.Transform.LocalPosition.X) / move.widthWay;
        var pending = control.offsideLeftRight;
        var delta = need - pending;
        if (MathF.Abs(delta) * move.widthWay > 0.02f)
        {
            // A drag against the pending direction first drops what is pending and then counts from zero; when
            // less of the same direction is wanted, a hair's drag back drops it and the next frame adds the rest.
            var widths = pending != 0f && MathF.Sign(delta) != MathF.Sign(pending)
                ? (MathF.Sign(need) == MathF.Sign(delta) ? need : MathF.Sign(delta) * 1e-4f)
                : delta;
            var width = game.Engine.Screen.Width;
            var to = _finger.X + widths / control.ensitivityFactor * width;
            if (to < 0f || to > width)
            {
                // Lift the finger and put it down in the middle again rather than run off the screen.
                game.Host.Pointer.Release();
                game.Host.Step();
                _finger.X = width / 2f;
                game.Host.Pointer.Press(_finger);
                return;
            }
            _finger.X = to;
        }
        game.Host.Pointer.Step(new PointerSample(_finger, true));
    }

    private static Sub_waterDrop? NextDrop(ShippedGame g)
    {
        var z = g.Player.Transform.Position.Z;
        return g.Level.FindAll<Sub_waterDrop>()
            .Where(d => d.IsActiveAndEnabled && d.Transform.Position.Z > z + 0.2f)
            .OrderBy(d => d.Transform.Position.Z)
            .FirstOrDefault();
    }

    private static float NextElementX(ShippedGame g, bool goodGate)
    {
        var z = g.Player.Transform.Position.Z;
        var drop = NextDrop(g);
        var gate = g.Level.FindAll<Sub_gate>().Where(s => s.Transform.Position.Z > z).OrderBy(s => s.Transform.Position.Z).FirstOrDefault();
        if (gate is not null && (drop is null || gate.Transform.Position.Z < drop.Transform.Position.Z))
            return (gate.isRightGateGood == goodGate) ? gate.gateRight.LocalPosition.X : gate.gateLeft.LocalPosition.X;
        return drop?.Transform.Position.X ?? 0f;
    }
}
