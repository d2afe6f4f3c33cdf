using System.Numerics;
using Bramble;
using Loam.Audio;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Graft;

/// <summary>
/// The level-complete and level-failed panels: on their verdict they name the level just played, push their own
/// state and drop the background and title in from above with an elastic settle; the button appears as soon as the
/// background has landed (the first swing of the settle), not after the whole settle has died away.
/// </summary>
public abstract class AbstractEndPanel : AbstractBehaviour, IStart
{
    /// <summary>Canvas units above its rest from which the background drops in, and its seconds.</summary>
    public const float BG_Rise = 100f, BG_Duration = 2f;

    /// <summary>Canvas units above its rest from which the title drops in, and its seconds.</summary>
    public const float Text_Rise = 150f, Text_Duration = 1.7f;

    /// <summary>Seconds after the verdict at which the button appears: the background's elastic drop has landed.</summary>
    public const float Button_At = 0.5f;

    [Inject] protected GameManager gameManager = null!;
    [Inject] protected ISceneStateManager sceneStateManager = null!;

    [NotSceneField] public SceneState StateWin = null!;

    public RectTransform RT_BG = null!;
    public RectTransform RT_TextWin = null!;
    public SceneObject GOB_Button = null!;
    public Text textLevel = null!;

    /// <summary>The verdict's sound (the fanfare, the loss), played as the panel comes in.</summary>
    public SoundClip? sound;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        StateWin = GetComponent<SceneState>()!;
    }

    public void Start() => GOB_Button.SetActive(false);

    /// <summary>The entrance, run once when the panel's verdict arrives.</summary>
    protected void Show(int nOldLevel)
    {
        textLevel.Value = UI_nLevel.Label(nOldLevel);
        sceneStateManager.Push(StateWin);
        Engine.Audio.Play(sound, AudioBus.Interface);
        SlideIn(RT_BG, BG_Rise, BG_Duration);
        Tween.Delay(Button_At, GOB_Button, static button => button.SetActive(true));
        SlideIn(RT_TextWin, Text_Rise, Text_Duration);
    }

    private static TweenHandle SlideIn(RectTransform rect, float rise, float duration)
    {
        var rest = rect.AnchoredPosition;
        return rect.TweenAnchorMove(rest, duration).From(rest + new Vector2(0, rise)).SetEase(Ease.OutElastic);
    }
}
