using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Loam;
using Loam.MonoGame;
using Loam.Particles;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft.Bench;

/// <summary>
/// Frames per second of the window host on a busy scene: 300 lit meshes (spinning, so every world matrix is
/// new each frame), 120 transparent quads, a particle fountain and a trail, seen by the game's camera, with
/// vertical sync off. Prints frames per second after a warm-up, the draw calls and triangles of a frame.
/// </summary>
internal static class WindowBench
{
    private const int WarmUpFrames = 60;

    public static int Run(string[] args)
    {
        int width = 720, height = 1280, frames = 600;
        string? screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size":
                    var p = args[++i].Split('x');
                    width = int.Parse(p[0], CultureInfo.InvariantCulture);
                    height = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = args[++i]; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }

        using var host = new WindowHost(new WindowHostOptions
        {
            Width = width,
            Height = height,
            Title = "Loam drawing benchmark",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            MaxFrames = WarmUpFrames + frames,
        });
        host.Started += h => Build(h.Engine);
        var clock = new Stopwatch();
        long draws = 0, triangles = 0, meshDraws = 0;
        host.FrameDrawn += h =>
        {
            var n = h.Stats.FramesDrawn;
            if (n == WarmUpFrames) clock.Start();
            if (n == WarmUpFrames + frames / 2)
            {
                draws = h.Stats.DrawCalls;
                triangles = h.Stats.Primitives;
                meshDraws = h.Stats.MeshDraws;
                if (screenshot is not null) h.TakeScreenshot(screenshot);
            }
        };
        host.Run();
        clock.Stop();
        var fps = frames / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"window benchmark {width}x{height}: {fps:F1} frames per second over {frames} frames " +
                          $"({1000.0 / fps:F2} ms a frame); a frame: {draws} draw calls, {meshDraws} mesh draws, {triangles} triangles, " +
                          $"{host.Stats.TotalMeshUploads} mesh uploads in all");
        return 0;
    }

    private static void Build(Engine engine)
    {
        var scene = new Scene("Drawing benchmark");
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 4, -6);
        cam.Transform.EulerAngles = new Vector3(30, 0, 0);
        cam.AddComponent<Camera>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<DirectionalLight>();
        var fill = scene.CreateObject("Fill");
        fill.Transform.EulerAngles = new Vector3(20, -120, 0);
        fill.AddComponent<DirectionalLight>().Intensity = 0.35f;
        scene.CreateObject("Air").AddComponent<SceneAtmosphere>();

        Solid(scene, Primitives.Plane(6, 120), new Color(0.95f, 0.93f, 0.9f), new Vector3(0, 0, 55), false);
        var palette = new[] { "#E53935", "#FB8C00", "#FDD835", "#43A047", "#1E88E5", "#8E24AA", "#F06292" }.Select(Color.FromHex).ToArray();
        var materials = palette.Select(c => new Material { Color = c }).ToArray();
        var cube = Primitives.Cube(0.6f);
        var ball = Primitives.Sphere(0.35f, 6, 10);
        for (var i = 0; i < 300; i++)
        {
            var o = scene.CreateObject("Lit");
            o.Transform.Position = new Vector3((i % 10 - 4.5f) * 0.9f, 0.4f + (i / 10 % 2) * 0.8f, 1 + i / 10 * 1.6f);
            o.AddComponent<MeshFilter>().Mesh = i % 3 == 0 ? ball : cube;
            o.AddComponent<MeshRenderer>().SharedMaterial = materials[i % materials.Length];
            o.AddComponent<Spin>().Speed = 40 + i % 7 * 15;
        }
        var quad = Primitives.Quad(0.8f, 0.8f);
        for (var i = 0; i < 120; i++)
        {
            var q = Solid(scene, quad, palette[i % palette.Length].WithAlpha(0.4f), new Vector3((i % 8 - 3.5f) * 1.1f, 1.2f + i % 3 * 0.5f, 2 + i / 8 * 3.5f), true);
            q.Transform.EulerAngles = new Vector3(30, 0, 0);
        }
        var fountain = scene.CreateObject("Fountain");
        fountain.Transform.Position = new Vector3(0, 0.5f, 4);
        fountain.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.RateOverTime = 200;
        ps.StartLifetime = 1.5f;
        ps.StartSize = 0.2f;
        ps.GravityModifier = 0.5f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        var mover = scene.CreateObject("Mover");
        mover.AddComponent<Spin>().Orbit = true;
        mover.AddComponent<TrailRenderer>().Lifetime = 1f;
        engine.SetActiveScene(scene);
    }

    private static SceneObject Solid(Scene scene, Mesh mesh, Color colour, Vector3 at, bool transparent)
    {
        var o = scene.CreateObject("Solid");
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = colour, Transparent = transparent };
        return o;
    }

    private sealed class Spin : Component, IUpdate
    {
        public float Speed = 90f;
        public bool Orbit;

        public void Update()
        {
            if (Orbit)
            {
                var t = Time.TimeF;
                Transform.Position = new Vector3(MathF.Sin(t) * 2f, 1.5f, 5f + MathF.Cos(t) * 2f);
                return;
            }
            Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
        }
    }
}
