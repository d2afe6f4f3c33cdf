/*
 * Checks that the prompts scene shows at most one prompt at a time, first by toggling them by hand
 * and then by watching the script go through them.
 */
namespace Graft.Gallery.Tests.demos;

public class PromptDemoTests
{
    [Fact]
    public void EachButtonShowsItsPromptInPlaceOfTheOneUpAndASecondPressHidesIt()
    {
        var g = new GalleryFixture("prompts", playScript: false);
        var d = g.Find<PromptDemo>();
        Assert.True(d.IsShown(0), "the drag prompt opens the demo, as it opens every level");
        // Starts at 1 because prompt 0 is already up, and toggling it would hide it.
        for (var i = 1; i < PromptDemo.PromptCount; i++)
        {
            d.Toggle(i);
            g.Run(0.5f);
            // Checks all prompts, so the previous one must have gone as well.
            for (var j = 0; j < PromptDemo.PromptCount; j++) Assert.Equal(j == i, d.IsShown(j));
        }
        // The loop left this prompt up, so this is its second press.
        d.Toggle(PromptDemo.PromptCount - 1);
        g.Host.Step();
        Assert.All(Enumerable.Range(0, PromptDemo.PromptCount), j => Assert.False(d.IsShown(j)));
    }

    [Fact]
    public void TheScriptGoesThroughThePromptsOnTheirButtons()
    {
        var g = new GalleryFixture("prompts");
        var d = g.Find<PromptDemo>();
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            g.Host.Step();
            // A negative index means that no prompt is up.
            if (d.shownIndex >= 0) seen.Add(d.shownIndex);
        }
        Assert.Equal(PromptDemo.PromptCount, seen.Count);
    }
}
