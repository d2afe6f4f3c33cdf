/*
 * Opens the gallery menu headless through GalleryFixture and checks that pointer and keyboard lead
 * to the right demo scene. Results are read from the active scene's source path after a short run,
 * which leaves time for the scene change.
 */
using Loam.Input;

namespace Graft.Gallery.Tests;

public class GalleryMenuTests
{
    private static string? Open(GalleryFixture g) => g.Host.Engine.ActiveScene?.SourcePath;

    [Fact]
    public void EveryDemoSceneOfTheFolderHasAnEntryThatOpensIt()
    {
        var g = new GalleryFixture(Gallery.MenuScene);
        var menu = g.Find<GalleryMenu>();
        var names = Gallery.DemoNames(g.Host.Engine);
        Assert.NotEmpty(names);
        // Both sides are sorted, so the order of the entries does not matter, but a missing or
        // doubled one does.
        Assert.Equal(names.Select(Gallery.DemoScene).Order(), menu.entryS.Select(e => e.Scene).Order());
    }

    [Fact]
    public void AClickOpensTheDemoAndEscapeComesBack()
    {
        var g = new GalleryFixture(Gallery.MenuScene);
        var entry = g.Find<GalleryMenu>().entryS[1];
        var corners = new System.Numerics.Vector3[4];
        entry.GetComponent<Loam.UI.RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite each other, so their midpoint is the entry's centre.
        var centre = (corners[0] + corners[2]) / 2;
        var pointer = new ScriptedPointer();
        g.Host.Engine.PointerSource = pointer;
        pointer.Tap(new System.Numerics.Vector2(centre.X, centre.Y));
        g.Run(0.3f);
        Assert.Equal(entry.Scene, Open(g));

        g.Host.Engine.Keyboard.Press(Key.Escape);
        g.Run(0.3f);
        Assert.Equal(Gallery.MenuScene, Open(g));
    }

    /// <summary>
    /// Entry 0 is selected at the start, so Right leads to 1, and Up from the top row stays at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D2 }, 1)]
    [InlineData(new[] { Key.Right, Key.Enter }, 1)]
    [InlineData(new[] { Key.Right, Key.Down, Key.Up, Key.Space }, 1)]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Left, Key.Enter }, 1)]
    [InlineData(new[] { Key.Up, Key.Enter }, 0)]
    public void TheKeyboardPicksAnEntry(Key[] keys, int entry)
    {
        var g = new GalleryFixture(Gallery.MenuScene);
        var scene = g.Find<GalleryMenu>().entryS[entry].Scene;
        // Each key is held for one frame and released before the next, so the second Tab counts as
        // a new press.
        foreach (var key in keys)
        {
            g.Host.Engine.Keyboard.Press(key);
            g.Host.Step();
            g.Host.Engine.Keyboard.Release(key);
        }
        g.Run(0.3f);
        Assert.Equal(scene, Open(g));
    }
}
