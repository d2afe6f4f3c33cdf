using Loam.UI;

namespace Loam.Tests.UI;

public class CanvasRegistryTests
{
    [Fact]
    public void StackingIsRenderModeThenSortingOrderThenProjectSceneThenDepthFirstOrder()
    {
        var ui = new UiFixture();
        var overlay = ui.Canvas("overlay", sortingOrder: -5);
        var camera = ui.Canvas("camera", sortingOrder: 50);
        camera.RenderMode = RenderMode.ScreenSpaceCamera;
        var b = ui.Canvas("b", sortingOrder: 0);
        var holder = ui.Scene.CreateObject("holder");
        var a = ui.Scene.CreateObject("a", holder.Transform).AddComponent<Canvas>();
        ui.Scene.CreateObject("nested", a.Transform).AddComponent<Canvas>().SortingOrder = 99;
        var kept = ui.Engine.ProjectScene.CreateObject("kept").AddComponent<Canvas>();

        var order = ui.Events.Canvases.Sorted().Select(c => c.Name).ToArray();
        // Camera canvases lie under every overlay; nested canvases are part of their root's layer.
        Assert.Equal(["camera", "overlay", "kept", "b", "a"], order);
        Assert.Equal(6, ui.Events.Canvases.All.Count);

        a.SceneObject.SetActive(false);
        kept.Enabled = false;
        Assert.Equal(["camera", "overlay", "b"], ui.Events.Canvases.Sorted().Select(c => c.Name));
    }
}
