using Bramble;
using Loam.UI;

namespace Graft.Tests.scenes;

/// <summary>The shipped loading screen: the game's name, the level about to be played and the loader's progress.</summary>
public sealed class LoadingScreenTests
{
    private static T Part<T>(ShippedGame g, string path) where T : class =>
        g.Engine.ProjectScene.Find("Project/LoadingScreen/" + path)!.GetComponent<T>()!;

    [Fact]
    public void TheCoverNamesTheGameAndTheNextLevelFillsItsBarAndFadesAway()
    {
        using var g = new ShippedGame(beforeBoot: d => d.SetDataMain(DataMainPeremen.nLevel, 4, false));
        var content = Part<CanvasGroup>(g, "Content");
        var fill = Part<Image>(g, "Content/Bar/Fill");
        g.Host.Step();
        Assert.Equal("GRAFT", Part<Text>(g, "Content/Name").Value);
        Assert.Equal("Level 4", Part<Text>(g, "Content/Level").Value);
        Assert.Equal(1f, content.Alpha);
        Assert.InRange(fill.FillAmount, 0f, 0.999f); // the level is still loading

        // The bar follows the load to its end; the words fade out with the cover, never ahead of it.
        var fills = new List<float>();
        Assert.True(g.Host.RunUntil(() =>
        {
            fills.Add(fill.FillAmount);
            Assert.Equal(g.Cover.Alpha, content.Alpha, 4);
            return g.Cover.Alpha <= 0f;
        }, 600));
        Assert.Equal(fills.Order(), fills);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(0f, content.Alpha);

        // A win moves the store on before its button loads: the next cover names the level that comes, with the bar
        // from empty again.
        g.Data.SetDataMain(DataMainPeremen.nLevel, 5, false);
        g.Engine.ProjectScene.FindFirst<ISceneManager>()!.LoadSceneAsync(0);
        Assert.True(g.Host.RunUntil(() => g.Cover.Alpha > 0.2f, 60), "the cover comes up");
        Assert.Equal("Level 5", Part<Text>(g, "Content/Level").Value);
        Assert.True(fill.FillAmount < 1f);
    }
}
