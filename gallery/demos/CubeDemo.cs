using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>
/// The cubes demo: a cube waits in the hand; press to aim it along the ice (the hand turns toward the pointer) and
/// release to shoot it. A cube that runs into one of its own level merges with it into the next level, which hops
/// toward its nearest match; one that runs into a figure of its level takes it down and pays coins. RESET sets the
/// cubes and figures out again.
/// </summary>
public class CubeDemo : AbstractBehaviour, IUpdate, IOnCubeStopFar
{
    /// <summary>Makes, merges and pays for the cubes.</summary>
    [Inject] public ICubeManager cubeManager = null!;

    /// <summary>The figure registry.</summary>
    [Inject] public IFigurManager figurManager = null!;

    /// <summary>The coin balance.</summary>
    [Inject] public IDataMainManager dataMainManager = null!;

    /// <summary>Makes the figures.</summary>
    [Inject] public Container diContainer = null!;

    /// <summary>The cube service, read for the cubes it keeps.</summary>
    public CubeManager manager = null!;

    /// <summary>Where the next cube waits and what turns to aim it.</summary>
    public SceneObject GOB_hand = null!;

    /// <summary>The figure template, given its level per spot.</summary>
    public SceneObject TemplateFigur = null!;

    /// <summary>Where figures stand.</summary>
    public SceneObject[] figurSpotS = [];

    /// <summary>The level of the figure on each spot.</summary>
    public int[] figurLevelS = [];

    /// <summary>Where cubes wait on the ice.</summary>
    public SceneObject[] cubeSpotS = [];

    /// <summary>The level of the cube on each spot.</summary>
    public int[] cubeLevelS = [];

    /// <summary>Seconds after a shot before the next cube is in the hand.</summary>
    public float reloadTime = 0.5f;

    /// <summary>Shows the counts.</summary>
    public Text status = null!;

    /// <summary>Sets everything out again.</summary>
    public Button buttonReset = null!;

    /// <summary>The cube in the hand, if any.</summary>
    [NotSceneField] public AbstractCube? held;

    /// <summary>Shots since the demo opened.</summary>
    [NotSceneField] public int countShot;

    /// <summary>Cubes that came to rest far out.</summary>
    [NotSceneField] public int countStopFar;

    private readonly List<SceneObject> figurs = [];
    private readonly List<AbstractCube> scratch = [];
    private bool aiming;
    private float reloadAt;
    private string shown = "";

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        buttonReset?.OnClick.AddListener(ResetField);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnCubeStopFar>(cubeManager.OnCubeStopFar);
    }

    /// <summary>Takes every cube and figure away and sets the field out afresh.</summary>
    public void ResetField()
    {
        scratch.Clear();
        scratch.AddRange(manager.ListCube);
        foreach (var c in scratch) if (c != held) cubeManager.Del(c);
        foreach (var f in figurs)
            if (!f.IsDestroyed && f.GetComponent<IFigur>() is { } figur) figurManager.FigurDie(figur);
        figurs.Clear();
        for (var i = 0; i < cubeSpotS.Length; i++)
        {
            var cube = cubeManager.Creat(cubeLevelS[Math.Min(i, cubeLevelS.Length - 1)]);
            cube.Transform.SetPositionAndRotation(cubeSpotS[i].Transform.Position, cubeSpotS[i].Transform.Rotation);
        }
        for (var i = 0; i < figurSpotS.Length; i++)
        {
            var f = diContainer.Instantiate(TemplateFigur, Transform);
            f.GetComponent<Figur>()!.levelFigur = figurLevelS[Math.Min(i, figurLevelS.Length - 1)];
            f.Transform.SetPositionAndRotation(figurSpotS[i].Transform.Position, figurSpotS[i].Transform.Rotation);
            figurs.Add(f);
        }
    }

    /// <summary>Turns the hand toward the ground point under <paramref name="pixel"/>.</summary>
    public void AimAt(Vector2 pixel)
    {
        var hand = GOB_hand.Transform;
        if (GalleryPointer.OnGround(pixel, hand.Position.Y) is not { } point) return;
        var flat = new Vector3(point.X, hand.Position.Y, point.Z);
        if (Vector3.DistanceSquared(flat, hand.Position) > 0.01f) hand.LookAt(flat);
    }

    /// <summary>Shoots the cube in the hand along the hand's aim.</summary>
    public void Shoot()
    {
        if (held is null) return;
        held.GoForward();
        held = null;
        countShot++;
        reloadAt = Engine.Time.TimeF + reloadTime;
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (figurs.Count == 0 && manager.ListCube.Count == 0) ResetField();
        if (held is null && Engine.Time.TimeF >= reloadAt)
        {
            held = cubeManager.Creat(Bramble.Rand.Int(1, 3));
            held.InHold(GOB_hand.Transform);
            held.ShowSize(0.3f);
        }
        var pointer = Engine.Pointer;
        if (pointer.Down && !GalleryPointer.OverUi(Engine, pointer.Position)) aiming = true;
        if (aiming && (pointer.Held || pointer.Up)) AimAt(pointer.Position);
        if (aiming && pointer.Up)
        {
            aiming = false;
            Shoot();
        }
        // Cubes that slid off the ice are taken back.
        scratch.Clear();
        foreach (var c in manager.ListCube) if (c.Transform.Position.Y < -3f) scratch.Add(c);
        foreach (var c in scratch) cubeManager.Del(c);
        figurs.RemoveAll(f => f.IsDestroyed);

        var coins = dataMainManager.GetDataMain(DataMainPeremen.countCoin) is int n ? n : 0;
        var text = $"cubes {manager.ListCube.Count}   figures {figurManager.GetCountFigur()}   coins {coins}";
        if (status is not null && text != shown) status.Value = shown = text;
    }

    /// <inheritdoc/>
    public void Do() => countStopFar++;
}
