using System.Globalization;
using System.Numerics;
using Loam;
using Loam.Input;
using Loam.Scenes;

namespace Graft.Playtest;

/// <summary>
/// A finger for the window: it presses at the screen centre once the level shows and each frame drags sideways by
/// what the tree still has to travel to its aim, through the touch service and the corridor as a player's would.
/// Careful aims at the next drop and the good opening of the next saw gate; careless hugs the wall away from the
/// next drop and rides into the bad opening. It orders elements by world z, so it steers well on straight roads
/// such as level 1's.
/// </summary>
internal sealed class SteeringBot(Engine engine, bool careful) : IPointerSource
{
    private const double PressAt = 2.5;
    private Vector2 _finger;
    private bool _down;
    private bool _lifted;

    /// <summary>When the ride began and how it ended.</summary>
    public string Log { get; private set; } = "";

    public PointerSample Read()
    {
        var now = engine.Time.RealtimeSinceStartup;
        var scene = engine.ActiveScene;
        if (now < PressAt || scene is not { BuildIndex: > 0 }) return new PointerSample(_finger, false);
        var game = scene.FindFirst<GameManager>(includeInactive: true);
        var player = scene.FindFirst<PL_Main>(includeInactive: true);
        if (game is null || player is null) return new PointerSample(_finger, false);
        if (game.statusGame is GameManager.StatusGame.Win or GameManager.StatusGame.Lost)
        {
            if (!Log.Contains("ended", StringComparison.Ordinal)) Log += string.Create(CultureInfo.InvariantCulture, $" ended {game.statusGame} at {now:0.0} s");
            return Lift();
        }
        if (!_down)
        {
            // A finger lifted at the screen edge stays up for one frame, then comes down in the middle again.
            if (_lifted)
            {
                _lifted = false;
                return new PointerSample(_finger, false);
            }
            _finger = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
            _down = true;
            if (Log.Length == 0) Log = string.Create(CultureInfo.InvariantCulture, $"pressed at {now:0.0} s");
            return new PointerSample(_finger, true, true, false);
        }
        var move = player.pl_MoveTurn;
        var control = player.pl_Control;
        if (move.isLockTurn) return new PointerSample(_finger, true); // a gate holds the tree
        var need = (Aim(scene, player) - player.pl_Mesh.Transform.LocalPosition.X) / move.widthWay;
        var pending = control.offsideLeftRight;
        var delta = need - pending;
        if (MathF.Abs(delta) * move.widthWay > 0.02f)
        {
            // A drag against the pending direction first drops what is pending, then counts from zero.
            var widths = pending != 0f && MathF.Sign(delta) != MathF.Sign(pending)
                ? (MathF.Sign(need) == MathF.Sign(delta) ? need : MathF.Sign(delta) * 1e-4f)
                : delta;
            var width = engine.Screen.Width;
            var to = _finger.X + widths / control.ensitivityFactor * width;
            if (to < 0f || to > width)
            {
                _lifted = true;
                return Lift();
            }
            _finger.X = to;
        }
        return new PointerSample(_finger, true);
    }

    private PointerSample Lift()
    {
        if (!_down) return new PointerSample(_finger, false);
        _down = false;
        return new PointerSample(_finger, false, false, true);
    }

    private float Aim(Scene scene, PL_Main player)
    {
        var z = player.Transform.Position.Z;
        var drop = scene.FindAll<Sub_waterDrop>().Where(d => d.IsActiveAndEnabled && d.Transform.Position.Z > z + 0.2f).OrderBy(d => d.Transform.Position.Z).FirstOrDefault();
        var gate = scene.FindAll<Sub_gate>().Where(g => g.Transform.Position.Z > z).OrderBy(g => g.Transform.Position.Z).FirstOrDefault();
        if (careful)
        {
            if (gate is not null && (drop is null || gate.Transform.Position.Z < drop.Transform.Position.Z))
                return gate.isRightGateGood ? gate.gateRight.LocalPosition.X : gate.gateLeft.LocalPosition.X;
            return drop?.Transform.Position.X ?? 0f;
        }
        if (gate is not null && gate.Transform.Position.Z - z < 6f) return gate.isRightGateGood ? -0.8f : 0.8f;
        return drop is null ? 0f : (drop.Transform.Position.X > 0f ? -1f : 1f);
    }
}
