using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>
/// The projectiles demo: pick a kind with the buttons and click to fire it from the gun at what is under the
/// pointer. Enemies and figures stand downrange with their counts on screen; when the last enemy falls, they all
/// stand up again (and the figures come back) after a moment. Every kind but the simple one is a
/// <see cref="BulletManager"/> of its own under its own sub-context; the simple kind glides past everything.
/// </summary>
public class ShootDemo : AbstractBehaviour, IUpdate, IStart, IOnChangeCountEnemy, IOnChangeCountFigur, IOnAllEnemysDie
{
    /// <summary>The enemy registry.</summary>
    [Inject] public IEnemyManager enemyManager = null!;

    /// <summary>The figure registry.</summary>
    [Inject] public IFigurManager figurManager = null!;

    /// <summary>Makes fresh figures.</summary>
    [Inject] public Container diContainer = null!;

    /// <summary>One manager per steered kind, index for index with the first buttons.</summary>
    public BulletManager[] bulletManagerS = [];

    /// <summary>The simple kind, picked by the button after the steered ones.</summary>
    public Bullet2Manager bullet2Manager = null!;

    /// <summary>The kind buttons: the steered kinds in order, then the simple one.</summary>
    public Button[] buttonS = [];

    /// <summary>Where shots start.</summary>
    public SceneObject GOB_gun = null!;

    /// <summary>The enemies, stood up again after the last falls.</summary>
    public GalleryEnemy[] enemyS = [];

    /// <summary>The figure a spot gets back once the enemies stand again.</summary>
    public SceneObject TemplateFigur = null!;

    /// <summary>Where the figures stand.</summary>
    public SceneObject[] figurSpotS = [];

    /// <summary>Seconds between the last enemy falling and everyone standing again.</summary>
    public float reviveDelay = 1.5f;

    /// <summary>How far beyond the clicked point shots aim.</summary>
    public float aimBeyond = 1.5f;

    /// <summary>Seconds a shot may stay out (an arrow stuck in a fallen enemy, a spent ball) before it is taken back.</summary>
    public float lifeShot = 4f;

    /// <summary>Shows the kind, the counts and the projectiles in flight.</summary>
    public Text status = null!;

    /// <summary>The picked kind.</summary>
    [NotSceneField] public int kind;

    /// <summary>Shots fired since the demo opened.</summary>
    [NotSceneField] public int countShot;

    /// <summary>The enemy count as last told.</summary>
    [NotSceneField] public int countEnemy = -1;

    /// <summary>The figure count as last told.</summary>
    [NotSceneField] public int countFigur = -1;

    /// <summary>Times the enemy count reached zero.</summary>
    [NotSceneField] public int countAllDown;

    /// <summary>The figures standing, one per spot.</summary>
    [NotSceneField] public SceneObject?[] figurS = [];

    private readonly Dictionary<AbstractBullet, float> outSince = [];
    private readonly List<AbstractBullet> scratch = [];
    private static readonly string[] KindNames = ["ONE", "TWO-PART", "SPARKS", "GRENADE", "ARROW", "SIMPLE"];
    private float reviveAt = -1f;
    private string shown = "";

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        figurS = new SceneObject?[figurSpotS.Length];
        for (var i = 0; i < buttonS.Length; i++)
        {
            var k = i;
            buttonS[i]?.OnClick.AddListener(() => Pick(k));
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnChangeCountEnemy>(enemyManager.OnChangeCountEnemy);
        Observe<IOnChangeCountFigur>(figurManager.OnChangeCountFigur);
        Observe<IOnAllEnemysDie>(enemyManager.OnAllEnemysDie);
    }

    /// <summary>The first frame: the counts of the targets that registered before this demo listened.</summary>
    public void Start()
    {
        countEnemy = enemyManager.GetCountEnemy();
        countFigur = figurManager.GetCountFigur();
        Pick(kind);
    }

    /// <summary>Picks kind <paramref name="index"/> (the steered kinds, then the simple one).</summary>
    public void Pick(int index)
    {
        kind = Math.Clamp(index, 0, bulletManagerS.Length);
        for (var i = 0; i < buttonS.Length; i++)
            if (buttonS[i]?.GetComponent<Image>() is { } image) image.Color = i == kind ? new Loam.Rendering.Color(1f, 0.72f, 0.2f) : new Loam.Rendering.Color(0.3f, 0.75f, 0.42f);
    }

    /// <summary>Fires the picked kind from the gun at the point under <paramref name="pixel"/>.</summary>
    public void FireAt(Vector2 pixel)
    {
        Vector3 to;
        if (GalleryPointer.Raycast(SceneObject, pixel, out var hit)) to = hit.Point;
        else if (GalleryPointer.RayAt(pixel) is { } ray) to = ray.GetPoint(20f);
        else return;
        var from = GOB_gun.Transform.Position;
        // Aim through the point: a shot that reaches its aim before it touches anything is spent (an arrow flies on
        // and meets nothing), so the aim lies a little beyond what was clicked.
        var through = to - from;
        if (through.LengthSquared() > 1e-6f) to += Vector3.Normalize(through) * aimBeyond;
        countShot++;
        if (kind < bulletManagerS.Length) bulletManagerS[kind].Shot(from, to, GOB_gun.Transform);
        else bullet2Manager.Shot(from, to);
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (figurS.Length > 0 && Array.TrueForAll(figurS, f => f is null) && countAllDown == 0 && reviveAt < 0f) PlaceFigures();
        var pointer = Engine.Pointer;
        if (pointer.Down && !GalleryPointer.OverUi(Engine, pointer.Position)) FireAt(pointer.Position);
        if (reviveAt >= 0f && Engine.Time.TimeF >= reviveAt)
        {
            reviveAt = -1f;
            foreach (var e in enemyS) e.Revive();
            PlaceFigures();
        }
        for (var i = 0; i < figurS.Length; i++)
            if (figurS[i] is { IsDestroyed: true }) figurS[i] = null;

        TakeBackOldShots();
        var flying = bullet2Manager.ListActivBullet2.Count;
        foreach (var m in bulletManagerS) flying += m.ListActivBullet.Count;
        var text = $"{KindNames[Math.Min(kind, KindNames.Length - 1)]}   enemies {Math.Max(0, countEnemy)}   figures {Math.Max(0, countFigur)}   in flight {flying}";
        if (status is not null && text != shown) status.Value = shown = text;
    }

    private void TakeBackOldShots()
    {
        var now = Engine.Time.TimeF;
        foreach (var m in bulletManagerS)
        {
            scratch.Clear();
            foreach (var b in m.ListActivBullet)
            {
                if (!outSince.TryGetValue(b, out var since)) outSince[b] = since = now;
                if (now - since >= lifeShot) scratch.Add(b);
            }
            foreach (var b in scratch)
            {
                outSince.Remove(b);
                m.DelBullet(b);
            }
        }
        // Shots the managers took back by themselves are forgotten, so a pooled shot out again counts afresh.
        scratch.Clear();
        foreach (var b in outSince.Keys)
        {
            var live = false;
            foreach (var m in bulletManagerS) live |= m.ListActivBullet.Contains(b);
            if (!live) scratch.Add(b);
        }
        foreach (var b in scratch) outSince.Remove(b);
    }

    private void PlaceFigures()
    {
        for (var i = 0; i < figurSpotS.Length; i++)
        {
            if (figurS[i] is { IsDestroyed: false }) continue;
            // Under this object, inside the game state, whose context holds the cube service the figures need.
            var f = diContainer.Instantiate(TemplateFigur, Transform);
            f.Transform.SetPositionAndRotation(figurSpotS[i].Transform.Position, figurSpotS[i].Transform.Rotation);
            figurS[i] = f;
        }
    }

    void IOnChangeCountEnemy.Do(int CountEnemy) => countEnemy = CountEnemy;

    void IOnChangeCountFigur.Do(int CountFigur) => countFigur = CountFigur;

    void IOnAllEnemysDie.Do()
    {
        countAllDown++;
        reviveAt = Engine.Time.TimeF + reviveDelay;
    }
}
