/*
 * Plays tween shortcuts of UI components on a headless engine advancing 0.1 s a frame, so the
 * expected values follow from frame counts. One test runs tweens of different lengths side by
 * side; the other ends them early, by destroying the component or killing by component.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;
using Loam.UI;

namespace Loam.Tests.Tweening;

public class UiTweenTests
{
    [Fact]
    public void ImageGroupSliderAndRectangleShortcutsReachTheirEnds()
    {
        var f = new TweenFixture();
        var o = f.Scene.CreateObject("panel");
        var rect = o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        var group = o.AddComponent<CanvasGroup>();
        var slider = f.Scene.CreateObject("bar").AddComponent<Slider>();
        var shown = new List<float>();
        slider.OnValueChanged.AddListener(shown.Add);

        image.Color = new Color(1, 0, 0, 1);
        image.TweenFade(0f, 1f).SetEase(Ease.Linear);
        image.FillAmount = 0.25f;
        image.TweenFillAmount(1f, 1f).SetEase(Ease.Linear);
        group.Alpha = 0f;
        group.TweenFade(1f, 0.5f);
        slider.TweenValue(0.8f, 2f).SetEase(Ease.Linear);
        rect.AnchoredPosition = new Vector2(0, 100);
        rect.TweenAnchorMove(Vector2.Zero, 2f).SetEase(Ease.OutElastic);

        // Five frames: the fill stands at 0.25 + 0.75 * 0.5 = 0.625, and the slider, a quarter of
        // the way to 0.8, has raised its event once a frame in steps of 0.04.
        f.Run(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        Assert.Equal(0.625f, image.FillAmount, 4);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0.2f, slider.Value, 4);
        Assert.Equal([0.04f, 0.08f, 0.12f, 0.16f, 0.2f], shown.Select(v => MathF.Round(v, 4)));

        // The fade to alpha 0 still has 0.5 s to go, as long as this tween lasts, so ending on
        // white needs this tween's alpha to win.
        image.TweenColor(Color.White, 0.5f);
        f.Run(1.5f);
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(0.8f, slider.Value);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void ATweenOfADestroyedComponentEndsAndKillByComponentFindsItsTweens()
    {
        var f = new TweenFixture();
        var group = f.Scene.CreateObject("g").AddComponent<CanvasGroup>();
        var fade = group.TweenFade(0f, 1f);
        var task = fade.AsTask();
        var image = f.Scene.CreateObject("i").AddComponent<Image>();
        image.TweenFade(0f, 1f);
        image.TweenFillAmount(0f, 1f);
        f.Frames(1);

        Scene.Destroy(group);
        f.Frames(2);
        // Three frames cover at most 0.3 s of the 1 s fade, so it was the destruction that ended
        // it and completed its task.
        Assert.False(fade.IsActive);
        Assert.True(task.IsCompleted);
        Assert.Equal(2, image.KillTweens());
    }
}
