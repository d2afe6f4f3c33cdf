using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// The two-sided tap prompt. A tap on one side makes its marker vanish, come back two updates later (so that its
/// animation restarts) and vanish again after <see cref="Hide_acrossSec"/> seconds. The markers keep counting
/// whether the prompt is shown or not.
/// </summary>
public class OneTapUIManager : AbstractPromptManager<OneTapUIManager>, IStart, IOnUpdate
{
    /// <summary>Updates between a tap and the marker's return.</summary>
    public const int ShowAfterUpdates = 2;

    public SceneState StateOneTapUI = null!;

    [Inject] private ISceneState sceneState = null!;

    public SceneObject GOB_tapL = null!;
    public SceneObject GOB_tapR = null!;

    [ReadOnly, NotSceneField] public int Show_tapL_acrossUpdate;
    [ReadOnly, NotSceneField] public int Show_tapR_acrossUpdate;
    [ReadOnly, NotSceneField] public float isNeedHide_L_acrossSec = -1;
    [ReadOnly, NotSceneField] public float isNeedHide_R_acrossSec = -1;

    /// <summary>Seconds a returned marker stays visible.</summary>
    public const float Hide_acrossSec = 0.4f;

    protected override SceneState OverlayState => StateOneTapUI;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnUpdate>(sceneState.OnUpdate);
    }

    /// <summary>Both markers start hidden.</summary>
    public void Start()
    {
        GOB_tapL.SetActive(false);
        GOB_tapR.SetActive(false);
    }

    public void ShowTap() => ShowOverlay();

    public void HideTap() => HideOverlay();

    /// <summary>A tap on the left side.</summary>
    public void Tab_L()
    {
        GOB_tapL.SetActive(false);
        Show_tapL_acrossUpdate = ShowAfterUpdates;
        isNeedHide_L_acrossSec = -1;
    }

    /// <summary>A tap on the right side.</summary>
    public void Tab_R()
    {
        GOB_tapR.SetActive(false);
        Show_tapR_acrossUpdate = ShowAfterUpdates;
        isNeedHide_R_acrossSec = -1;
    }

    /// <summary>Hide timers first, left then right; then the show counters, left then right.</summary>
    public void Do(float timeDelta)
    {
        TapMarker.StepHide(ref isNeedHide_L_acrossSec, timeDelta, GOB_tapL);
        TapMarker.StepHide(ref isNeedHide_R_acrossSec, timeDelta, GOB_tapR);
        TapMarker.StepShow(ref Show_tapL_acrossUpdate, ref isNeedHide_L_acrossSec, Hide_acrossSec, GOB_tapL);
        TapMarker.StepShow(ref Show_tapR_acrossUpdate, ref isNeedHide_R_acrossSec, Hide_acrossSec, GOB_tapR);
    }
}
