using System.Numerics;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Bramble;

/// <summary>
/// A pooled countdown dial: a green ring that fills, then a red symbol that shakes (index 0 spins), then nothing.
/// It is pooled, running or finished (hidden but still spawned); only <see cref="Hide_ClockTimer"/> gives it back.
/// </summary>
public class ClockTimer : AbstractBehaviour, IClockTimer, IPoolable<IMemoryPool>
{
    private static readonly Action<ClockTimer> BeginRed = static c => c.ShowRed();
    private static readonly Action<ClockTimer> Finish = static c => c.HideAll();

    /// <summary>Its own rectangle, fetched when created.</summary>
    [NotSceneField] public RectTransform myRectTransform = null!;

    /// <summary>The green ring's background.</summary>
    public SceneObject krugGreen = null!;

    /// <summary>The green ring's fill.</summary>
    public SceneObject krugGreenPolosa = null!;

    /// <summary>The red symbols: index 0 spins, the others shake.</summary>
    public SceneObject[] krugRedS = [];

    /// <summary>The fill image of <see cref="krugGreenPolosa"/>, fetched when created.</summary>
    [NotSceneField] public Image krugGreenPolosa_Image = null!;

    /// <summary>The dial's running animation.</summary>
    [NotSceneField] public Sequence mySequence;

    /// <summary>The pool that lent this dial out, while it is spawned.</summary>
    [NotSceneField] public IMemoryPool? pool;

    private int nSpritNow;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        myRectTransform = GetComponent<RectTransform>() ?? throw Missing($"a {nameof(RectTransform)} on its object");
        if (krugGreen is null) throw Missing(nameof(krugGreen));
        if (krugGreenPolosa is null) throw Missing(nameof(krugGreenPolosa));
        krugGreenPolosa_Image = krugGreenPolosa.GetComponent<Image>() ?? throw Missing($"an {nameof(Image)} on {nameof(krugGreenPolosa)}");
    }

    /// <summary>The despawn hook: forgets the pool.</summary>
    public void OnDespawned() => pool = null;

    /// <summary>The spawn hook: remembers where to go back.</summary>
    public void OnSpawned(IMemoryPool pool) => this.pool = pool;

    /// <inheritdoc/>
    public void Show_ClockTimer(Vector2 posCanvas, float procent1, float dur1, float procent2, float dur2, int nSprit)
    {
        var hasRed = procent2 < 1;
        if (hasRed && (uint)nSprit >= (uint)krugRedS.Length)
            throw new ArgumentOutOfRangeException(nameof(nSprit), nSprit, $"{nameof(ClockTimer)} on '{SceneObject.Path}' has {krugRedS.Length} red symbols.");
        myRectTransform.AnchoredPosition = posCanvas;
        mySequence.Kill();
        mySequence = Tween.Sequence();
        nSpritNow = nSprit;

        if (procent1 < 1)
        {
            krugGreen.SetActive(true);
            krugGreenPolosa.SetActive(true);
            foreach (var red in krugRedS) red.SetActive(false);
            krugGreenPolosa_Image.FillAmount = procent1;
            var fill = procent1 > 0 ? (1 - procent1) * dur1 : dur1;
            mySequence.Append(krugGreenPolosa_Image.TweenFillAmount(1f, fill).SetEase(Ease.Linear));
        }

        if (hasRed)
        {
            var symbol = krugRedS[nSprit].Transform;
            mySequence.AppendCallback(this, BeginRed);
            if (nSprit != 0)
            {
                var shake = procent2 > 0 ? (1 - procent2) * dur2 : dur2;
                mySequence.Append(symbol.TweenShakeScale(shake, new Vector3(0.2f), 10, 0f, false));
            }
            else
            {
                mySequence.Append(symbol.TweenLocalRotateBy(new Vector3(0, 0, 180), 0.3f).SetEase(Ease.Linear).SetLoops(50, LoopType.Restart));
            }
        }

        mySequence.AppendCallback(this, Finish);
    }

    /// <inheritdoc/>
    public void Hide_ClockTimer()
    {
        mySequence.Kill();
        pool?.Despawn(this);
    }

    private void ShowRed()
    {
        krugGreen.SetActive(false);
        krugGreenPolosa.SetActive(false);
        var red = krugRedS[nSpritNow];
        red.Transform.LocalScale = Vector3.One;
        red.SetActive(true);
    }

    private void HideAll()
    {
        krugGreen.SetActive(false);
        krugGreenPolosa.SetActive(false);
        // The last index asked for, valid or not when there was no red phase: only a real symbol is touched.
        if ((uint)nSpritNow < (uint)krugRedS.Length)
        {
            var red = krugRedS[nSpritNow];
            red.SetActive(false);
            red.Transform.LocalScale = Vector3.One;
        }
    }

    private InvalidOperationException Missing(string what) =>
        new($"{nameof(ClockTimer)} on '{SceneObject.Path}' needs {what}, set in the scene.");

    /// <summary>The factory type <see cref="ClockTimerFactory"/> binds.</summary>
    public class Factory : PoolFactory<ClockTimer>;
}
