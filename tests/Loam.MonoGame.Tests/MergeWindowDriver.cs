using System.Globalization;
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.MonoGame.Tests;

/// <summary>
/// The scene the merge test draws twice, with meshes merged and batched and without: lit, fogged still parts of
/// several colours and looks (a texture, an emission, a highlight, vertex colours, a mirrored copy), parts far
/// behind the camera, bouncing parts, a transparent pane, and parts that change after the first frames (one is
/// moved, one hidden, one recoloured, one made transparent as a fade does); one bouncing part is squashed anew every
/// frame. Writes a screenshot of frame <see cref="ShotFrame"/> and prints the batcher's figures of that frame:
/// <c>merged=N merges=M drawn=D moving=K draws=X bouncingMerged=B changedMerged=C</c>, and
/// <c>later changedMerged=C</c> at frame <see cref="LaterFrame"/>, once the changed parts have stood still long enough.
/// </summary>
public static class MergeWindowDriver
{
    public const int Width = 320;
    public const int Height = 480;
    public const int ShotFrame = 60;
    public const int LaterFrame = ShotFrame + MeshBatcher.StillFramesToMerge + 10;

    /// <summary>The parts merged at the shot: the block, the floor, five odd looks, four far away and the hidden one.</summary>
    public const int MergedAtShot = 24 + 1 + 5 + 4 + 1;

    public static int Run(bool batch, string png)
    {
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = Width,
            Height = Height,
            Title = "Loam merge test",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            MaxFrames = LaterFrame + 1,
            BatchMeshes = batch,
        });
        var bouncing = new List<MeshRenderer>();
        var changed = new List<MeshRenderer>();
        host.Started += h => Build(h.Engine, bouncing, changed);
        host.FrameDrawn += h =>
        {
            var b = h.Batcher!;
            if (h.Stats.FramesDrawn == LaterFrame) Console.WriteLine($"later changedMerged={changed.Count(b.IsMerged)}");
            if (h.Stats.FramesDrawn != ShotFrame) return;
            h.TakeScreenshot(png);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"merged={h.Stats.MergedRenderers} merges={h.Stats.MergedMeshes} drawn={h.Stats.MergedMeshesDrawn} moving={h.Stats.MovingBatched} " +
                $"draws={h.Stats.DrawCalls} bouncingMerged={bouncing.Count(b.IsMerged)} changedMerged={changed.Count(b.IsMerged)}"));
        };
        host.Run();
        return host.LastScreenshotPath is null ? 1 : 0;
    }

    private static void Build(Engine engine, List<MeshRenderer> bouncing, List<MeshRenderer> changed)
    {
        var scene = new Scene("Merge test");
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 3, -4);
        cam.Transform.EulerAngles = new Vector3(20, 0, 0);
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var air = scene.CreateObject("Air").AddComponent<SceneAtmosphere>();
        air.FogStart = 6f;
        air.FogEnd = 30f;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<DirectionalLight>();

        var palette = new[] { "#E53935", "#FB8C00", "#43A047", "#1E88E5" }.Select(c => new Material(c) { Color = Color.FromHex(c) }).ToArray();
        var cube = Primitives.Cube(0.8f);
        var ball = Primitives.Sphere(0.45f, 8, 12);
        // 24 still parts of four colours in a block ahead, one look: they share merges.
        for (var i = 0; i < 24; i++)
            Part(scene, i % 3 == 0 ? ball : cube, palette[i % 4], new Vector3((i % 6 - 2.5f) * 1.2f, 0.4f, 2 + i / 6 * 1.6f));
        Part(scene, Primitives.Plane(12, 40), new Material("Floor") { Color = new Color(0.9f, 0.85f, 0.8f) }, new Vector3(0, 0, 12));

        var checker = new Texture2D(2, 2);
        checker.SetPixel(0, 0, Color.White);
        checker.SetPixel(1, 1, Color.White);
        checker.SetPixel(1, 0, new Color(0.2f, 0.2f, 0.2f));
        checker.SetPixel(0, 1, new Color(0.2f, 0.2f, 0.2f));
        Part(scene, Primitives.Cube(1f), new Material("Checker") { Color = new Color(1f, 0.9f, 0.6f), Texture = checker }, new Vector3(-3.5f, 1.6f, 5));
        Part(scene, Primitives.Cube(0.8f), new Material("Glow") { Color = new Color(0.3f, 0.2f, 0.5f), Emission = new Color(0.4f, 0.1f, 0f) }, new Vector3(3.5f, 1.6f, 5));
        Part(scene, Primitives.Sphere(0.6f, 10, 16), new Material("Shiny") { Color = Color.FromHex("#8E24AA"), Specular = Color.White, Shininess = 24f }, new Vector3(0, 1.8f, 6));
        var painted = Primitives.Cube(0.9f);
        painted.Colors = painted.Vertices.Select(v => new Color(0.5f + v.X, 0.5f + v.Y, 0.5f + v.Z)).ToArray();
        Part(scene, painted, new Material("Painted"), new Vector3(-1.8f, 1.8f, 8));
        var mirrored = Part(scene, Primitives.Sphere(0.5f, 6, 10), palette[1], new Vector3(1.8f, 1.8f, 8));
        mirrored.Transform.LocalScale = new Vector3(-1.2f, 0.8f, 1f);
        // Far behind the camera: merged in cells of their own, which the camera never sees.
        for (var i = 0; i < 4; i++) Part(scene, cube, palette[i], new Vector3(i * 2f, 0.4f, -80));

        // Bouncing: never merged, filled into one buffer every frame (a squashed ball and a painted cube among them).
        for (var i = 0; i < 8; i++)
        {
            var b = Part(scene, i == 7 ? painted : ball, palette[i % 4], new Vector3((i - 3.5f) * 1.1f, 1f, 12f));
            if (i == 6) b.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1.1f);
            var bounce = b.AddComponent<Bounce>();
            bounce.Phase = i * 0.7f;
            // Squashed anew every frame: its batched vertices are laid out again each time.
            bounce.Squash = i == 5;
            bouncing.Add(b.GetComponent<MeshRenderer>()!);
        }
        var pane = Part(scene, Primitives.Quad(2.5f, 1.2f), new Material("Pane") { Color = new Color(0.2f, 0.6f, 1f, 0.45f), Transparent = true }, new Vector3(0, 1.2f, 3f));
        pane.Transform.EulerAngles = new Vector3(10, 0, 0);

        // Still at first, changed after a while: moved, hidden, recoloured, faded.
        var moved = Part(scene, cube, palette[0], new Vector3(-3.5f, 0.4f, 12f));
        var hidden = Part(scene, cube, palette[1], new Vector3(3.5f, 0.4f, 12f));
        var recoloured = Part(scene, cube, new Material("Recoloured") { Color = Color.White }, new Vector3(-2.5f, 2.6f, 10f));
        var faded = Part(scene, cube, new Material("Faded") { Color = Color.FromHex("#FDD835") }, new Vector3(2.5f, 2.6f, 10f));
        changed.Add(moved.GetComponent<MeshRenderer>()!);
        changed.Add(recoloured.GetComponent<MeshRenderer>()!);
        changed.Add(faded.GetComponent<MeshRenderer>()!);
        scene.CreateObject("Changes").AddComponent<Changes>().Set(moved, hidden, recoloured, faded);
        engine.SetActiveScene(scene);
    }

    private static SceneObject Part(Scene scene, Mesh mesh, Material material, Vector3 at)
    {
        var o = scene.CreateObject(material.Name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    private sealed class Bounce : Component, IUpdate
    {
        public float Phase;
        public bool Squash;

        public void Update()
        {
            var p = Transform.LocalPosition;
            var up = MathF.Abs(MathF.Sin(Time.TimeF * 3f + Phase));
            Transform.LocalPosition = p with { Y = 0.5f + up * 1.5f };
            if (Squash) Transform.LocalScale = new Vector3(1.6f - up, 0.5f + up, 1f);
        }
    }

    private sealed class Changes : Component, IUpdate
    {
        private SceneObject _moved = null!, _hidden = null!, _recoloured = null!, _faded = null!;
        private int _frame;

        public void Set(SceneObject moved, SceneObject hidden, SceneObject recoloured, SceneObject faded) =>
            (_moved, _hidden, _recoloured, _faded) = (moved, hidden, recoloured, faded);

        public void Update()
        {
            _frame++;
            if (_frame == 20) _moved.Transform.Position += new Vector3(1.2f, 0.8f, -2f);
            if (_frame == 25) _hidden.GetComponent<MeshRenderer>()!.Visible = false;
            if (_frame == 30) _recoloured.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = Color.FromHex("#00BCD4");
            if (_frame == 35)
            {
                var m = _faded.GetComponent<MeshRenderer>()!.SharedMaterial!;
                m.Transparent = true;
                m.Color = m.Color.WithAlpha(0.5f);
            }
        }
    }
}
