using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Graft.Launch;
using Loam;
using Loam.MonoGame;
using Loam.MonoGame.UI;
using Loam.Particles;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Graft.Bench;

/// <summary>
/// Frames per second of the window host on a busy scene: 300 lit meshes (spinning, so every world matrix is
/// new each frame), 120 transparent quads, a particle fountain, a trail and a full heads-up canvas (panels,
/// circles, a render-texture grid, a radial fill and changing text), seen by the game's camera, with vertical
/// sync off (--no-ui leaves the canvas out). Prints frames per second after a warm-up, the draw calls and triangles of a frame.
/// With --level N it rides that shipped level instead, as the game does (boot scene, then the level, the careful
/// steering bot holding the finger), and prints frame-time percentiles and draw calls from the moment the level
/// shows; --overlay draws the F3 overlay (and puts it in the screenshot). --no-batching draws every renderer on its own
/// (no merged still meshes, no batched moving ones): the same run's figures without them, to compare; --seed N rides
/// the same level every time (screenshots to compare); --no-lod always draws meshes in full, never their coarser
/// stand-ins for where they are small on screen (the picture to compare with); --shots A,B,... takes the screenshot at
/// each of those timed frames instead of half way, as FILE-A.png, FILE-B.png...; --no-flush sets up the whole frame
/// before the software renderer shades any of it (WindowHostOptions.FlushHalfway off). It also prints the processor time of a frame, the drawing
/// thread's and all threads', which a busy machine disturbs far less than the frame times, and the bytes allocated.
/// </summary>
internal static class WindowBench
{
    private const int WarmUpFrames = 60;

    public static int Run(string[] args)
    {
        int width = 720, height = 1280, frames = 600;
        string? screenshot = null;
        int[] shots = [];
        int? level = null;
        var ui = true;
        var overlay = false;
        var batching = true;
        var lods = true;
        var flush = true;
        int? seed = null;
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
                case "--shots": shots = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--no-ui": ui = false; break;
                case "--level": level = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--overlay": overlay = true; break;
                case "--no-batching": batching = false; break;
                case "--no-lod": lods = false; break;
                case "--no-flush": flush = false; break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }

        if (level is { } n) return RideLevel(n, width, height, frames, screenshot, shots, overlay, batching, lods, flush, seed);
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = width,
            Height = height,
            Title = "Loam drawing benchmark",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            MaxFrames = WarmUpFrames + frames,
            BatchMeshes = batching,
            MeshLods = lods,
        });
        if (ui) host.AddPass(UiDrawPass.FromAssets(host.Engine));
        host.Started += h =>
        {
            var scene = Build(h.Engine);
            if (ui) BuildHud(scene);
        };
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
        Console.WriteLine($"window benchmark {width}x{height}{(ui ? " with the UI canvas" : "")}: {fps:F1} frames per second over {frames} frames " +
                          $"({1000.0 / fps:F2} ms a frame); a frame: {draws} draw calls, {meshDraws} mesh draws, {triangles} triangles, " +
                          $"{host.Stats.TotalMeshUploads} mesh uploads in all");
        return 0;
    }

    private static int RideLevel(int level, int width, int height, int frames, string? screenshot, int[] shots, bool overlay, bool batching, bool lods, bool flush, int? seed)
    {
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = width,
            Height = height,
            Title = $"Graft level {level} drawing benchmark",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            BatchMeshes = batching,
            MeshLods = lods,
            FlushHalfway = flush,
        });
        host.ShowStats = overlay;
        var bot = new SteeringBot(host.Engine, Autoplay.CarefulPlayer);
        host.Engine.PointerSource = bot;
        host.AddPass(UiDrawPass.FromAssets(host.Engine));
        GameRun? run = null;
        host.Started += h => run = Launcher.Start(h.Engine, new LaunchSettings { Level = level, Scratch = true, Seed = seed });
        long shown = -1;
        var cpu = new CpuClock();
        long triangles = 0, lodDraws = 0, flushes = 0, counted = 0;
        host.FrameDrawn += h =>
        {
            var n = h.Stats.FramesDrawn;
            // Loading frames are not riding frames: the count starts half a second after the level shows.
            if (shown < 0 && run is { LevelShows: true }) shown = n;
            if (shown < 0) return;
            if (n > shown + WarmUpFrames / 2)
            {
                triangles += h.Stats.Primitives;
                lodDraws += h.Stats.LodDraws;
                flushes += h.Stats.Flushes;
                counted++;
            }
            if (n == shown + WarmUpFrames / 2)
            {
                h.Stats.ClearTimes();
                cpu.Start();
            }
            if (screenshot is not null)
            {
                var timed = n - shown - WarmUpFrames / 2;
                if (shots.Length == 0 && timed == frames / 2) h.TakeScreenshot(screenshot);
                else if (Array.IndexOf(shots, (int)timed) >= 0)
                    h.TakeScreenshot(Path.ChangeExtension(screenshot, null) + $"-{timed}.png");
            }
            if (n >= shown + WarmUpFrames / 2 + frames)
            {
                cpu.Stop(frames);
                h.Exit();
            }
        };
        host.Run();
        run?.Dispose();
        Console.WriteLine($"window benchmark, level {level} ridden by the careful bot at {width}x{height}{(batching ? "" : " without batching")}{(lods ? "" : " without coarser stand-ins")}{(flush ? "" : " without the early hand-over")}: {host.Stats.Summary()}");
        if (counted > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"a frame: {triangles / (double)counted:F0} triangles, {lodDraws / (double)counted:F1} renderers drawn with a coarser stand-in, {flushes / (double)counted:F1} early hand-overs"));
        Console.WriteLine($"processor time a frame: {cpu}");
        GameRuntime.NoteProfilingTier();
        return 0;
    }

    /// <summary>
    /// Processor time of the timed frames, the drawing thread's own and the whole process's (the software
    /// renderer shades on threads of its own): on a shared machine these change far less than the frame times.
    /// </summary>
    private sealed class CpuClock
    {
        private double _thread;
        private double _process;
        private long _allocated;
        private int _collections;
        private double _allocatedPerFrame = double.NaN;
        private int _collected;
        private double _threadPerFrame = double.NaN;
        private double _processPerFrame = double.NaN;

        public void Start()
        {
            _thread = ThreadMilliseconds();
            _process = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            _allocated = GC.GetTotalAllocatedBytes();
            _collections = GC.CollectionCount(0);
        }

        public void Stop(int frames)
        {
            _threadPerFrame = (ThreadMilliseconds() - _thread) / frames;
            _processPerFrame = (Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - _process) / frames;
            _allocatedPerFrame = (GC.GetTotalAllocatedBytes() - _allocated) / (double)frames;
            _collected = GC.CollectionCount(0) - _collections;
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"drawing thread {_threadPerFrame:F2} ms, all threads {_processPerFrame:F2} ms, other threads {_processPerFrame - _threadPerFrame:F2} ms; {_allocatedPerFrame:F0} B allocated a frame, {_collected} collections");

        private static double ThreadMilliseconds()
        {
            if (!OperatingSystem.IsLinux() || clock_gettime(ThreadCpuClock, out var t) != 0) return double.NaN;
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }

        private const int ThreadCpuClock = 3;

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int clock_gettime(int clock, out TimeSpec time);

        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }
    }

    private static Scene Build(Engine engine)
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
        return scene;
    }

    // A heads-up display as busy as the game's: a label, a counter, a line of five numbered circles, a target
    // panel with a 3 × 3 grid drawn into a texture, a radial timer, a button and a column of changing numbers.
    private static void BuildHud(Scene scene)
    {
        var hud = scene.CreateObject("HUD").AddComponent<Canvas>();
        var panel = UiSprites.RoundedRectangle(40);
        var circle = UiSprites.Circle(128);
        var ink = Color.FromHex("#2B2D42").WithAlpha(0.85f);
        AddText(AddImage(Element(hud, new(0.5f, 1), new(0, -40), new(360, 110)), panel, ink, ImageType.Sliced), "1 Level", 64);
        AddText(AddImage(Element(hud, new(1, 1), new(-30, -40), new(270, 110)), panel, ink, ImageType.Sliced), "1234", 56);
        for (var i = 0; i < 5; i++)
            AddText(AddImage(Element(hud, new(0.5f, 1), new((i - 2) * 152, -190), new(90, 90)), circle, Color.FromHex("#FB8C00"), ImageType.Simple), (i + 1).ToString(CultureInfo.InvariantCulture), 44);
        var grid = scene.CreateObject("Grid").AddComponent<Canvas>();
        grid.TargetTexture = new RenderTexture(192, 192);
        grid.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        for (var cell = 0; cell < 9; cell++)
        {
            var rt = Element(grid, Vector2.Zero, Vector2.Zero, new(-8, -8));
            rt.SetAnchors(new(cell % 3 / 3f, 1 - (cell / 3 + 1) / 3f), new((cell % 3 + 1) / 3f, 1 - cell / 3 / 3f));
            AddImage(rt, null, Color.FromHex("#1E88E5"), ImageType.Simple);
        }
        var target = AddImage(Element(hud, new(0, 1), new(150, -190), new(240, 300)), panel, Color.White.WithAlpha(0.9f), ImageType.Sliced);
        AddImage(Element(target, new(0.5f, 1), new(0, -110), new(180, 180)), new Sprite(grid.TargetTexture), Color.White, ImageType.Simple);
        var timer = AddImage(Element(target, new(1, 0), new(-50, 50), new(70, 70)), UiSprites.Ring(128, 22), Color.FromHex("#43A047"), ImageType.Filled);
        timer.SceneObject.AddComponent<Ticker>();
        AddText(AddImage(Element(hud, new(0.5f, 0), new(0, 140), new(420, 130)), panel, Color.FromHex("#43A047"), ImageType.Sliced), "+10", 64);
        for (var i = 0; i < 10; i++)
        {
            var t = AddText(AddImage(Element(hud, new(1, 0.5f), new(-80, 300 - i * 70), new(140, 60)), panel, ink, ImageType.Sliced), "0", 40);
            t.SceneObject.AddComponent<Ticker>();
        }
    }

    private static RectTransform Element(Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = parent.SceneObject.Scene!.CreateObject("UI", parent.Transform).AddComponent<RectTransform>();
        rt.SetAnchors(anchor, anchor);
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

    private static Text AddText(Component parent, string value, float size)
    {
        var rt = parent.SceneObject.Scene!.CreateObject("Text", parent.Transform).AddComponent<RectTransform>();
        rt.Stretch();
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        return text;
    }

    // Keeps the canvas changing every frame: a radial fill turns, counters count.
    private sealed class Ticker : Component, IUpdate
    {
        private int _n;

        public void Update()
        {
            if (GetComponent<Image>() is { } image) image.FillAmount = Time.TimeF / 4f % 1f;
            if (GetComponent<Text>() is { } text) text.Value = (++_n).ToString(CultureInfo.InvariantCulture);
        }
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
