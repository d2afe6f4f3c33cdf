using Bramble;
using Loam.Injection;
using Loam.Scenes;

namespace Graft;

/// <summary>
/// The tap prompt over any number of markers: like <see cref="OneTapUIManager"/>, but the markers count only while
/// the prompt is shown, and a returned marker stays for <see cref="Hide_acrossSec"/> seconds.
/// </summary>
public class TwoTapUIManager : AbstractPromptManager<TwoTapUIManager>, IStart, IOnUpdate
{
    public SceneState StateOneTapUI = null!;

    [Inject] private ISceneState sceneState = null!;

    public SceneObject[] GOBs_tap = [];

    [ReadOnly, NotSceneField] public int[] Show_tap_acrossUpdate = [];
    [ReadOnly, NotSceneField] public float[] isNeedHide_acrossSec = [];
    [ReadOnly, NotSceneField] public int countGOBs;

    /// <summary>Seconds a returned marker stays visible.</summary>
    public const float Hide_acrossSec = 0.5f;

    protected override SceneState OverlayState => StateOneTapUI;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        countGOBs = GOBs_tap.Length;
        Show_tap_acrossUpdate = new int[countGOBs];
        isNeedHide_acrossSec = new float[countGOBs];
        Array.Fill(isNeedHide_acrossSec, -1f);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnUpdate>(sceneState.OnUpdate);
    }

    /// <summary>Every marker starts hidden.</summary>
    public void Start()
    {
        foreach (var marker in GOBs_tap) marker.SetActive(false);
    }

    public void ShowTap() => ShowOverlay();

    public void HideTap() => HideOverlay();

    /// <summary>A tap on marker <paramref name="nTab"/>.</summary>
    public void Tab(int nTab)
    {
        GOBs_tap[nTab].SetActive(false);
        Show_tap_acrossUpdate[nTab] = OneTapUIManager.ShowAfterUpdates;
        isNeedHide_acrossSec[nTab] = -1;
    }

    /// <summary>Hide timers first, then the show counters, each in marker order; nothing while hidden.</summary>
    public void Do(float timeDelta)
    {
        if (!isShow) return;
        for (var i = 0; i < countGOBs; i++) TapMarker.StepHide(ref isNeedHide_acrossSec[i], timeDelta, GOBs_tap[i]);
        for (var i = 0; i < countGOBs; i++) TapMarker.StepShow(ref Show_tap_acrossUpdate[i], ref isNeedHide_acrossSec[i], Hide_acrossSec, GOBs_tap[i]);
    }
}
