using Loam.Injection;
using Loam.Tweening;
using Loam.UI;

namespace Bramble;

/// <summary>
/// Covers a scene change: the full-screen image fades in before the load and out after it. When a load begins
/// while another is still covered (the boot scene, reopened by an end-screen button, at once asks for the level),
/// the earlier load leaves the cover up and only the last one fades it out, so the scene in between never shows.
/// The fades run on unscaled time: a level restarted from the pause screen is covered while its clock stands still.
/// The music fades with the cover: silent while it covers, back to full as it clears. What is drawn over the cover
/// (the game's name, a caption, the progress bar) sits under <see cref="content"/> and fades with it; the bar's
/// fill follows the load's progress.
/// </summary>
public class LoadingScreen : AbstractBehaviour, IOnBeginSceneLoad, IOnEndSceneLoad, IOnSceneLoadProgress
{
    [Inject] private ISceneManager manager = null!;

    /// <summary>The full-screen cover; its colour's alpha is the cover.</summary>
    public Image image = null!;

    /// <summary>What is drawn over the cover; its alpha follows the cover's. Optional.</summary>
    public CanvasGroup? content;

    /// <summary>The progress bar's fill (a filled image); its fill amount is the load's progress. Optional.</summary>
    public Image? progressFill;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Audio.Music.Fade = 1f - image.Alpha;
        if (content is not null) content.Alpha = image.Alpha;
        Observe<IOnBeginSceneLoad>(manager.OnBeginSceneLoad);
        Observe<IOnEndSceneLoad>(manager.OnEndSceneLoad);
        Observe<IOnSceneLoadProgress>(manager.OnSceneLoadProgress);
    }

    Task IOnBeginSceneLoad.Do()
    {
        // A load that follows a covered one (the boot scene, then the level) goes on from the bar it left.
        if (progressFill is not null && image.Alpha <= 0f) progressFill.FillAmount = 0f;
        return Fade(1f);
    }

    void IOnSceneLoadProgress.Do(float progress)
    {
        if (progressFill is not null) progressFill.FillAmount = Math.Clamp(progress, 0f, 1f);
    }

    // The manager counts its loads, so a load that died before its end steps does not hold the cover up for good.
    Task IOnEndSceneLoad.Do()
    {
        if (progressFill is not null) progressFill.FillAmount = 1f;
        return manager.LoadsInProgress > 1 ? Task.CompletedTask : Fade(0f);
    }

    private Task Fade(float alpha)
    {
        // A fade still running (a fade-out cut short by a new load) would fight the new one over the alpha.
        Tween.Kill(this);
        return Tween.To(this, static s => s.image.Alpha, static (s, a) =>
        {
            s.image.Alpha = a;
            if (s.content is not null) s.content.Alpha = a;
            s.Engine.Audio.Music.Fade = 1f - a;
        }, alpha, 1f).SetUnscaled().AsTask();
    }
}
