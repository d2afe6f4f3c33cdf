/*
 * Gives the scene reader texts with one mistake each and checks that the exception names the file,
 * line, field and reason. The rows of Cases all run through ErrorsNameFileLineAndField, which
 * first writes the templates that some of them instance. Line numbers are part of what is
 * expected, so the layout of each text matters. The last test checks that YAML tags have no say in
 * which type is created.
 */
using Loam.Scenes.Serialization;

namespace Loam.Tests.Scenes.Serialization;

public class SceneFileErrorTests
{
    private static string Scene(string components) => $$"""
        objects:
          - name: Root
            children:
              - name: Kid
                components:
        {{components}}
        """;

    public static TheoryData<string, string, int, string, string> Cases => new()
    {
        // name, file text, line, field, reason fragment
        { "unknown type", Scene("          - type: Nope"), 6, "Root/Kid: components[0].type", "unknown component type 'Nope'" },
        { "not a component", Scene("          - type: System.Diagnostics.Process"), 6, "Root/Kid: components[0].type", "is not a component" },
        { "unknown field", Scene("          - { type: TestMarker, fields: { idd: 3 } }"), 6, "Root/Kid: TestMarker.idd", "has no field 'idd'" },
        { "not a number", Scene("          - { type: TestMarker, fields: { id: three } }"), 6, "Root/Kid: TestMarker.id", "'three' is not a whole number" },
        { "fraction for int", Scene("          - { type: TestMarker, fields: { id: 1.5 } }"), 6, "Root/Kid: TestMarker.id", "is not a whole number" },
        { "unknown enum", Scene("          - { type: AllKinds, fields: { mood: Grumpy } }"), 6, "Root/Kid: AllKinds.mood", "'Grumpy' is not a value of Mood" },
        { "enum by number", Scene("          - { type: AllKinds, fields: { mood: 10 } }"), 6, "Root/Kid: AllKinds.mood", "is not a value of Mood" },
        { "vector shape", Scene("          - { type: AllKinds, fields: { v3: [1, 2] } }"), 6, "Root/Kid: AllKinds.v3", "needs [x, y, z]" },
        { "list for text", Scene("          - { type: AllKinds, fields: { label: [a] } }"), 6, "Root/Kid: AllKinds.label", "needs text" },
        { "bad colour", Scene("          - { type: AllKinds, fields: { tint: \"#12\" } }"), 6, "Root/Kid: AllKinds.tint", "is not a colour" },
        { "bare hash colour", Scene("          - type: AllKinds\n            fields:\n              tint: #FF0000"), 8, "Root/Kid: AllKinds.tint", "write hex colours in quotes" },
        { "broken reference", Scene("          - { type: AllKinds, fields: { target: { ref: Root/Nobody } } }"), 6, "Root/Kid: AllKinds.target", "no object at path 'Root/Nobody'" },
        { "reference lacks component", Scene("          - { type: AllKinds, fields: { marker: { ref: Root } } }"), 6, "Root/Kid: AllKinds.marker", "'Root' has no TestMarker component" },
        { "missing template", Scene("          - { type: AllKinds, fields: { template: { asset: prefabs/none.yaml } } }"), 6, "Root/Kid: AllKinds.template", "file not found" },
        { "asset without loader", Scene("          - { type: AllKinds, fields: { material: { asset: materials/x.shader } } }"), 6, "Root/Kid: AllKinds.material", "no loader" },
        { "count past its range", Scene("          - { type: AllKinds, fields: { copies: 2147483647 } }"), 6, "Root/Kid: AllKinds.copies", "copies must be from 0 to 1000, not 2147483647" },
        { "NaN in a vector", Scene("          - { type: AllKinds, fields: { v3: [.nan, 0, 0] } }"), 6, "Root/Kid: AllKinds.v3", "item 1 ('.nan') is not a finite number" },
        { "infinity in a list", Scene("          - { type: AllKinds, fields: { points: [[0, 0, 0], [0, -.inf, 0]] } }"), 6, "Root/Kid: AllKinds.points[1]", "item 2 ('-.inf') is not a finite number" },
        { "float overflow", Scene("          - { type: AllKinds, fields: { speed: 1e39 } }"), 6, "Root/Kid: AllKinds.speed", "'1e39' is not a finite number" },
        { "NaN position", "objects:\n  - name: A\n    transform: { position: [0, .NaN, 0] }\n", 3, "A: transform.position", "is not a finite number" },
        { "null for a struct", Scene("          - { type: AllKinds, fields: { v2: null } }"), 6, "Root/Kid: AllKinds.v2", "not an empty value" },
        { "unknown object key", "objects:\n  - name: A\n    colour: red\n", 3, "objects[0]", "unknown key 'colour'" },
        { "unknown layer", "objects:\n  - name: A\n    layer: Nowhere\n", 3, "A: layer", "no layer is named 'Nowhere'" },
        { "layer out of range", "objects:\n  - name: A\n    layer: 40\n", 3, "A: layer", "outside 0 to 31" },
        { "bad yaml", "objects:\n  - name: [A\n", 3, "", "not valid YAML" },
        { "missing instance", "objects:\n  - instance: prefabs/none.yaml\n", 2, "(instance): instance", "file not found" },
        { "override path", "objects:\n  - instance: prefabs/ok.yaml\n    overrides:\n      - { path: Nope, active: false }\n", 4, "Ok: overrides[0].path", "no object at 'Nope'" },
        { "override component", "objects:\n  - instance: prefabs/ok.yaml\n    overrides:\n      - { component: TestSpeaker, fields: { line: x } }\n", 4, "Ok: overrides[0].component", "has no TestSpeaker component" },
        { "error inside template", "objects:\n  - name: A\n  - instance: prefabs/bad.yaml\n", 3, "(instance): instance", "prefabs/bad.yaml:4: Bad: TestMarker.id: 'x' is not a whole number" },
        { "template instances itself", "objects:\n  - instance: prefabs/loop.yaml\n", 2, "(instance): instance", "contains an instance of itself" },
    };

    /// <summary>
    /// Rows are told apart by their name alone, so the checks put it in their failure messages,
    /// often with the actual message beside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ErrorsNameFileLineAndField(string name, string text, int line, string field, string reason)
    {
        using var t = new TestAssets();
        // Written for every row, though only those that instance a template read them. The root's
        // name, Ok, is what the override rows expect at the start of their field.
        t.Write("prefabs/ok.yaml", "prefab:\n  name: Ok\n  components:\n    - type: TestMarker\n");
        t.Write("prefabs/bad.yaml", "prefab:\n  name: Bad\n  components:\n    - { type: TestMarker, fields: { id: x } }\n");
        // Instances its own file, so reading it would never end unless the reader notices that the
        // file is already being read.
        t.Write("prefabs/loop.yaml", "prefab:\n  name: Loop\n  children:\n    - instance: prefabs/loop.yaml\n");
        var e = Assert.Throws<SceneFileException>(() => SceneReader.ReadScene(text, "scenes/broken.yaml", t.Assets));
        // The file is the scene even when the fault lies in a template; the template's own file
        // and line are then part of the message.
        Assert.True(e.File == "scenes/broken.yaml", name);
        Assert.True(line == e.Line, $"{name}: line {e.Line} ({e.Message})");
        // The rows can't hold a null field, so "" stands for it, as in "bad yaml", where the fault
        // has no field.
        Assert.True((e.Field ?? "") == field, $"{name}: field '{e.Field}' ({e.Message})");
        Assert.True(e.Message.Contains(reason), $"{name}: {e.Message}");
        Assert.StartsWith($"scenes/broken.yaml:{line}: ", e.Message);
    }

    /// <summary>
    /// One tag names a Python call and the other a .NET type. Both must be ignored: the declared
    /// type of the field decides what is made, so label stays text and curve becomes a Curve.
    /// </summary>
    [Fact]
    public void YamlTagsCannotMakeObjects()
    {
        using var t = new TestAssets();
        var scene = SceneReader.ReadScene("""
            objects:
              - name: A
                components:
                  - type: AllKinds
                    fields: { label: !!python/object:os.system "echo hi", curve: !<tag:yaml.org,2002:System.IO.File> { name: x } }
            """, "scenes/tags.yaml", t.Assets);
        var k = scene.Find("A")!.GetComponent<AllKinds>()!;
        Assert.Equal("echo hi", k.label);
        Assert.IsType<Curve>(k.curve);
    }
}
