using System.Globalization;
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.MonoGame.Tests;

/// <summary>
/// The scene the stand-in test draws: three rows of balls one unit across, near (69 pixels on screen), half way (35)
/// and far (17), close enough to the switches that a size a sixth off would pick another mesh for a row; each row
/// half bouncing and half still (both batched on the CPU, as nothing with stand-ins is merged). In
/// <c>lod</c> mode every ball is a fine sphere with two stand-ins that look nothing like it, a cube below
/// <see cref="MiddlePixels"/> and a coarse diamond below <see cref="FarPixels"/>; in <c>expected</c> mode each row is
/// given the mesh its size calls for outright, and the whole frame is set up before any of it is handed to the
/// driver (no early hand-over, which must not change the picture). Writes a screenshot of frame
/// <see cref="ShotFrame"/> and prints <c>lod=N</c>, the renderers drawn with a stand-in, and <c>flushes=F</c>.
/// </summary>
public static class LodWindowDriver
{
    public const int Width = 320;
    public const int Height = 480;
    public const int ShotFrame = 20;
    public const float MiddlePixels = 60f;
    public const float FarPixels = 20f;

    /// <summary>Rows by view depth, height against the eye (so that none hides another) and the number of balls in each.</summary>
    public static readonly (float Depth, float Rise, int Count)[] Rows = [(6f, -1.2f, 3), (12f, 0f, 5), (24f, 3f, 7)];

    public static int Run(bool lods, string png)
    {
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = Width,
            Height = Height,
            Title = "Loam stand-in test",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            MaxFrames = ShotFrame + 1,
            FlushHalfway = lods,
        });
        host.Started += h => Build(h.Engine, lods);
        host.FrameDrawn += h =>
        {
            if (h.Stats.FramesDrawn != ShotFrame) return;
            h.TakeScreenshot(png);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lod={h.Stats.LodDraws} moving={h.Stats.MovingBatched} merged={h.Stats.MergedRenderers} flushes={h.Stats.Flushes}"));
        };
        host.Run();
        return host.LastScreenshotPath is null ? 1 : 0;
    }

    private static void Build(Engine engine, bool lods)
    {
        var scene = new Scene("Stand-in test");
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 1.5f, 0);
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<DirectionalLight>();

        var fine = Primitives.Sphere(0.5f, 16, 24);
        var cube = Primitives.Cube(1f);
        var diamond = Primitives.Sphere(0.5f, 2, 4);
        // The stand-ins never show in expected mode; they keep its meshes off the merges, as the lod mode's are.
        var never = new MeshLod(Primitives.Cube(0.1f), 0.001f);
        if (lods) fine.Lods = [new MeshLod(cube, MiddlePixels), new MeshLod(diamond, FarPixels)];
        Mesh Expected(int row)
        {
            var m = (row == 0 ? fine : row == 1 ? cube : diamond).Clone();
            m.Lods = [never];
            return m;
        }
        var shown = lods ? [fine, fine, fine] : new[] { Expected(0), Expected(1), Expected(2) };

        var palette = new[] { "#E53935", "#FB8C00", "#43A047", "#1E88E5" }.Select(c => new Material(c) { Color = Color.FromHex(c) }).ToArray();
        for (var row = 0; row < Rows.Length; row++)
        {
            var (depth, rise, count) = Rows[row];
            var spacing = depth * 0.7f / count;
            for (var i = 0; i < count; i++)
            {
                var o = scene.CreateObject($"Ball {row}.{i}");
                o.Transform.Position = new Vector3((i - (count - 1) / 2f) * spacing, 1.5f + rise, depth);
                o.Transform.EulerAngles = new Vector3(0, 20f * i, 0);
                o.AddComponent<MeshFilter>().Mesh = shown[row];
                o.AddComponent<MeshRenderer>().SharedMaterial = palette[(row + i) % palette.Length];
                if (i % 2 == 0)
                {
                    var b = o.AddComponent<Bounce>();
                    b.Phase = i * 0.9f + row;
                    b.Base = 1.5f + rise;
                }
            }
        }
        engine.SetActiveScene(scene);
    }

    // Up and down across the view's middle, so the depth (and the size on screen) stays put.
    private sealed class Bounce : Component, IUpdate
    {
        public float Phase;
        public float Base;

        public void Update()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { Y = Base + 0.15f * MathF.Sin(Time.TimeF * 4f + Phase) };
        }
    }
}
