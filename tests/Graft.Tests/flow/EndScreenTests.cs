/*
 * Runs a level to its end and checks what the player then sees: the win or lost panel, the verdict
 * panel with its stars, and the fireworks. Played brings the game to the point where Win or Lost
 * counts; each test then calls one of them and looks at the screens, some after stepping the host
 * by fixed times. Those times add up through a test, so changing one RunSeconds shifts the later
 * checks in it.
 */
using System.Numerics;
using Bramble;
using Loam.Particles;
using Loam.UI;

namespace Graft.Tests.flow;

public class EndScreenTests
{
    /// <summary>
    /// The level is stored before the first frames run, so that the game starts on it, and the
    /// touch comes last because Win and Lost do nothing until play has begun.
    /// </summary>
    private static GameFixture Played(int level)
    {
        var f = new GameFixture();
        f.Store(DataMainPeremen.nLevel, level);
        f.Host.Run(2);
        f.Touch();
        return f;
    }

    private static Vector2 Pos(GameFixture f, string path) => f.Get<RectTransform>(path).AnchoredPosition;

    [Fact]
    public void AWinNamesTheLevelJustWonAndDropsThePanelInBeforeItsButton()
    {
        using var f = Played(3);
        var state = f.Get<SceneState>("WinScreen");
        var button = f.Scene.Find("WinScreen/Button")!;
        Assert.False(button.ActiveSelf);
        Assert.Equal(0f, f.Get<CanvasGroup>("WinScreen").Alpha);

        f.Game.Win();
        Assert.Equal("Level 3", f.Get<Text>("WinScreen/LevelText").Value); // the store holds 4 already
        Assert.True(state.IsVisible);
        Assert.Equal(1f, f.Get<CanvasGroup>("WinScreen").Alpha);
        Assert.Equal(new Vector2(0, 400), Pos(f, "WinScreen/BG"));
        Assert.Equal(new Vector2(0, 650), Pos(f, "WinScreen/Title"));

        // The button comes once the drop has landed, not after the whole elastic settle.
        f.Host.RunSeconds(0.4f);
        Assert.False(button.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(button.ActiveSelf);
        // This makes 1.8 s since the win, when the title must rest at 500; the background gets
        // until 2.1 s to settle.
        f.Host.RunSeconds(1.2f);
        Assert.True(Vector2.Distance(new Vector2(0, 500), Pos(f, "WinScreen/Title")) < 1e-3f);
        f.Host.RunSeconds(0.3f);
        Assert.True(Vector2.Distance(new Vector2(0, 300), Pos(f, "WinScreen/BG")) < 1e-3f);
        Assert.False(f.Get<SceneState>("LostScreen").IsVisible);
        Assert.Equal("", f.Get<Text>("LostScreen/LevelText").Value);
    }

    [Fact]
    public void ALossShowsTheFailedPanelAndNeverTheStarsOrFireworks()
    {
        using var f = Played(8);
        f.Game.Lost();
        Assert.Equal("Level 8", f.Get<Text>("LostScreen/LevelText").Value);
        Assert.True(f.Get<SceneState>("LostScreen").IsVisible);
        Assert.False(f.Get<SceneState>("WinScreen").IsVisible);

        var smile = f.Get<UI_stateSmile>();
        Assert.Contains(smile.TextMain_2.Value, UI_stateSmile.TextLost);
        // The label holds a rich-text sprite tag, so each number in the list is wrapped in the
        // same tag before comparing.
        Assert.Contains(smile.SpriteMain_3.Value, UI_stateSmile.SpriteLost.Select(n => $"<sprite={n}>"));
        Assert.False(smile.stars_4.ActiveSelf);
        // Three seconds pass first so that fireworks started with a delay would be caught too.
        f.Host.RunSeconds(3);
        Assert.All(f.Get<SalutWin>().particleSystemS, ps => Assert.False(ps.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheVerdictPanelDrawsAWinWordAndEmojiAndPulsesTheStarsInTurn()
    {
        using var f = Played(2);
        var smile = f.Get<UI_stateSmile>();
        Assert.Same(f.Scene.Find("SmileScreen/Stars/Star2")!.Transform, smile.star2);
        f.Game.Win();

        Assert.True(f.Get<SceneState>("SmileScreen").IsVisible);
        Assert.Contains(smile.TextMain_2.Value, UI_stateSmile.TextWin);
        Assert.Contains(smile.SpriteMain_3.Value, UI_stateSmile.SpriteWin.Select(n => $"<sprite={n}>"));
        Assert.Equal(new Vector2(0, 1100), Pos(f, "SmileScreen/Top"));
        Assert.Equal(new Vector2(0, -800), Pos(f, "SmileScreen/Button")); // 200 below its rest, rising only after 1.5 s

        f.Host.RunSeconds(1.5f);
        Assert.True(Vector2.Distance(new Vector2(0, 700), Pos(f, "SmileScreen/Top")) < 1e-3f);
        Assert.Equal(1f, smile.star1.LocalScale.X, 3);
        Assert.Equal(-800f, Pos(f, "SmileScreen/Button").Y, 1);
        f.Host.RunSeconds(0.05f);
        // 50 ms into the rise the button has left -800 but is still far from -600; the wide range
        // leaves the easing curve free.
        Assert.InRange(Pos(f, "SmileScreen/Button").Y, -799f, -700f);

        f.Host.RunSeconds(0.45f); // 2.0 s: star 1 at its peak, the button at rest
        Assert.Equal(1.3f, smile.star1.LocalScale.X, 2);
        Assert.True(Vector2.Distance(new Vector2(0, -600), Pos(f, "SmileScreen/Button")) < 1e-3f);
        f.Host.RunSeconds(1f); // 3.0 s: star 2 at its peak, star 1 back
        Assert.Equal(1f, smile.star1.LocalScale.X, 2);
        Assert.Equal(1.3f, smile.star2.LocalScale.X, 2);
        // Peaks come one second apart, at 2 s for star 1 and 3 s for star 2, which puts star 3 at
        // 4 s. The loop therefore lasts 3 s, and star 1 peaks again at 2 + 3 = 5 s.
        f.Host.RunSeconds(2f); // 5.0 s: the loop is back at star 1
        Assert.Equal(1.3f, smile.star1.LocalScale.X, 2);
        Assert.Equal(1f, smile.star3.LocalScale.X, 2);

        smile.Enabled = false; // the pulse stops with the panel
        Assert.False(smile.mySequence.IsActive);
    }

    [Fact]
    public void AWinLightsTheFireworksInCollectionOrder()
    {
        using var f = Played(1);
        var salut = f.Get<SalutWin>();
        Assert.Equal(["Left", "Right"], salut.particleSystemS.Select(p => p.Name));
        // Checked before the win as well, so that the last check proves the win itself switched
        // them on.
        Assert.All(salut.particleSystemS, ps => Assert.False(ps.SceneObject.ActiveSelf));
        f.Game.Win();
        Assert.All(salut.particleSystemS, ps => Assert.True(ps.SceneObject.ActiveSelf && ps.IsPlaying));
    }
}
