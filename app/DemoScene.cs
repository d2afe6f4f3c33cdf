using System.Numerics;
using Loam;
using Loam.Particles;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft.App;

/// <summary>
/// The scene the window shows until the game's own scenes are in: a pale road with rails, the palette's
/// colours as cubes and balls, a spinning red cube with a trail, a fountain of particles and a glass panel,
/// under the default sky, seen from behind and above like the game's camera.
/// </summary>
internal static class DemoScene
{
    private static readonly Color[] Palette =
    [
        Color.FromHex("#E53935"), Color.FromHex("#FB8C00"), Color.FromHex("#FDD835"), Color.FromHex("#43A047"),
        Color.FromHex("#1E88E5"), Color.FromHex("#8E24AA"), Color.FromHex("#F06292"),
    ];

    public static Scene Build(Engine engine)
    {
        var scene = new Scene("Demo");
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 4, -6);
        camera.Transform.EulerAngles = new Vector3(30, 0, 0);
        camera.AddComponent<Camera>().FieldOfView = 60f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<DirectionalLight>();
        scene.CreateObject("Atmosphere").AddComponent<SceneAtmosphere>();

        var road = Solid(scene, "Road", Primitives.Plane(4, 200), Color.FromHex("#F2EEE6"));
        road.Transform.Position = new Vector3(0, 0, 90);
        var grass = Solid(scene, "Grass", Primitives.Plane(200, 200), Color.FromHex("#8BC34A"));
        grass.Transform.Position = new Vector3(0, -0.02f, 90);
        for (var side = -1; side <= 1; side += 2)
        {
            var rail = Solid(scene, "Rail", Primitives.Box(new Vector3(0.15f, 0.3f, 200)), Color.FromHex("#FFFFFF"));
            rail.Transform.Position = new Vector3(side * 2.1f, 0.15f, 90);
        }
        var cube = Primitives.Cube(0.8f);
        var ball = Primitives.Sphere(0.35f, 6, 10);
        for (var i = 0; i < 21; i++)
        {
            var o = Solid(scene, "Block", i % 2 == 0 ? cube : ball, Palette[i % Palette.Length]);
            o.Transform.Position = new Vector3(((i % 3) - 1) * 1.2f, 0.4f, 6 + i * 3f);
        }

        var hero = Solid(scene, "Hero", Primitives.Cube(1f), Palette[0]);
        hero.Transform.Position = new Vector3(0, 0.8f, 2);
        hero.AddComponent<DemoMotion>();
        var trail = hero.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.6f;
        trail.StartWidth = 0.5f;
        trail.StartColor = Color.FromHex("#FFFFFFC0");

        var fountain = scene.CreateObject("Fountain");
        fountain.Transform.Position = new Vector3(-1.6f, 0.2f, 5);
        fountain.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.StartSpeed = 3f;
        ps.StartSpeedMax = 4.5f;
        ps.StartLifetime = 1.2f;
        ps.StartSize = 0.25f;
        ps.RateOverTime = 40f;
        ps.GravityModifier = 0.6f;
        ps.ShapeRadius = 0.1f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartColor = Color.FromHex("#4FC3F7");
        ps.ColorOverLifetime = true;
        ps.EndColor = Color.FromHex("#FFFFFF00");

        var glass = Solid(scene, "Glass", Primitives.Quad(1.4f, 1f), Palette[4].WithAlpha(0.45f));
        glass.GetComponent<MeshRenderer>()!.SharedMaterial!.Transparent = true;
        glass.Transform.Position = new Vector3(1.5f, 1f, 4);

        engine.SetActiveScene(scene);
        return scene;
    }

    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Color colour)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = colour };
        return o;
    }
}

/// <summary>Spins the demo's hero cube and sways it from side to side.</summary>
internal sealed class DemoMotion : Component, IUpdate
{
    private float _t;

    public void Update()
    {
        _t += Time.DeltaTime;
        Transform.Position = new Vector3(MathF.Sin(_t * 1.5f) * 1.2f, 0.8f, 2f);
        Transform.Rotation = Angles.FromEuler(0, _t * 90f, 0);
    }
}
