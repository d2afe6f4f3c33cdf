using System.Numerics;
using Loam.MonoGame.UI;
using Loam.Rendering;
using Loam.UI;

namespace Loam.MonoGame.Tests;

/// <summary>
/// The render-texture half of the window driver (<c>--offscreen-driver OUT</c>): a canvas draws one image into a
/// render texture that an unlit cube in front of the camera shows. The image is white-tinted red on a white sprite at
/// first; after frame 5 its colour turns cyan, after frame 9 its sprite's pixels turn yellow (cyan on yellow: green).
/// Writes OUT-5.png, OUT-8.png and OUT-12.png and prints <c>offscreen draws: N N ...</c>, the render textures drawn
/// in each of the 12 frames.
/// </summary>
public static class OffscreenWindowDriver
{
    public const int Frames = 12;

    public static int Run(string png)
    {
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = 160,
            Height = 160,
            Title = "Loam render texture test",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            MaxFrames = Frames,
        });
        var pass = UiDrawPass.FromAssets(host.Engine);
        host.AddPass(pass);
        Image? image = null;
        Texture2D? pixels = null;
        host.Started += h => (image, pixels) = Build(h.Engine);
        var draws = new List<int>();
        host.FrameDrawn += h =>
        {
            var n = (int)h.Stats.FramesDrawn;
            draws.Add(pass.OffscreenDraws);
            // Taken at the end of the next frame.
            if (n is 4 or 7 or 11) h.TakeScreenshot(Path.ChangeExtension(png, null) + $"-{n + 1}.png");
            if (n == 5) image!.Color = new Color(0, 1, 1);
            if (n == 9)
            {
                for (var y = 0; y < pixels!.Height; y++)
                    for (var x = 0; x < pixels.Width; x++) pixels.SetPixel(x, y, new Color(1, 1, 0));
                pixels.MarkChanged();
            }
        };
        host.Run();
        Console.WriteLine("offscreen draws: " + string.Join(' ', draws));
        return host.LastScreenshotPath is null ? 1 : 0;
    }

    private static (Image, Texture2D) Build(Engine engine)
    {
        var scene = new Loam.Scenes.Scene("Render texture test");
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -2);
        cam.AddComponent<Camera>().FieldOfView = 60f;

        var target = new RenderTexture(32, 32);
        var screen = scene.CreateObject("Screen");
        screen.Transform.Position = new Vector3(0, 0, 1);
        screen.AddComponent<MeshFilter>().Mesh = Primitives.Cube(2f);
        screen.AddComponent<MeshRenderer>().SharedMaterial = new Material("Screen") { Lit = false, Texture = target };

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        canvas.TargetTexture = target;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ClearColor = new Color(0, 0, 0);
        var pixels = new Texture2D(2, 2);
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 2; x++) pixels.SetPixel(x, y, Color.White);
        var image = scene.CreateObject("Image", canvas.Transform).AddComponent<Image>();
        image.Sprite = new Sprite(pixels);
        image.Color = Color.Red;
        var rt = image.RectTransform;
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        engine.SetActiveScene(scene);
        return (image, pixels);
    }
}
