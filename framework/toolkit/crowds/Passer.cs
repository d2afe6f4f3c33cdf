using System.Numerics;
using Bramble;
using Loam.Animation;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;

/// <summary>
/// A passer-by: one of the scene's character models with drawn speeds and hand items, kept for the pooled
/// instance's whole life. A runner crosses from zone to zone, always to the current zone's friend farthest from the
/// player, and goes back to the pool at a last zone; a walker strolls between random points of its walking zone with
/// its items shown. The animator's integer parameters "Stand", "Walk", "WalkShit" and "Run" pick a variant of the
/// activity; the trigger "toBegin" sends it back to its first state when the passer is given back.
/// </summary>
public class Passer : AbstractPasser, IOnUpdate
{
    /// <summary>The item in the passer's right hand.</summary>
    public enum Bonus
    {
        not = 0,
        sword = 1,
        spear = 2,
        axe = 3,
    }

    /// <summary>What the passer is doing.</summary>
    public enum Doing
    {
        stand = 10,
        walk = 20,
        run = 30,
    }

    private const string HandLeft = "BN_Hip/BN_Spine01/BN_Spine02/BN_L_Shoulder/BN_L_UpperArm/BN_L_ForeArm/BN_L_Hand/ND_L_HandEnd";
    private const string HandRight = "BN_Hip/BN_Spine01/BN_Spine02/BN_R_Shoulder/BN_R_UpperArm/BN_R_ForeArm/BN_R_Hand/ND_R_HandEnd";

    private static readonly int ID_Stand = Animator.StringToHash("Stand");
    private static readonly int ID_Walk = Animator.StringToHash("Walk");
    private static readonly int ID_WalkShit = Animator.StringToHash("WalkShit");
    private static readonly int ID_Run = Animator.StringToHash("Run");
    private static readonly int ID_toBegin = Animator.StringToHash("toBegin");

    /// <summary>Lowest running speed, units per second.</summary>
    public float SPEED_RUN_MIN = 5f;

    /// <summary>Highest running speed.</summary>
    public float SPEED_RUN_MAX = 9f;

    /// <summary>This passer's running speed, drawn when it is made.</summary>
    [NotSceneField] public float SPEED_RUN;

    /// <summary>Lowest walking speed.</summary>
    public float SPEED_WALK_MIN = 1f;

    /// <summary>Highest walking speed.</summary>
    public float SPEED_WALK_MAX = 3f;

    /// <summary>This passer's walking speed, drawn when it is made.</summary>
    [NotSceneField] public float SPEED_WALK;

    /// <summary>The scene state whose frames move the passer.</summary>
    [Inject] public ISceneState sceneState = null!;

    /// <summary>Standing variants ("Stand" 1 to 4; 0 is the plain stand).</summary>
    public int COUNT_ANIM_STAND = 4;

    /// <summary>Walking variants.</summary>
    public int COUNT_ANIM_WALK = 1;

    /// <summary>Walking variants with the left-hand item.</summary>
    public int COUNT_ANIM_WALKSHIT = 1;

    /// <summary>Running variants.</summary>
    public int COUNT_ANIM_RUN = 6;

    /// <summary>The right-hand sword.</summary>
    public SceneObject? TemplateBonusSword;

    /// <summary>The right-hand spear.</summary>
    public SceneObject? TemplateBonusSpear;

    /// <summary>The right-hand axe.</summary>
    public SceneObject? TemplateBonusAxe;

    /// <summary>The left-hand item.</summary>
    public SceneObject? TemplateBonusShit;

    /// <summary>The right-hand item, if any.</summary>
    [NotSceneField] public SceneObject? Bonus1;

    /// <summary>The left-hand item, if any.</summary>
    [NotSceneField] public SceneObject? BonusShit;

    /// <summary>Which right-hand item.</summary>
    [NotSceneField] public Bonus bonus;

    /// <summary>Carries the left-hand item.</summary>
    [NotSceneField] public bool isBonusShit;

    /// <summary>Current activity.</summary>
    [NotSceneField] public Doing doing = Doing.stand;

    /// <summary>Moving as a runner.</summary>
    [NotSceneField] public bool isDoingRun;

    /// <summary>Moving as a walker.</summary>
    [NotSceneField] public bool isDoingWalk;

    /// <summary>The character models to choose from.</summary>
    public SceneObject[] ModelS = [];

    /// <summary>The chosen model's animator.</summary>
    [NotSceneField] public Animator? passer_animator;

    /// <summary>The running zone being headed for.</summary>
    [NotSceneField] public ZonaPasser? I_TO_ZonaPasser;

    /// <summary>The walking zone strolled in.</summary>
    [NotSceneField] public ZonaPasserWalk? I_ZonaPasserWalk;

    /// <summary>The current destination.</summary>
    [NotSceneField] public Vector3 pointFinish;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        var scene = SceneObject.Scene ?? throw new InvalidOperationException($"{nameof(Passer)} on '{SceneObject.Path}' is not in a scene.");
        SceneObject? model = null;
        if (ModelS.Length > 0)
        {
            model = scene.Instantiate(ModelS[Rand.Int(ModelS.Length)], Transform);
            model.Transform.LocalPosition = Vector3.Zero;
            passer_animator = model.GetComponentInChildren<Animator>(true);
        }
        SPEED_RUN = Rand.Float(SPEED_RUN_MIN, SPEED_RUN_MAX);
        SPEED_WALK = Rand.Float(SPEED_WALK_MIN, SPEED_WALK_MAX);
        bonus = (Bonus)Rand.Int(4);
        isBonusShit = Rand.Bool(50);

        var root = model ?? SceneObject;
        if (isBonusShit && TemplateBonusShit is not null)
        {
            BonusShit = scene.Instantiate(TemplateBonusShit, Hand(root, HandLeft));
            if (BonusShit.GetComponentInChildren<MeshRenderer>(true) is { } item && root.GetComponentInChildren<MeshRenderer>(true) is { } body)
                item.SharedMaterial = body.SharedMaterial;
        }
        var right = bonus switch
        {
            Bonus.sword => TemplateBonusSword,
            Bonus.spear => TemplateBonusSpear,
            Bonus.axe => TemplateBonusAxe,
            _ => null,
        };
        if (right is not null) Bonus1 = scene.Instantiate(right, Hand(root, HandRight));
        Bonus_Hide();
    }

    /// <summary>The hand node of the model, or the model itself for models without that skeleton.</summary>
    private static Transform Hand(SceneObject model, string path) => (model.Transform.Find(path) ?? model.Transform);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnUpdate>(sceneState.OnUpdate);
    }

    /// <summary>Shows the hand items it carries.</summary>
    public void Bonus_Show() => SetItems(true);

    /// <summary>Hides the hand items.</summary>
    public void Bonus_Hide() => SetItems(false);

    private void SetItems(bool on)
    {
        if (bonus is >= Bonus.sword and <= Bonus.axe) Bonus1?.SetActive(on);
        if (isBonusShit) BonusShit?.SetActive(on);
    }

    private static Vector3 RandomPoint(ZonaPasser zone) =>
        new(Rand.Float(zone.posMin.X, zone.posMax.X), 0, Rand.Float(zone.posMin.Z, zone.posMax.Z));

    private void Face(Vector3 point)
    {
        pointFinish = point;
        Transform.LookAt(point);
    }

    /// <inheritdoc/>
    public override void Run(ZonaPasser fromZP, ZonaPasser toZP)
    {
        I_TO_ZonaPasser = toZP;
        Transform.Position = RandomPoint(fromZP);
        Face(RandomPoint(toZP));
        doing = Doing.run;
        isDoingRun = true;
        Anim();
    }

    /// <inheritdoc/>
    public override void Walk(ZonaPasserWalk ZPW)
    {
        I_ZonaPasserWalk = ZPW;
        Transform.Position = ZPW.Get_RanPosMir();
        Face(ZPW.Get_RanPosMir());
        doing = Doing.walk;
        isDoingWalk = true;
        Anim();
        Bonus_Show();
    }

    /// <summary>Picks a random variant of the current activity on the animator.</summary>
    public void Anim()
    {
        if (passer_animator is null) return;
        switch (doing)
        {
            case Doing.run:
                passer_animator.SetInteger(ID_Run, Rand.Int(1, COUNT_ANIM_RUN + 1));
                break;
            case Doing.walk:
                if (isBonusShit) passer_animator.SetInteger(ID_WalkShit, Rand.Int(1, COUNT_ANIM_WALKSHIT + 1));
                else passer_animator.SetInteger(ID_Walk, Rand.Int(1, COUNT_ANIM_WALK + 1));
                break;
            case Doing.stand:
                passer_animator.SetInteger(ID_Stand, Rand.Int(0, COUNT_ANIM_STAND + 1));
                break;
        }
    }

    /// <summary>Moves toward the destination; a runner at it heads on or leaves at a last zone, a walker picks the next point.</summary>
    public void Do(float timeDelta)
    {
        if (isDoingRun)
        {
            if (!Step(SPEED_RUN * timeDelta, 0.2f)) return;
            var zone = I_TO_ZonaPasser!;
            // A zone whose friends all stand on the player has no next zone: such a crowd leaves like one at a last zone.
            if (zone.isZonaEnd || zone.Best_ZonaPasser is not { } next)
            {
                Dispose();
                return;
            }
            Face(RandomPoint(next));
            I_TO_ZonaPasser = next;
        }
        else if (isDoingWalk)
        {
            if (!Step(SPEED_WALK * timeDelta, 0.1f)) return;
            Face(I_ZonaPasserWalk!.Get_RanPosMir());
        }
    }

    /// <summary>Moves up to <paramref name="distance"/> toward the destination, never past it; true once within the arrival distance (squared).</summary>
    private bool Step(float distance, float arrivedSquared)
    {
        var p = Transform.Position;
        var to = pointFinish - p;
        var length = to.Length();
        p = length <= distance || length == 0f ? pointFinish : p + to * (distance / length);
        Transform.Position = p;
        return Vector3.DistanceSquared(p, pointFinish) < arrivedSquared;
    }

    /// <inheritdoc/>
    public override void Dispose()
    {
        isDoingRun = false;
        isDoingWalk = false;
        doing = Doing.stand;
        pointFinish = Vector3.Zero;
        I_TO_ZonaPasser = null;
        I_ZonaPasserWalk = null;
        Bonus_Hide();
        if (passer_animator is not null)
        {
            passer_animator.SetInteger(ID_Stand, 0);
            passer_animator.SetInteger(ID_Walk, 0);
            passer_animator.SetInteger(ID_Run, 0);
            passer_animator.SetTrigger(ID_toBegin);
        }
        base.Dispose();
    }
}
