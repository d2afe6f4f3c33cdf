using System.Globalization;
using System.Numerics;
using Bramble;
using Loam.Audio;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Graft;

/// <summary>
/// The verdict panel: a cheering word and an emoji drawn at random for the verdict (not for the score), the top
/// block dropping in, the button rising late, and on a win three stars pulsing one after another without end.
/// </summary>
public class UI_stateSmile : AbstractBehaviour, IOnGameWin, IOnGameLost
{
    /// <summary>Canvas units above its rest from which the top block drops in, and its seconds.</summary>
    public const float Top_Rise = 400f, Top_Duration = 1f;

    /// <summary>Canvas units below its rest from which the button rises, its seconds and its delay.</summary>
    public const float Button_Drop = 200f, Button_Duration = 0.5f, Button_Delay = 1.5f;

    /// <summary>The stars' pulse: peak scale, seconds each way, delay before the first.</summary>
    public const float Star_Scale = 1.3f, Star_Half = 0.5f, Star_Delay = 1.5f;

    [Inject] private GameManager gameManager = null!;
    [Inject] private ISceneStateManager sceneStateManager = null!;

    [NotSceneField] public SceneState StateSmile = null!;

    public RectTransform Modul_top_1 = null!;
    public Text TextMain_2 = null!;
    public Text SpriteMain_3 = null!;
    public SceneObject stars_4 = null!;
    public RectTransform ButtonWin_5 = null!;

    /// <summary>The pop of each star's first pulse on a win, a little higher for each star.</summary>
    public SoundClip? soundStar;

    /// <summary>Semitones each star's pop is above the one before.</summary>
    public float starPopStep = 2f;

    /// <summary>Stars popped on this win (the pulse repeats, the pops do not).</summary>
    [NotSceneField] public int starPops;

    [NotSceneField] public Sequence mySequence;
    [NotSceneField] public Transform star1 = null!;
    [NotSceneField] public Transform star2 = null!;
    [NotSceneField] public Transform star3 = null!;

    public static readonly string[] TextWin = ["Epic!", "Fabulous!", "Beautiful!", "Amazing!", "Incredible!", "Awesome!", "Marvelous!"];
    public static readonly string[] TextLost = ["Pretty Close!", "So Close!"];
    public static readonly int[] SpriteWin = [0, 1, 3, 4, 5, 6, 7, 8, 9, 11, 14];
    public static readonly int[] SpriteLost = [10, 15];

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        StateSmile = GetComponent<SceneState>()!;
        star1 = stars_4.Transform.GetChild(0);
        star2 = stars_4.Transform.GetChild(1);
        star3 = stars_4.Transform.GetChild(2);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnGameWin>(gameManager.OnGameWin);
        Observe<IOnGameLost>(gameManager.OnGameLost);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        mySequence.Kill();
        mySequence = default;
        base.OnDisable();
    }

    void IOnGameWin.Do(int nOldLevel)
    {
        Show(TextWin, SpriteWin);
        starPops = 0;
        mySequence = Tween.Sequence()
            .AppendCallback(this, PopStar).Append(star1.TweenScale(Star_Scale, Star_Half)).Append(star1.TweenScale(1f, Star_Half))
            .AppendCallback(this, PopStar).Append(star2.TweenScale(Star_Scale, Star_Half)).Append(star2.TweenScale(1f, Star_Half))
            .AppendCallback(this, PopStar).Append(star3.TweenScale(Star_Scale, Star_Half)).Append(star3.TweenScale(1f, Star_Half))
            .SetLoops(-1)
            .SetDelay(Star_Delay);
    }

    void IOnGameLost.Do(int nOldLevel)
    {
        Show(TextLost, SpriteLost);
        stars_4.SetActive(false);
    }

    private static readonly Action<UI_stateSmile> PopStar = static s =>
    {
        if (s.starPops >= 3) return;
        s.Engine.Audio.Play(s.soundStar, AudioBus.Interface, 1f, MathF.Pow(2f, s.starPops * s.starPopStep / 12f));
        s.starPops++;
    };

    private void Show(string[] words, int[] emoji)
    {
        TextMain_2.Value = words[Rand.Int(words.Length)];
        SpriteMain_3.Value = string.Format(CultureInfo.InvariantCulture, "<sprite={0}>", emoji[Rand.Int(emoji.Length)]);
        sceneStateManager.Push(StateSmile);
        var top = Modul_top_1.AnchoredPosition;
        Modul_top_1.TweenAnchorMove(top, Top_Duration).From(top + new Vector2(0, Top_Rise));
        var button = ButtonWin_5.AnchoredPosition;
        ButtonWin_5.TweenAnchorMove(button, Button_Duration).From(button - new Vector2(0, Button_Drop)).SetDelay(Button_Delay);
    }
}
