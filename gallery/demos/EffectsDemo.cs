using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>
/// The effects demo: one button per pooled effect, floating text, coin burst, countdown clock, colour group, splash
/// and debris. Everything shows on the stage in front of the camera and goes back to its pool by itself, except the
/// effects that wait for their caller (balloon, prize, a magic burst not yet scaled), which HIDE gives back.
/// </summary>
public class EffectsDemo : AbstractBehaviour, IUpdate
{
    /// <summary>The level effect kinds (splash and toxic puff).</summary>
    [Inject] public IEffectManager effectManager = null!;

    /// <summary>Balloons that stay.</summary>
    [Inject("Balloon")] public AbstractEffect.Factory balloonFactory = null!;

    /// <summary>Balloons that rise.</summary>
    [Inject("BalloonUp")] public AbstractEffect.Factory balloonUpFactory = null!;

    /// <summary>Turning prizes.</summary>
    [Inject("CanEat")] public AbstractEffect.Factory canEatFactory = null!;

    /// <summary>Shots flying away.</summary>
    [Inject("Pulj")] public AbstractEffect.Factory puljFactory = null!;

    /// <summary>Sparkle bursts.</summary>
    [Inject("Magic")] public AbstractEffect.Factory magicFactory = null!;

    /// <summary>Floating texts.</summary>
    [Inject] public ITextManager textManager = null!;

    /// <summary>Coin bursts.</summary>
    [Inject] public IWinCoinManager winCoinManager = null!;

    /// <summary>Countdown dials.</summary>
    [Inject] public IClockTimerManager clockTimerManager = null!;

    /// <summary>The colour group.</summary>
    [Inject] public IColorManager colorManager = null!;

    /// <summary>Splash decals.</summary>
    [Inject] public IKljksaManager kljksaManager = null!;

    /// <summary>Debris.</summary>
    [Inject] public IDeadManager deadManager = null!;

    /// <summary>The coin balance the bursts pay into.</summary>
    [Inject] public IDataMainManager dataMainManager = null!;

    /// <summary>The buttons, in the order of <see cref="Act"/>.</summary>
    public Button[] buttonS = [];

    /// <summary>The middle of the stage the effects show on.</summary>
    public SceneObject GOB_stage = null!;

    /// <summary>The materials a rising balloon may take.</summary>
    public Loam.Rendering.Material[] balloonMaterialS = [];

    /// <summary>Seconds a dial runs before the demo hides it.</summary>
    public float clockLife = 5f;

    /// <summary>Shows what was last done.</summary>
    public Text status = null!;

    /// <summary>Actions done since the demo opened.</summary>
    [NotSceneField] public int countAct;

    /// <summary>The effects waiting for their caller.</summary>
    [NotSceneField] public readonly List<AbstractEffect> staying = [];

    private readonly List<(IClockTimer clock, float until)> clocks = [];
    private static readonly string[] Names =
        ["DROP", "TOXIC", "BALLOON", "RISE", "PRIZE", "SHOT", "MAGIC", "HIDE", "TEXT", "EMOJI", "COINS", "CLOCK", "COLOURS", "SPLASH", "DEBRIS"];
    private string last = "";
    private string shown = "";

    /// <summary>How many actions there are.</summary>
    public static int ActionCount => Names.Length;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        for (var i = 0; i < buttonS.Length; i++)
        {
            var k = i;
            buttonS[i]?.OnClick.AddListener(() => Act(k));
        }
    }

    private Vector3 Spot()
    {
        var c = GOB_stage.Transform.Position;
        return c + new Vector3(Bramble.Rand.Float(-1.4f, 1.4f), 0f, Bramble.Rand.Float(-0.8f, 0.8f));
    }

    /// <summary>Does action <paramref name="index"/> (the buttons' order).</summary>
    public void Act(int index)
    {
        var p = Spot();
        switch (index)
        {
            case 0: effectManager.Show(TypeEffect.DropWater, p + new Vector3(0, 0.5f, 0)); break;
            case 1: effectManager.Show(TypeEffect.Toxic, p); break;
            case 2: staying.Add(Show(balloonFactory, p + new Vector3(0, 0.4f, 0))); break;
            case 3:
                var up = (Effect_balloonUp)balloonUpFactory.Create();
                if (balloonMaterialS.Length > 0) up.SetMat(balloonMaterialS[Bramble.Rand.Int(balloonMaterialS.Length)]);
                up.Show(p);
                break;
            case 4:
                var prize = (Effect_CanEat)Show(canEatFactory, p);
                prize.Go_NewScale(1f);
                staying.Add(prize);
                break;
            case 5: Show(puljFactory, p + new Vector3(0, 0.5f, 1f)); break;
            case 6: ((Effect_magic)Show(magicFactory, p + new Vector3(0, 0.5f, 0))).Go_NewScale(1.5f); break;
            case 7:
                foreach (var e in staying) e.Hide();
                staying.Clear();
                break;
            case 8: textManager.Creat(GOB_stage.Transform, p + new Vector3(0, 0.8f, 0), "+10"); break;
            case 9: textManager.Creat(GOB_stage.Transform, p + new Vector3(0, 0.8f, 0), "<sprite=3> NICE <sprite=6>"); break;
            case 10: winCoinManager.ShowWinCoin(p, 5, () => dataMainManager.PlusDataMain(DataMainPeremen.countCoin, 5, true)); break;
            case 11: clocks.Add((clockTimerManager.Show_ClockTimer(p + new Vector3(0, 1f, 0), 0f, 3f, 0f, 2f, Bramble.Rand.Int(3)), Engine.Time.TimeF + clockLife)); break;
            case 12: colorManager.Set_RandomMaterial(); break;
            case 13: kljksaManager.Creat(p, new Vector3(1.2f), new Vector3(Bramble.Rand.Float(0f, 1f), Bramble.Rand.Float(0.3f, 1f), Bramble.Rand.Float(0f, 1f))); break;
            case 14:
                for (var i = 0; i < 6; i++)
                    deadManager.Creat(p + new Vector3(0, 0.3f, 0), new Vector3(Bramble.Rand.Float(-1f, 1f), 1.5f, Bramble.Rand.Float(-1f, 1f)));
                break;
            default: return;
        }
        countAct++;
        last = Names[index];
    }

    private static AbstractEffect Show(AbstractEffect.Factory factory, Vector3 at)
    {
        var e = factory.Create();
        e.Show(at);
        return e;
    }

    /// <inheritdoc/>
    public void Update()
    {
        var now = Engine.Time.TimeF;
        for (var i = clocks.Count - 1; i >= 0; i--)
        {
            if (clocks[i].until > now) continue;
            clocks[i].clock.Hide_ClockTimer();
            clocks.RemoveAt(i);
        }
        var coins = dataMainManager.GetDataMain(DataMainPeremen.countCoin) is int n ? n : 0;
        var text = $"{(last.Length > 0 ? last : "pick an effect")}   waiting {staying.Count}   coins {coins}";
        if (status is not null && text != shown) status.Value = shown = text;
    }
}
