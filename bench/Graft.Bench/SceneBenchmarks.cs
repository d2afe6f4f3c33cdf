using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Loam.Assets;
using Loam.Hosting;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;

namespace Graft.Bench;

/// <summary>
/// The scene layer's two costs that players feel: one frame over 10,000 active components with a per-frame call
/// (goal: well under 1 ms and no allocation), and reading a scene of 1,000 objects from text (goal: under 50 ms).
/// </summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private const int Components = 10_000;
    private const int Objects = 1_000;

    private HeadlessHost _host = null!;
    private string _sceneText = "";
    private string _plainText = "";
    private AssetDatabase _assets = null!;

    public sealed class FrameSpinner : Component, IUpdate
    {
        public float speed = 1f;
        public float angle;
        public void Update() => angle += speed;
    }

    public sealed class LoadHolder : Component
    {
        public int count;
        public float weight;
        public string label = "";
        public Vector3 offset;
        public Color tint = Color.White;
        public float[] steps = [];
        public LoadHolder? next;
        public Transform? anchor;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var scene = new Scene("bench");
        for (var i = 0; i < Components; i++) scene.CreateObject("o").AddComponent<FrameSpinner>().speed = i;
        _host.Engine.SetActiveScene(scene);
        _host.Run(3);

        _assets = new AssetDatabase(Path.GetTempPath());
        _sceneText = BuildSceneText();
        _plainText = BuildPlainText();
        // A first read outside the measurement fills the type and member caches, as a game's boot scene does.
        SceneReader.ReadScene(_sceneText, "scenes/bench.yaml", _assets);
        SceneReader.ReadScene(_plainText, "scenes/plain.yaml", _assets);
    }

    /// <summary>One frame: input, fixed steps, first-frame and per-frame calls, routines, late calls.</summary>
    [Benchmark]
    public void FrameOf10000Components() => _host.Step();

    /// <summary>Parse, make 1,000 objects with two components each, set every field and resolve references.</summary>
    [Benchmark]
    public Scene Load1000ObjectsFromText() => SceneReader.ReadScene(_sceneText, "scenes/bench.yaml", _assets);

    /// <summary>The plainest scene of the same size: 1,000 root objects with one small component each.</summary>
    [Benchmark]
    public Scene Load1000PlainObjectsFromText() => SceneReader.ReadScene(_plainText, "scenes/plain.yaml", _assets);

    private static string BuildPlainText()
    {
        var sb = new StringBuilder("objects:\n");
        for (var i = 0; i < Objects; i++)
            sb.Append($"  - name: Plain{i}\n    components:\n      - {{ type: FrameSpinner, fields: {{ speed: {i} }} }}\n");
        return sb.ToString();
    }

    private static string BuildSceneText()
    {
        // 100 groups of ten: a parent with nine children; components refer to siblings and to the group.
        var sb = new StringBuilder("objects:\n");
        for (var g = 0; g < Objects / 10; g++)
        {
            sb.Append($"  - name: Group{g}\n    transform: {{ position: [{g}, 0, {g * 2}], rotation: [0, {g % 360}, 0] }}\n");
            sb.Append("    components:\n      - { type: FrameSpinner, fields: { speed: 2.5 } }\n");
            sb.Append("    children:\n");
            for (var c = 0; c < 9; c++)
            {
                sb.Append($"      - name: Item{c}\n        layer: {c % 4}\n        transform: {{ position: [0, {c}, 0], scale: [1, 2, 1] }}\n");
                sb.Append("        components:\n");
                sb.Append($"          - type: LoadHolder\n            fields:\n              count: {c}\n              weight: {c * 0.5f}\n              label: item {c}\n");
                sb.Append("              offset: [0.5, 1, -2]\n              tint: \"#FF8800\"\n              steps: [0, 0.25, 0.5, 1]\n");
                sb.Append($"              next: {{ ref: \"Group{g}/Item{(c + 1) % 9}\" }}\n              anchor: {{ ref: \"Group{g}\" }}\n");
                sb.Append("          - { type: FrameSpinner, enabled: false }\n");
            }
        }
        return sb.ToString();
    }
}
