/*
 * Reads scene and template text, writes it back with SceneWriter and checks what came out. Fixture
 * supplies the assets folder, the material and the layer name that the two text constants refer
 * to, so it has to run before any of that text is read. The round-trip tests read the written text
 * again and compare object trees with SceneAssert.Equivalent, while others search the text itself
 * for what was written in short or in full. The last test builds its scene in code to reach values
 * that have no written form.
 */
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;

namespace Loam.Tests.Scenes.Serialization;

public class SceneWriterTests
{
    /// <summary>
    /// The reference "Gate/Saw" starts with the template root's own name, whereas override paths in
    /// Mixed, such as Saw and Glow, start below the instance's root. Glow has no components, which
    /// lets a test change the template's shape by adding one.
    /// </summary>
    private const string Gate = """
        prefab:
          name: Gate
          transform: { position: [0, 0, 5] }
          components:
            - type: AllKinds
              fields: { count: 1, marker: { ref: "Gate/Saw" }, curve: { name: c, keys: [{ time: 1, value: 2 }] } }
          children:
            - name: Saw
              components:
                - type: TestMarker
                  fields: { id: 7 }
                - type: TestSpeaker
            - name: Glow
        """;

    private static TestAssets Fixture()
    {
        var t = new TestAssets();
        // The material exists only in memory, so adding it under a path is what lets text name it
        // and the writer find that path again.
        t.Assets.Add("materials/red.mat", new Material("red"));
        // Mixed puts Holder on layer Water, so the name must be set before Mixed is read.
        t.Engine.Layers.Set(4, "Water");
        t.Write("prefabs/gate.yaml", Gate);
        // Two components of one type make the index matter: index 1 in Mixed's templateMarker
        // means the marker with id 2.
        t.Write("prefabs/ball.yaml", "prefab: { name: Ball, components: [{ type: TestMarker }, { type: TestMarker, fields: { id: 2 } }] }");
        return t;
    }

    /// <summary>
    /// Holder sets nearly every kind of field, including strings such as "null" and "~" that YAML
    /// would take for null without quotes. Row has two children named Cell, so "Row/Cell[1]" means
    /// the second, the one whose markers have ids 1 and 2. In this raw literal \n stays two
    /// characters, and the YAML reader turns it into a line break. The last instance has no name or
    /// overrides, which covers the bare form.
    /// </summary>
    private const string Mixed = """
        objects:
          - name: Holder
            tag: Player
            layer: Water
            active: false
            transform: { position: [0.1, -2, 3e-5], rotation: [10, 20, 30], scale: [1, 2, 1] }
            components:
              - type: AllKinds
                enabled: false
                fields:
                  count: -7
                  speed: 0.3
                  precise: 0.1
                  label: ""
                  maybe: 3
                  mood: Sleepy
                  caps: Jump, Swim
                  v2: [1.5, -2]
                  turn: [0, 45, 0]
                  tint: "#10203040"
                  tint2: [0.3, 0.2, 0.1, 1]
                  ints: [1, 2]
                  names: ["null", "~", "a: b", " padded ", "#hash", "multi\nline"]
                  key: { time: 1, value: 2 }
                  curve: { name: grow, keys: [{ time: 0, value: 0 }] }
                  keys: [{ time: 5, value: 6 }]
                  target: { ref: "Row/Cell[1]" }
                  targetTransform: { ref: "Row" }
                  marker: { ref: "Row/Cell[1]" }
                  anyComponent: { ref: "Row/Cell", component: TestSpeaker }
                  markers: [null, { ref: "Row/Cell" }]
                  material: { asset: materials/red.mat }
                  template: { asset: prefabs/ball.yaml }
                  templateMarker: { asset: prefabs/ball.yaml, component: TestMarker, index: 1 }
                  hidden: 5
          - name: Row
            children:
              - { name: Cell, components: [{ type: TestMarker }, { type: TestSpeaker, fields: { line: a } }] }
              - { name: Cell, components: [{ type: TestMarker, fields: { id: 1 } }, { type: TestMarker, fields: { id: 2 } }] }
          - instance: prefabs/gate.yaml
            name: Gate A
            transform: { position: [1, 0, 20] }
            overrides:
              - { component: AllKinds, fields: { count: 5, target: { ref: "Row" } } }
              - { path: Saw, component: TestSpeaker, enabled: false }
              - { path: Glow, active: false, transform: { scale: [2, 2, 2] } }
            children:
              - name: Extra
                components: [{ type: TestMarker, fields: { id: 9 } }]
          - instance: prefabs/gate.yaml
        """;

    [Fact]
    public void LoadSaveLoadGivesTheSameObjectsAndValues()
    {
        using var t = Fixture();
        var first = SceneReader.ReadScene(Mixed, "scenes/mixed.yaml", t.Assets, t.Engine.Layers);
        var text = SceneWriter.WriteScene(first, t.Assets, t.Engine.Layers);
        var second = SceneReader.ReadScene(text, "scenes/mixed.yaml", t.Assets, t.Engine.Layers);
        // Objects are compared, not the text with Mixed, because Mixed is laid out by hand and the
        // writer may format the same values differently.
        SceneAssert.Equivalent(first.Roots, second.Roots);
        // Writing is stable: the second text equals the first.
        Assert.Equal(text, SceneWriter.WriteScene(second, t.Assets, t.Engine.Layers));
    }

    [Fact]
    public void InstancesAreWrittenAsInstancesWithOverrides()
    {
        using var t = Fixture();
        var scene = SceneReader.ReadScene(Mixed, "scenes/mixed.yaml", t.Assets, t.Engine.Layers);
        var text = SceneWriter.WriteScene(scene, t.Assets, t.Engine.Layers);
        // The override on Saw appears under a path key, so it can't trip the search for "name:
        // Saw" below. Extra is a child the template lacks, so it has to be written by name.
        Assert.Contains("instance: prefabs/gate.yaml", text);
        Assert.Contains("name: Gate A", text);
        Assert.DoesNotContain("name: Saw", text); // the template's children are not spelled out
        Assert.Contains("name: Extra", text);
        Assert.Contains("path: Glow", text);
    }

    [Fact]
    public void InstancesThatLostTheirTemplateShapeAreWrittenInFull()
    {
        using var t = Fixture();
        var scene = SceneReader.ReadScene(Mixed, "scenes/mixed.yaml", t.Assets, t.Engine.Layers);
        var gate = scene.Find("Gate A")!;
        // Either change takes the instance outside what overrides on the template describe: no
        // child is called Saw any more, and Glow has a component the template doesn't give it.
        gate.Find("Saw")!.Name = "Blade";
        gate.Find("Glow")!.AddComponent<TestMarker>().id = 4;
        var text = SceneWriter.WriteScene(scene, t.Assets, t.Engine.Layers);
        Assert.Contains("name: Blade", text);
        var again = SceneReader.ReadScene(text, "scenes/mixed.yaml", t.Assets, t.Engine.Layers);
        SceneAssert.Equivalent(scene.Roots, again.Roots);
    }

    [Fact]
    public void TemplatesRoundTrip()
    {
        using var t = Fixture();
        // The template comes in through the asset database, but is read back directly from the
        // written text, so the second load can't simply return the first object.
        var template = t.Assets.Load<SceneObject>("prefabs/gate.yaml");
        var text = SceneWriter.WriteTemplate(template, t.Assets, t.Engine.Layers);
        var again = SceneReader.ReadTemplate(text, "prefabs/gate.yaml", t.Assets, t.Engine.Layers);
        SceneAssert.Equivalent([template], [again]);
    }

    [Fact]
    public void ValuesThatCannotBeWrittenAreAnErrorNamingTheField()
    {
        using var t = Fixture();
        var scene = new Scene("s");
        var k = scene.CreateObject("A").AddComponent<AllKinds>();
        // This material was never added to the assets, so there is no path to write for it.
        k.material = new Material("made in code");
        var e = Assert.Throws<SceneFileException>(() => SceneWriter.WriteScene(scene, t.Assets));
        Assert.Equal("A: AllKinds.material", e.Field);

        // Clearing the material leaves target as the one value that can't be written; it points to
        // an object outside the scene, which no reference path reaches.
        k.material = null;
        k.target = new SceneObject("elsewhere");
        e = Assert.Throws<SceneFileException>(() => SceneWriter.WriteScene(scene, t.Assets));
        Assert.Equal("A: AllKinds.target", e.Field);
    }
}
