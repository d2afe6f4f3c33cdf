using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>
/// The figure-eight hand: while shown it runs along a lying eight of 2 × <see cref="w"/> by <see cref="h"/> canvas
/// units on its state's frames (scaled time), one loop every 2π / <see cref="speed"/> seconds. The phase carries on
/// where it stopped when the hand is shown again.
/// </summary>
public class HandInfinity : AbstractBehaviour, IStart, IOnUpdate
{
    [Inject] public ISceneState sceneState = null!;

    public float speed = 3f;
    public float h = 76.5f;
    public float w = 101f;

    /// <summary>The moving hand.</summary>
    public RectTransform RT_hand = null!;

    [ReadOnly, NotSceneField] public bool isShow;

    /// <summary>The phase; never reset.</summary>
    [ReadOnly, NotSceneField] public float t;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnUpdate>(sceneState.OnUpdate);
    }

    /// <summary>Starts hidden, unless it was shown before its first frame.</summary>
    public void Start()
    {
        if (!isShow) SceneObject.SetActive(false);
    }

    public void ShowInfinity()
    {
        if (isShow) return;
        isShow = true;
        SceneObject.SetActive(true);
    }

    public void HideInfinity()
    {
        if (!isShow) return;
        isShow = false;
        SceneObject.SetActive(false);
    }

    void IOnUpdate.Do(float timeDelta)
    {
        t += timeDelta * speed;
        RT_hand.AnchoredPosition = new Vector2(MathF.Cos(t) * w, MathF.Sin(2 * t) * 0.5f * h);
    }
}
