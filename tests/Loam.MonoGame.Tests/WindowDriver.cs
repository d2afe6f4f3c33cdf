using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.MonoGame.Tests;

/// <summary>
/// The program the window test starts under a virtual display: it opens the window host on a small scene,
/// lets it run for half a second of fixed frames, writes a screenshot and exits. Run as
/// <c>dotnet exec Loam.MonoGame.Tests.dll --window-driver OUT.png</c> (<c>--ui-driver</c> for the UI's).
/// </summary>
public static class WindowDriver
{
    public const int Width = 360;
    public const int Height = 640;
    public static readonly Color SkyTop = new(0.1f, 0.2f, 0.9f);
    public static readonly Color SkyHorizon = new(0.95f, 0.95f, 0.6f);

    public static int Main(string[] args)
    {
        if (args is ["--ui-driver", var uiPng]) return UiWindowDriver.Run(uiPng);
        if (args is ["--audio-driver"]) return AudioWindowDriver.Run();
        if (args is ["--merge-driver", var mode, var mergePng]) return MergeWindowDriver.Run(mode == "on", mergePng);
        if (args is ["--lod-driver", var lodMode, var lodPng]) return LodWindowDriver.Run(lodMode == "lod", lodPng);
        if (args is ["--offscreen-driver", var offscreenPng]) return OffscreenWindowDriver.Run(offscreenPng);
        if (args.Length != 2 || args[0] != "--window-driver")
        {
            Console.Error.WriteLine("usage: --window-driver OUT.png");
            return 2;
        }
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = Width,
            Height = Height,
            Title = "Loam window test",
            VSync = false,
            FixedFrameSeconds = 1f / 60f,
            ScreenshotPath = args[1],
            ScreenshotAtSeconds = 0.5f,
            MaxFrames = 600,
            // Every renderer on its own, so that the cache's uploads are counted mesh by mesh.
            BatchMeshes = false,
        });
        host.Started += h => Build(h.Engine);
        host.Run();
        Console.WriteLine($"frames={host.Stats.FramesDrawn} draws={host.Stats.DrawCalls} uploads={host.Stats.TotalMeshUploads}");
        return host.LastScreenshotPath is null ? 1 : 0;
    }

    /// <summary>
    /// A camera at the origin looking along +z; a red cube straight ahead, a green cube to its right (+x), a
    /// picture quad below whose top half is blue and bottom half yellow, and a mesh that changes every frame.
    /// No fog and no lights, so that colours arrive as they are.
    /// </summary>
    public static void Build(Engine engine)
    {
        var scene = new Scene("Window test");
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var air = scene.CreateObject("Air").AddComponent<SceneAtmosphere>();
        air.SkyTopColor = SkyTop;
        air.SkyHorizonColor = SkyHorizon;
        air.FogEnabled = false;

        Solid(scene, "Red", Primitives.Cube(1f), Color.Red, new Vector3(0, 0, 5));
        Solid(scene, "Green", Primitives.Cube(1f), Color.Green, new Vector3(1.1f, 0, 5));

        var picture = new Texture2D(2, 2);
        picture.SetPixel(0, 0, Color.Blue);
        picture.SetPixel(1, 0, Color.Blue);
        picture.SetPixel(0, 1, Color.Yellow);
        picture.SetPixel(1, 1, Color.Yellow);
        var quad = Solid(scene, "Picture", Primitives.Quad(1.2f, 1.2f), Color.White, new Vector3(0, -1.6f, 5));
        quad.GetComponent<MeshRenderer>()!.SharedMaterial!.Texture = picture;

        // Grows from nothing to a magenta cube on the left: only a re-upload of the mesh shows it.
        var growing = Solid(scene, "Growing", new Mesh("Growing") { IsDynamic = true }, new Color(1, 0, 1), new Vector3(-1.1f, 0, 5));
        growing.AddComponent<GrowEveryFrame>();
        engine.SetActiveScene(scene);
    }

    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Color colour, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = colour, Lit = false };
        return o;
    }

    private sealed class GrowEveryFrame : Component, IUpdate
    {
        public void Update()
        {
            var mesh = GetComponent<MeshFilter>()!.Mesh!;
            var size = Math.Min(1f, Time.TimeF * 2f);
            var cube = Primitives.Cube(Math.Max(size, 0.01f));
            mesh.Clear();
            mesh.Vertices = cube.Vertices;
            mesh.Normals = cube.Normals;
            mesh.UV = cube.UV;
            mesh.SetTriangles(cube.GetTriangles(0), 0);
            mesh.RecalculateBounds();
        }
    }
}
