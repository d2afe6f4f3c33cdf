/*
 * Builds a sample interface out of two canvases: one for the screen, and a small one that draws
 * into a texture which an image on the first then shows. Build lays out each piece with Element,
 * which makes a positioned child object, and then puts an image or text on it with AddImage and
 * AddText. After Build returns, two things keep changing: DemoTimer refills the ring every frame,
 * and the button's listener raises a coin count that lives only in its closure.
 */
using System.Globalization;
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft.App;

/// <summary>
/// The heads-up display shown over the demo scene until the game's scenes bring their own: the level label in
/// the middle of the top, the coin counter at the right, the five-circle level line below, a target panel at the
/// top left whose colour grid is a canvas drawn into a texture, a radial timer, and a button that adds coins.
/// </summary>
internal static class DemoHud
{
    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly Color Go = Color.FromHex("#43A047");
    /// <summary>
    /// Picked by position below: 1 for the first circle, 2 for the coin, 4 for the ball, and all in
    /// order for the grid. Reordering the entries recolours those pieces.
    /// </summary>
    private static readonly Color[] Palette =
    [
        Color.FromHex("#E53935"), Color.FromHex("#FB8C00"), Color.FromHex("#FDD835"), Color.FromHex("#43A047"),
        Color.FromHex("#1E88E5"), Color.FromHex("#8E24AA"), Color.FromHex("#F06292"),
    ];

    public static void Build(Scene scene)
    {
        var hud = scene.CreateObject("HUD").AddComponent<Canvas>();
        // One sprite serves every panel here; the Sliced type lets it take different sizes while
        // its corners keep their shape.
        var panel = UiSprites.RoundedRectangle(40);

        // Anchor and pivot are both the top centre, so the offset of -40 puts the label's top edge
        // 40 units below the top of the canvas.
        var level = Element(hud, "Level", new(0.5f, 1), new(0.5f, 1), new(0, -40), new(360, 110));
        AddImage(level, panel, Ink.WithAlpha(0.85f), ImageType.Sliced);
        AddText(level, "1 Level", 64, Color.White);

        var coins = Element(hud, "Coins", new(1, 1), new(1, 1), new(-30, -40), new(270, 110));
        AddImage(coins, panel, Ink.WithAlpha(0.85f), ImageType.Sliced);
        AddImage(Element(coins, "Coin", new(0, 0.5f), new(0, 0.5f), new(20, 0), new(70, 70)), UiSprites.Circle(128), Palette[2], ImageType.Simple);
        var count = AddText(coins, "0", 56, Color.White);
        count.HorizontalAlignment = HorizontalAlignment.Right;
        // The left margin clears the coin, which starts at 20 and is 70 wide, so it ends at 90;
        // the number starts at 100.
        count.RectTransform.Stretch(left: 100, right: 28);

        var line = Element(hud, "Line", new(0.5f, 1), new(0.5f, 1), new(60, -190), new(700, 90));
        for (var i = 0; i < 5; i++)
        {
            // Five circles need four links. Circles stand 152 apart and are 90 wide, so a link
            // starts at the centre of its circle: 45 + 45 = 90 for the first.
            if (i < 4) AddImage(Element(line, "Link" + i, new(0, 0.5f), new(0, 0.5f), new(i * 152 + 90, 0), new(90, 18)), null, Color.White.WithAlpha(0.75f), ImageType.Simple);
            var circle = Element(line, "Circle" + i, new(0, 0.5f), new(0, 0.5f), new(i * 152 + 45, 0), new(90, 90));
            AddImage(circle, UiSprites.Circle(128), i == 0 ? Palette[1] : Color.White, ImageType.Simple);
            // The first four circles are numbered 1 to 4, the last shows a question mark; the
            // first alone has the highlighted colours.
            AddText(circle, i < 4 ? (i + 1).ToString(CultureInfo.InvariantCulture) : "?", 44, i == 0 ? Color.White : Ink);
        }

        // The trunk's colour grid: a small canvas drawn into a texture that an image (or a material) shows.
        var grid = scene.CreateObject("Grid").AddComponent<Canvas>();
        // Must be set before the sprite for the target panel is made from it further down.
        grid.TargetTexture = new RenderTexture(192, 192);
        // One canvas unit is one pixel of the texture, so the sizes of the cells below are pixels.
        grid.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        grid.ClearColor = Color.FromHex("#8D6E63");
        for (var cell = 0; cell < 9; cell++)
        {
            // A negative size shrinks the cell against the area its anchors span: a third of 192
            // is 64, less 8 leaves 56. The clear colour shows in the gaps.
            var rt = Element(grid, "Cell" + cell, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(-8, -8));
            var row = cell / 3;
            var col = cell % 3;
            // Rows count from the top but anchors from the bottom, hence the 1 minus. Cell 5 is
            // row 1, column 2, and spans x from 2/3 to 1 and y from 1/3 to 2/3.
            rt.SetAnchors(new(col / 3f, 1 - (row + 1) / 3f), new((col + 1) / 3f, 1 - row / 3f));
            // Nine cells share seven colours, so the last two repeat the first two.
            AddImage(rt, null, Palette[cell % Palette.Length], ImageType.Simple);
        }
        var target = Element(hud, "Target", new(0, 1), new(0, 1), new(30, -40), new(240, 300));
        AddImage(target, panel, Color.White.WithAlpha(0.9f), ImageType.Sliced);
        AddImage(Element(target, "Grid", new(0.5f, 1), new(0.5f, 1), new(0, -20), new(180, 180)), new Sprite(grid.TargetTexture), Color.White, ImageType.Simple);
        AddImage(Element(target, "Ball", Vector2.Zero, Vector2.Zero, new(30, 25), new(70, 70)), UiSprites.Circle(128), Palette[4], ImageType.Simple);
        var timer = AddImage(Element(target, "Timer", new(1, 0), new(1, 0), new(-30, 25), new(70, 70)), UiSprites.Ring(128, 22), Go, ImageType.Filled);
        timer.FillOrigin = 2;
        // Goes on the same object as the ring, because DemoTimer looks for its Image there.
        timer.SceneObject.AddComponent<DemoTimer>();

        var button = Element(hud, "AddCoins", new(0.5f, 0), new(0.5f, 0), new(0, 140), new(420, 130));
        AddImage(button, panel, Go, ImageType.Sliced);
        AddText(button, "+10", 64, Color.White);
        // Captured by the listener below, so it keeps its value between clicks; each Build starts
        // again from 0.
        var coinCount = 0;
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            coinCount += 10;
            count.Value = coinCount.ToString(CultureInfo.InvariantCulture);
        });
    }

    /// <summary>
    /// Both anchors are the same point, so the size is the element's full size and does not follow
    /// the parent's. The parent must already belong to a scene, since the new object is created in
    /// that scene.
    /// </summary>
    private static RectTransform Element(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = parent.SceneObject.Scene!.CreateObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Image AddImage(RectTransform rt, Sprite? sprite, Color color, ImageType type)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        return image;
    }

    /// <summary>
    /// The text gets a child object of its own, stretched over the parent, since the parents here
    /// already carry an Image. The caller gets it back to align it or change its value later.
    /// </summary>
    private static Text AddText(RectTransform parent, string value, float size, Color color)
    {
        var rt = parent.SceneObject.Scene!.CreateObject("Text", parent.Transform).AddComponent<RectTransform>();
        rt.Stretch();
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        // Lets a press on the label through to the button beneath it.
        text.RaycastTarget = false;
        return text;
    }
}

/// <summary>Runs the demo's radial timer round once every four seconds.</summary>
internal sealed class DemoTimer : Component, IUpdate
{
    public void Update()
    {
        // Division and remainder run from left to right: at 5 s, 5 / 4 = 1.25 and the remainder
        // 0.25 fills a quarter of the ring.
        if (GetComponent<Image>() is { } image) image.FillAmount = Time.TimeF / 4f % 1f;
    }
}
