/*
 * Checks the order in which the canvas registry stacks root canvases, from the bottom layer to the
 * top. The first test builds a scene in which each sorting rule has to break a tie or override the
 * next one. The second reads the order, makes one change, reads it again and compares it with a
 * fresh sort by the registry's own comparison.
 */
using Loam.UI;

namespace Loam.Tests.UI;

public class CanvasRegistryTests
{
    [Fact]
    public void StackingIsRenderModeThenSortingOrderThenProjectSceneThenDepthFirstOrder()
    {
        var ui = new UiFixture();
        // The orders work against the render modes: camera has 50 and overlay -5, yet camera must
        // come first, since the mode is compared before the order.
        var overlay = ui.Canvas("overlay", sortingOrder: -5);
        var camera = ui.Canvas("camera", sortingOrder: 50);
        camera.RenderMode = RenderMode.ScreenSpaceCamera;
        var b = ui.Canvas("b", sortingOrder: 0);
        var holder = ui.Scene.CreateObject("holder");
        var a = ui.Scene.CreateObject("a", holder.Transform).AddComponent<Canvas>();
        ui.Scene.CreateObject("nested", a.Transform).AddComponent<Canvas>().SortingOrder = 99;
        // Made last, yet listed before b and a, which share its sorting order: the project scene
        // goes ahead of the running one.
        var kept = ui.Engine.ProjectScene.CreateObject("kept").AddComponent<Canvas>();

        var order = ui.Events.Canvases.Sorted().Select(c => c.Name).ToArray();
        // Camera canvases lie under every overlay; nested canvases are part of their root's layer.
        Assert.Equal(["camera", "overlay", "kept", "b", "a"], order);
        // All counts the nested canvas too, which Sorted leaves out as it is not a root.
        Assert.Equal(6, ui.Events.Canvases.All.Count);

        // A canvas drops out of the stacking both when its object is inactive and when the
        // component itself is disabled.
        a.SceneObject.SetActive(false);
        kept.Enabled = false;
        Assert.Equal(["camera", "overlay", "b"], ui.Events.Canvases.Sorted().Select(c => c.Name));
    }

    [Theory]
    [InlineData("sorting order")]
    [InlineData("render mode")]
    [InlineData("siblings reordered")]
    [InlineData("new root before")]
    [InlineData("reparented under another")]
    [InlineData("parent canvas disabled")]
    [InlineData("moved to the project scene")]
    public void TheKeptStackingFollowsEveryChangeThatReordersIt(string change)
    {
        var ui = new UiFixture();
        var holder = ui.Scene.CreateObject("holder");
        var first = ui.Scene.CreateObject("first", holder.Transform).AddComponent<Canvas>();
        var second = ui.Scene.CreateObject("second", holder.Transform).AddComponent<Canvas>();
        var top = ui.Canvas("top", sortingOrder: 3);
        ui.Scene.CreateObject("nested", top.Transform).AddComponent<Canvas>();
        var late = ui.Canvas("late");
        var registry = ui.Events.Canvases;
        // Reading the order before the change matters: it gives the registry a result to keep,
        // which the change then has to make out of date.
        var before = Names(registry.Sorted());
        switch (change)
        {
            case "sorting order": first.SortingOrder = 10; break;
            case "render mode": top.RenderMode = RenderMode.ScreenSpaceCamera; break;
            case "siblings reordered": second.Transform.SetSiblingIndex(0); break;
            case "new root before": ui.Engine.ProjectScene.CreateObject("early").AddComponent<Canvas>(); break;
            // Under top, first is no longer a root and leaves the list.
            case "reparented under another": first.Transform.SetParent(top.Transform, false); break;
            // With top disabled its nested canvas becomes a root and appears in its place.
            case "parent canvas disabled": top.Enabled = false; break;
            case "moved to the project scene": ui.Engine.KeepForRun(late.SceneObject); break;
        }
        var after = Names(registry.Sorted());
        // Guards the case itself: a change that left the order alone would let an outdated result
        // pass the comparison below.
        Assert.NotEqual(before, after);
        // What sorting the root canvases from scratch gives.
        var roots = registry.All.Where(c => c.IsRoot).ToList();
        roots.Sort(registry.Compare);
        Assert.Equal(Names(roots), after);
    }

    private static string Names(IEnumerable<Canvas> canvases) => string.Join(",", canvases.Select(c => c.Name));
}
