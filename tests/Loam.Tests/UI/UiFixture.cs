/*
 * Sets up a headless host with one active scene and builds small UI trees in it for tests.
 * ButtonAt builds on ImageAt, which builds on Element, so each adds one component to the same
 * object. Tests change the tree or queue input and then step Host themselves, since nothing here
 * advances a frame.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Scenes;
using Loam.UI;

namespace Loam.Tests.UI;

/// <summary>A running scene on a headless host with helpers to build UI trees.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(frameSeconds: 0.02f, screenWidth: width, screenHeight: height);
        Scene = new Scene("ui");
        Host.Engine.SetActiveScene(Scene);
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public Engine Engine => Host.Engine;
    public EventSystem Events => Engine.GetSystem<EventSystem>()!;

    /// <summary>
    /// A match of 0 fits the canvas to the screen's width.
    /// </summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var c = Scene.CreateObject(name).AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.MatchWidthOrHeight = match;
        _ = c.RectTransform;
        return c;
    }

    /// <summary>An element under <paramref name="parent"/> with one anchor point.</summary>
    public static RectTransform Element(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        // The parent must already belong to a scene. Children are added in call order, which is
        // also the order Tab moves through.
        var so = parent.SceneObject.Scene!.CreateObject(name, parent.Transform);
        var rt = so.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        // With both anchors at one point the anchored span is zero, so SizeDelta is the element's
        // actual size.
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A full-screen-sized image under <paramref name="parent"/> centred at a canvas point.</summary>
    public static Image ImageAt(Component parent, string name, Vector2 center, Vector2 size)
    {
        // The anchor at the parent's lower left and the pivot in the middle make the position the
        // centre, counted from that corner.
        var rt = Element(parent, name, Vector2.Zero, new Vector2(0.5f), center, size);
        return rt.SceneObject.AddComponent<Image>();
    }

    public static Button ButtonAt(Component parent, string name, Vector2 center, Vector2 size, List<string> log)
    {
        var img = ImageAt(parent, name, center, size);
        var b = img.SceneObject.AddComponent<Button>();
        // Each button logs its own name, so several can share one list and the entries keep the
        // order of the clicks.
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }
}
