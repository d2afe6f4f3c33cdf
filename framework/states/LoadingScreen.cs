using Loam.Injection;
using Loam.Tweening;
using Loam.UI;

namespace Bramble;

/// <summary>
/// Covers a scene change: the full-screen image fades in before the load and out after it. When a load begins
/// while another is still covered (the boot scene, reopened by an end-screen button, at once asks for the level),
/// the earlier load leaves the cover up and only the last one fades it out, so the scene in between never shows.
/// The fades run on unscaled time: a level restarted from the pause screen is covered while its clock stands still.
/// The music fades with the cover: silent while it covers, back to full as it clears.
/// </summary>
public class LoadingScreen : AbstractBehaviour, IOnBeginSceneLoad, IOnEndSceneLoad
{
    [Inject] private ISceneManager manager = null!;

    /// <summary>The full-screen cover; its colour's alpha is the cover.</summary>
    public Image image = null!;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Audio.Music.Fade = 1f - image.Alpha;
        Observe<IOnBeginSceneLoad>(manager.OnBeginSceneLoad);
        Observe<IOnEndSceneLoad>(manager.OnEndSceneLoad);
    }

    Task IOnBeginSceneLoad.Do() => Fade(1f);

    // The manager counts its loads, so a load that died before its end steps does not hold the cover up for good.
    Task IOnEndSceneLoad.Do() => manager.LoadsInProgress > 1 ? Task.CompletedTask : Fade(0f);

    private Task Fade(float alpha)
    {
        // A fade still running (a fade-out cut short by a new load) would fight the new one over the alpha.
        Tween.Kill(image);
        return Tween.To(image, static i => i.Alpha, static (i, a) =>
        {
            i.Alpha = a;
            i.Engine.Audio.Music.Fade = 1f - a;
        }, alpha, 1f).SetUnscaled().AsTask();
    }
}
