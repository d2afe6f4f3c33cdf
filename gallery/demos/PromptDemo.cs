using System.Numerics;
using Graft;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Gallery;

/// <summary>
/// The input prompts demo: one button per prompt of the game's tutorial layer; a button shows its prompt (hiding the
/// one shown before) and a second press hides it. Prompts that point at the 3D scene point at the two markers on the
/// stage; the tap prompts are tapped by the demo now and then, so their markers come and go.
/// </summary>
public class PromptDemo : Bramble.AbstractBehaviour, IUpdate
{
    /// <summary>The drag prompt.</summary>
    [Inject] public MoveUIManager moveUIManager = null!;

    /// <summary>The figure-eight prompt.</summary>
    [Inject] public Move8UIManager move8UIManager = null!;

    /// <summary>The tap prompt.</summary>
    [Inject] public TapUIManager tapUIManager = null!;

    /// <summary>The two-sided tap prompt.</summary>
    [Inject] public OneTapUIManager oneTapUIManager = null!;

    /// <summary>The many-marker tap prompt.</summary>
    [Inject] public TwoTapUIManager twoTapUIManager = null!;

    /// <summary>The tap-here prompt.</summary>
    [Inject] public TapTargetUIManager tapTargetUIManager = null!;

    /// <summary>The drag-there prompt.</summary>
    [Inject] public MoveTargetUIManager moveTargetUIManager = null!;

    /// <summary>The choose-one prompt.</summary>
    [Inject] public ChoiceUIManager choiceUIManager = null!;

    /// <summary>The buttons, in the order of <see cref="Toggle"/>.</summary>
    public Button[] buttonS = [];

    /// <summary>The stage markers the pointing prompts point at.</summary>
    public SceneObject GOB_pointA = null!, GOB_pointB = null!;

    /// <summary>The pictures of the choose-one prompt.</summary>
    public Sprite spriteA = null!, spriteB = null!;

    /// <summary>Seconds between the demo's taps on a shown tap prompt.</summary>
    public float tapEvery = 0.8f;

    /// <summary>Shows which prompt is up.</summary>
    public Text status = null!;

    /// <summary>The prompt shown (its index), or -1.</summary>
    [NotSceneField] public int shownIndex = -1;

    private static readonly string[] Names = ["MOVE", "EIGHT", "TAP", "SIDES", "RINGS", "HERE", "THERE", "CHOICE"];
    private float nextTap;
    private int taps;
    private string shown = "";

    /// <summary>How many prompts there are.</summary>
    public static int PromptCount => Names.Length;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        for (var i = 0; i < buttonS.Length; i++)
        {
            var k = i;
            buttonS[i]?.OnClick.AddListener(() => Toggle(k));
        }
    }

    /// <summary>True while prompt <paramref name="index"/> has its overlay up.</summary>
    public bool IsShown(int index) => index switch
    {
        0 => moveUIManager.isShow,
        1 => move8UIManager.isShow,
        2 => tapUIManager.isShow,
        3 => oneTapUIManager.isShow,
        4 => twoTapUIManager.isShow,
        5 => tapTargetUIManager.isShow,
        6 => moveTargetUIManager.isShow,
        7 => choiceUIManager.isShow,
        _ => false,
    };

    /// <summary>Shows prompt <paramref name="index"/> in place of the one up, or hides it when it is the one up.</summary>
    public void Toggle(int index)
    {
        var wasUp = IsShown(index);
        for (var i = 0; i < Names.Length; i++) Hide(i);
        shownIndex = -1;
        if (wasUp) return;
        var a = GOB_pointA.Transform.Position;
        var b = GOB_pointB.Transform.Position;
        switch (index)
        {
            case 0: moveUIManager.ShowMove(); break;
            case 1: move8UIManager.ShowMove(); break;
            case 2: tapUIManager.ShowTap(); break;
            case 3: oneTapUIManager.ShowTap(); break;
            case 4: twoTapUIManager.ShowTap(); break;
            case 5:
                tapTargetUIManager.ShowTap();
                tapTargetUIManager.Tab(a);
                break;
            case 6: moveTargetUIManager.ShowMove(a, b); break;
            case 7: choiceUIManager.ShowMove(a, b, spriteA, spriteB); break;
            default: return;
        }
        shownIndex = index;
    }

    private void Hide(int index)
    {
        switch (index)
        {
            case 0: moveUIManager.HideMove(); break;
            case 1: move8UIManager.HideMove(); break;
            case 2: tapUIManager.HideTap(); break;
            case 3: oneTapUIManager.HideTap(); break;
            case 4: twoTapUIManager.HideTap(); break;
            case 5: tapTargetUIManager.HideTap(); break;
            case 6: moveTargetUIManager.HideMove(); break;
            case 7: choiceUIManager.HideMove(); break;
        }
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (shownIndex < 0 && moveUIManager.isShow) shownIndex = 0;
        var now = Engine.Time.TimeF;
        if (now >= nextTap)
        {
            nextTap = now + tapEvery;
            taps++;
            if (shownIndex == 3)
            {
                if (taps % 2 == 0) oneTapUIManager.Tab_L();
                else oneTapUIManager.Tab_R();
            }
            if (shownIndex == 4) twoTapUIManager.Tab(taps % 3);
            if (shownIndex == 5) tapTargetUIManager.Tab(taps % 2 == 0 ? GOB_pointA.Transform.Position : GOB_pointB.Transform.Position);
        }
        var text = shownIndex >= 0 ? $"prompt: {Names[shownIndex]}   (press again to hide)" : "pick a prompt";
        if (status is not null && text != shown) status.Value = shown = text;
    }
}
