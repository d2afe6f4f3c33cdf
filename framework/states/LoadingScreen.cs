using Loam.Injection;
using Loam.Tweening;
using Loam.UI;

namespace Bramble;

/// <summary>Covers a scene change: the full-screen image fades in before the load and out after it.</summary>
public class LoadingScreen : AbstractBehaviour, IOnBeginSceneLoad, IOnEndSceneLoad
{
    [Inject] private ISceneManager manager = null!;

    /// <summary>The full-screen cover; its colour's alpha is the cover.</summary>
    public Image image = null!;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnBeginSceneLoad>(manager.OnBeginSceneLoad);
        Observe<IOnEndSceneLoad>(manager.OnEndSceneLoad);
    }

    Task IOnBeginSceneLoad.Do() => Fade(1f);

    Task IOnEndSceneLoad.Do() => Fade(0f);

    private Task Fade(float alpha) => Tween.To(image, static i => i.Alpha, static (i, a) => i.Alpha = a, alpha, 1f).AsTask();
}
