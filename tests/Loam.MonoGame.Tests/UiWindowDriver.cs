using System.Numerics;
using Loam.MonoGame.UI;
using Loam.Rendering;
using Loam.UI;

namespace Loam.MonoGame.Tests;

/// <summary>
/// The UI half of the window driver (<c>--ui-driver OUT.png</c>): a window whose canvases show one case per
/// patch of the screen, each in a colour the UI test looks for. Layout is in canvas units of the 1080 x 1920
/// reference; the window is a third of that.
/// </summary>
public static class UiWindowDriver
{
    public static readonly Color Background = new(0.2f, 0.2f, 0.2f);

    public static int Run(string png)
    {
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = WindowDriver.Width,
            Height = WindowDriver.Height,
            Title = "Loam UI test",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            ScreenshotPath = png,
            ScreenshotAtSeconds = 0.25f,
            MaxFrames = 600,
        });
        host.AddPass(UiDrawPass.FromAssets(host.Engine));
        host.Started += h => Build(h.Engine);
        host.Run();
        return host.LastScreenshotPath is null ? 1 : 0;
    }

    public static void Build(Engine engine)
    {
        var scene = new Loam.Scenes.Scene("UI test");
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var air = scene.CreateObject("Air").AddComponent<SceneAtmosphere>();
        air.SkyTopColor = Background;
        air.SkyHorizonColor = Background;
        air.FogEnabled = false;

        var low = scene.CreateObject("Low").AddComponent<Canvas>();
        var high = scene.CreateObject("High").AddComponent<Canvas>();
        high.SortingOrder = 3;

        // Top row: plain red; a green square under a yellow one of the higher canvas; a magenta one in a hidden group.
        Image(low, new(180, 1740), new(300, 300), Color.Red);
        Image(low, new(540, 1740), new(300, 300), Color.Green);
        Image(high, new(540, 1740), new(150, 150), Color.Yellow);
        var hidden = scene.CreateObject("Hidden", low.Transform).AddComponent<CanvasGroup>();
        hidden.Alpha = 0;
        Image(hidden, new(900, 1740), new(300, 300), new Color(1, 0, 1));

        // Second row: a quarter radial fill from the bottom, clockwise (the bottom-left quarter); half a horizontal fill.
        var radial = Image(low, new(180, 1380), new(300, 300), Color.Blue);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.25f;
        var bar = Image(low, new(720, 1380), new(600, 200), Color.Green);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;

        // Third row: a rounded white panel, and a texture canvas's 2 x 2 grid shown by an image.
        var panel = Image(low, new(270, 1000), new(480, 300), Color.White);
        panel.Sprite = UiSprites.RoundedRectangle(40);
        panel.Type = ImageType.Sliced;
        var grid = scene.CreateObject("Grid").AddComponent<Canvas>();
        grid.TargetTexture = new RenderTexture(64, 64);
        grid.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Cell(grid, Vector2.Zero, Color.Blue);            // bottom left
        Cell(grid, new(0.5f, 0.5f), Color.Red);          // top right
        Cell(grid, new(0, 0.5f), Color.Yellow);          // top left
        Cell(grid, new(0.5f, 0), Color.Green);           // bottom right
        var shown = Image(low, new(810, 1000), new(300, 300), Color.White);
        shown.Sprite = new Sprite(grid.TargetTexture);

        // Bottom: white text on the background.
        var text = scene.CreateObject("Text", low.Transform).AddComponent<Text>();
        text.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        text.RectTransform.AnchoredPosition = new(540, 500);
        text.RectTransform.SizeDelta = new(900, 300);
        text.Value = "88 Level";
        text.FontSize = 160;
        text.Color = Color.White;
        engine.SetActiveScene(scene);
    }

    private static Image Image(Loam.Scenes.Component parent, Vector2 centre, Vector2 size, Color colour)
    {
        var image = parent.SceneObject.Scene!.CreateObject("Image", parent.Transform).AddComponent<Image>();
        var rt = image.RectTransform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        image.Color = colour;
        return image;
    }

    private static void Cell(Canvas grid, Vector2 min, Color colour)
    {
        var image = grid.SceneObject.Scene!.CreateObject("Cell", grid.Transform).AddComponent<Image>();
        image.RectTransform.SetAnchors(min, min + new Vector2(0.5f));
        image.RectTransform.SizeDelta = Vector2.Zero;
        image.Color = colour;
    }
}
