using System.Numerics;
using Loam.Audio;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Bramble;

/// <summary>
/// A pooled coin image on the canvas of <see cref="WinCoinManager"/>. Canvas positions are its anchored position,
/// so the template anchors it at the bottom left of a parent that covers the canvas. It is pooled (inactive,
/// under <see cref="WinCoinFactory"/>) or flying, and every flight ends by giving it back.
/// </summary>
public class WinCoin : AbstractBehaviour, IWinCoin, IPoolable<IMemoryPool>
{
    private static readonly Action<WinCoin> Appear = static c => c.SceneObject.SetActive(true);
    private static readonly Action<WinCoin> Arrived = static c =>
    {
        c.Engine.Audio.Play(c.sound, AudioBus.Interface, c.soundVolume);
        c.pool?.Despawn(c);
    };

    /// <summary>The counter's tick as this coin reaches it (nothing when unset).</summary>
    public SoundClip? sound;

    /// <summary>The volume of <see cref="sound"/>.</summary>
    public float soundVolume = 1f;

    /// <summary>The timings and the counter's place.</summary>
    [Inject] public IWinCoinManager winCoinManager = null!;

    [NotSceneField] private RectTransform _rectTransform = null!;

    /// <summary>The pool that lent this coin out, while it flies.</summary>
    [NotSceneField] public IMemoryPool? pool;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _rectTransform = GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"{nameof(WinCoin)} on '{SceneObject.Path}' needs a {nameof(RectTransform)} on its object.");
    }

    /// <summary>The despawn hook: forgets the pool.</summary>
    public void OnDespawned() => pool = null;

    /// <summary>The spawn hook: remembers where to go back.</summary>
    public void OnSpawned(IMemoryPool pool) => this.pool = pool;

    /// <inheritdoc/>
    public void ShowGo(Vector2 posStartCanvas)
    {
        _rectTransform.AnchoredPosition = posStartCanvas;
        SceneObject.SetActive(false);
        var r = Rand.Float(winCoinManager.HieghtRect_2);
        var a = Rand.Int(360) * (MathF.PI / 180f);
        var scatter = posStartCanvas + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        Tween.Sequence()
            .AppendInterval(winCoinManager.TimeWait_1)
            .AppendCallback(this, Appear)
            .Append(_rectTransform.TweenAnchorMove(scatter, winCoinManager.TimeGo_2))
            .AppendInterval(winCoinManager.TimeWait_3)
            .Append(_rectTransform.TweenAnchorMove(winCoinManager.PosCanTarget_4, winCoinManager.TimeGo_4))
            .AppendCallback(this, Arrived);
    }

    /// <inheritdoc/>
    public void Target4_to_posCan(Vector2 posFinishCanvas, float TimeGo)
    {
        _rectTransform.AnchoredPosition = winCoinManager.PosCanTarget_4;
        _rectTransform.TweenAnchorMove(posFinishCanvas, TimeGo).OnComplete(this, Arrived);
    }

    /// <summary>The factory type <see cref="WinCoinFactory"/> binds.</summary>
    public class Factory : PoolFactory<WinCoin>;
}
