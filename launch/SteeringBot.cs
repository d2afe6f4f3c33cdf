using System.Numerics;
using Loam;
using Loam.Input;
using Loam.Scenes;

namespace Graft.Launch;

/// <summary>
/// A finger that plays the level: once the level shows it presses at the screen centre, and each frame it drags
/// sideways by what the tree still has to travel to the line it rides (<see cref="TrackLine"/>), through the touch
/// service and the corridor exactly as a player's finger would. It is the pointer of either host, so a ride it plays
/// headless plays the same in the window. Each new level scene is planned afresh when it shows.
/// </summary>
/// <remarks>
/// A player of skill P rides the careful line as read by a person (<see cref="Judgement"/>: elements seen off to the
/// side, some overlooked), reacts late (aims at the line behind the rider by its reaction time) and wobbles (a slowly
/// drifting steering error); all three grow as P falls, from none at P = 1. Its draws come from its own generator,
/// seeded from <paramref name="seed"/>, so that a seeded run rides the same way every time.
/// </remarks>
public sealed class SteeringBot(Engine engine, Autoplay style, int seed = 0) : IPointerSource
{
    /// <summary>Reaction time of the least skilled player, in seconds.</summary>
    public const float SlowestReaction = 0.4f;

    /// <summary>Steady wobble of the least skilled player, in lateral units (the corridor's wall is at 1).</summary>
    public const float WidestWobble = 0.3f;

    /// <summary>Error in placing an element, for the least skilled player, in lateral units.</summary>
    public const float WidestMisjudgement = 0.35f;

    /// <summary>Share of elements the least skilled player overlooks.</summary>
    public const float MostLapses = 0.3f;

    // A stream of its own: the bot's slips must not follow the level's own draws from the same run seed.
    private readonly Random _random = new(Loam.GlobalRandom.Scramble(seed, stream: 1));
    private float _wobble;

    private Scene? _level;
    private TrackLine? _line;
    private Vector2 _finger;
    private bool _pressNext;
    private GameManager? _game;
    private PL_Main? _player;

    public Autoplay Style { get; } = style;

    /// <summary>Seconds of play (engine time) when the ride of the current level began, or null before the first press.</summary>
    public double? PressedAt { get; private set; }

    /// <summary>Seconds of play when the verdict came, or null before it.</summary>
    public double? VerdictAt { get; private set; }

    public PointerSample Read()
    {
        var scene = engine.ActiveScene;
        if (scene != _level)
        {
            if (!GameRun.LevelShowing(engine)) return Up();
            _level = scene;
            _line = !Style.Careful ? TrackLine.Careless(scene!)
                : Clumsiness > 0f ? TrackLine.Careful(scene!, new Judgement(_random, WidestMisjudgement * Clumsiness, MostLapses * Clumsiness))
                : TrackLine.Careful(scene!);
            _wobble = 0f;
            PressedAt = VerdictAt = null;
            _pressNext = true;
            _game = null;
            _player = null;
        }
        var level = _level!;
        // Found once a level: a search of the whole scene every frame costs more than the steering.
        if (_game is not { IsDestroyed: false }) _game = level.FindFirst<GameManager>(includeInactive: true);
        if (_player is not { IsDestroyed: false }) _player = level.FindFirst<PL_Main>(includeInactive: true);
        var game = _game;
        var player = _player;
        if (game is null || player is null) return Up();
        if (game.statusGame is GameManager.StatusGame.Win or GameManager.StatusGame.Lost)
        {
            VerdictAt ??= engine.Time.RealtimeSinceStartup;
            return Up();
        }
        if (VerdictAt is not null) return Up(); // the next level is not planned until it shows
        if (_pressNext)
        {
            // The first press starts the ride; later ones put the finger back in the middle after it ran off an edge.
            _pressNext = false;
            _finger = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
            PressedAt ??= engine.Time.RealtimeSinceStartup;
            return new PointerSample(_finger, true);
        }
        var move = player.pl_MoveTurn;
        var control = player.pl_Control;
        // A gate holds the tree and drops whatever is dragged meanwhile.
        if (move.isLockTurn) return new PointerSample(_finger, true);
        // Offsets in drag units: where the tree ends up once the pending drag is spent, against where it should be.
        var need = (Aim() - player.pl_Mesh.Transform.LocalPosition.X) / move.widthWay;
        var pending = control.offsideLeftRight;
        var delta = need - pending;
        if (MathF.Abs(delta) * move.widthWay > 0.02f)
        {
            // A drag against the pending direction first drops what is pending and then counts from zero; when less
            // of the same direction is wanted, a hair's drag back drops it and the next frame adds the rest.
            var widths = pending != 0f && MathF.Sign(delta) != MathF.Sign(pending)
                ? (MathF.Sign(need) == MathF.Sign(delta) ? need : MathF.Sign(delta) * 1e-4f)
                : delta;
            var width = engine.Screen.Width;
            var to = _finger.X + widths / control.ensitivityFactor * width;
            if (to < 0f || to > width)
            {
                // Lift the finger and put it down in the middle again rather than run off the screen.
                _pressNext = true;
                return Up();
            }
            _finger.X = to;
        }
        return new PointerSample(_finger, true);
    }

    private PointerSample Up() => new(_finger, false);

    /// <summary>0 for a perfect player, 1 for the least skilled.</summary>
    private float Clumsiness => Style.Skill is { } p ? 1f - p : 0f;

    private float Aim()
    {
        var q = Clumsiness;
        if (q <= 0f) return _line!.Aim();
        // A late reaction steers for where the line was a moment ago; the wobble drifts back to zero over about half a second.
        var dt = engine.Time.UnscaledDeltaTime;
        _wobble += -_wobble * dt / 0.5f + WidestWobble * q * MathF.Sqrt(2f * dt / 0.5f) * Judgement.Gaussian(_random);
        var late = _line!.RiderSpeed * SlowestReaction * q;
        return Math.Clamp(_line!.Aim(TrackLine.Lead - late) + _wobble, -1f, 1f);
    }
}
