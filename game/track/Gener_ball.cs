using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// A ball field: on its first frame it fills a rectangle of the track with balls in two or three lanes of different
/// colours, exactly one of them in the level's target ball colour. Balls are made through the container so that their
/// injected fields are filled; after that the field has no further role.
/// </summary>
public class Gener_ball : AbstractBehaviour, IStart
{
    /// <summary>The lane layout of a field.</summary>
    public enum Type_Gener_ball
    {
        /// <summary>Two or three lanes, drawn per field.</summary>
        random = 0,

        /// <summary>Two lanes.</summary>
        cell2 = 1,

        /// <summary>Three lanes.</summary>
        cell3 = 2,
    }

    [Inject] public LevelManager levelManager = null!;
    [Inject] public GammaManager gammaManager = null!;

    /// <summary>Makes the balls, so that their own injected fields are filled.</summary>
    [Inject] public Container diContainer = null!;

    /// <summary>The ball element to copy.</summary>
    public SceneObject pref_ball = null!;

    /// <summary>The nominal number of balls in the field (each lane makes one fewer than its share).</summary>
    [FieldRange(0, 10_000)] public int countBall = 60;

    /// <summary>Half the depth of the field along the track (local z).</summary>
    public float maxZ = 3f;

    /// <summary>The lane layout.</summary>
    public Type_Gener_ball type_Gener_Ball = Type_Gener_ball.random;

    /// <summary>Lays out the lanes and fills each with balls of its colour.</summary>
    public void Start()
    {
        var t = levelManager.Get_nGammaBall();
        var threeLanes = type_Gener_Ball == Type_Gener_ball.cell3 || (type_Gener_Ball == Type_Gener_ball.random && !Rand.Bool(50));
        if (threeLanes)
        {
            int left, middle, right;
            if (Rand.Int(3) != 0)
            {
                var coin = Rand.Bool(50);
                left = gammaManager.Get_nGammaRandom(t);
                var o = gammaManager.Get_nGammaRandom(t);
                (middle, right) = coin ? (t, o) : (o, t);
            }
            else
            {
                left = t;
                middle = gammaManager.Get_nGammaRandom(t);
                right = gammaManager.Get_nGammaRandom(t);
            }
            var lane = countBall / 3;
            CREATE_ball(lane, -1.35f, -0.57f, left);
            CREATE_ball(lane, -0.37f, 0.37f, middle);
            CREATE_ball(lane, 0.57f, 1.35f, right);
        }
        else
        {
            var coin = Rand.Bool(50);
            var o = gammaManager.Get_nGammaRandom(t);
            var (left, right) = coin ? (t, o) : (o, t);
            var lane = countBall / 2;
            CREATE_ball(lane, -1.35f, -0.15f, left);
            CREATE_ball(lane, 0.15f, 1.35f, right);
        }
    }

    private void CREATE_ball(int countBall, float offSettLEFT, float offSettRIGHT, int nGamma)
    {
        // One fewer than the count: a lane of 20 makes 19 balls, and a lane below 2 makes none.
        for (var i = 1; i < countBall; i++)
        {
            var ball = diContainer.Instantiate(pref_ball, Transform);
            ball.Transform.LocalPosition = new System.Numerics.Vector3(Rand.Float(offSettLEFT, offSettRIGHT), 0, Rand.Float(-maxZ, maxZ));
            ball.GetComponent<Sub_ball>()!.Init(nGamma);
        }
    }
}
