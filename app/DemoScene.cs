using System.Numerics;
using Loam;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft.App;

/// <summary>
/// The scene the window shows until the game's own scenes are in: the scene file (camera, light, sky, trees,
/// pickups, a fountain of particles) plus a pale road with rails, the palette's colours as blocks, a swaying
/// red cube with a trail and a glass panel made in code.
/// </summary>
internal static class DemoScene
{
    private static readonly Color[] Palette =
    [
        Color.FromHex("#E53935"), Color.FromHex("#FB8C00"), Color.FromHex("#FDD835"), Color.FromHex("#43A047"),
        Color.FromHex("#1E88E5"), Color.FromHex("#8E24AA"), Color.FromHex("#F06292"),
    ];

    /// <summary>Path of the scene file with the camera, light, sky, models and particles.</summary>
    public const string ScenePath = "scenes/demo.yaml";

    public static Scene Build(Engine engine)
    {
        var scene = engine.Scenes.Read(ScenePath);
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
        for (var i = 0; i < 14; i++)
        {
            var o = Solid(scene, "Block", cube, Palette[i % Palette.Length]);
            o.Transform.Position = new Vector3(((i % 3) - 1) * 1.2f, 0.4f, 14 + i * 4f);
        }

        var hero = Solid(scene, "Hero", Primitives.Cube(1f), Palette[0]);
        hero.Transform.Position = new Vector3(0, 0.8f, 2);
        hero.AddComponent<DemoMotion>();
        var trail = hero.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.6f;
        trail.StartWidth = 0.5f;
        trail.StartColor = Color.FromHex("#FFFFFFC0");

        var glass = Solid(scene, "Glass", Primitives.Quad(1.4f, 1f), Palette[4].WithAlpha(0.45f));
        glass.GetComponent<MeshRenderer>()!.SharedMaterial!.Transparent = true;
        glass.Transform.Position = new Vector3(1.5f, 1f, 4);

        engine.Scenes.Activate(scene);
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
