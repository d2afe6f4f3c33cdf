/*
 * Reads scene texts and checks the objects that come out: each kind of field value, references
 * between objects, template instances with overrides, fields that hold templates, and the build
 * list. Each test sets up its own TestAssets where it needs one, adds the assets or templates the
 * text names, and only then calls SceneReader. The expected values repeat numbers from the YAML,
 * so text and assertions have to change together.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;

namespace Loam.Tests.Scenes.Serialization;

public class SceneReaderTests
{
    /// <summary>
    /// Holder refers to Holder/Child and Other, which come later in the text, so references can
    /// only be resolved once all objects exist. The marker on Child is given by its short type name
    /// and the one on Other by its full name; both forms must work.
    /// </summary>
    private const string AllKindsScene = """
        objects:
          - name: Holder
            tag: Player
            layer: 3
            transform:
              position: [1, 2, 3]
              rotation: [0, 90, 0]
              scale: [2, 2, 2]
            components:
              - type: AllKinds
                fields:
                  count: -7
                  speed: 2.5
                  precise: 0.1
                  flag: true
                  label: "null"
                  big: 9000000000
                  small: 255
                  maybe: 4
                  mood: Angry
                  caps: Jump, Fly
                  v2: [1, 2]
                  v3: [1, 2, 3]
                  v4: [1, 2, 3, 4]
                  turn: [0, 0, 90]
                  tint: "#FF000080"
                  tint2: [0.5, 0.25, 0, 1]
                  ints: [1, 2, 3]
                  names: [a, "b c", ""]
                  points: [[0, 0, 1], [0, 0, 2]]
                  key: { time: 1, value: 2 }
                  curve: { name: grow, keys: [{ time: 0, value: 0 }, { time: 1, value: 3 }] }
                  keys: [{ time: 5, value: 6 }]
                  target: { ref: "Holder/Child" }
                  targetTransform: { ref: "Other" }
                  marker: { ref: "Holder/Child" }
                  anyComponent: { ref: "Holder/Child", component: TestSpeaker }
                  markers: [{ ref: "Other" }, null, { ref: "Holder/Child" }]
                  material: { asset: "materials/red.mat" }
                  hidden: 42
            children:
              - name: Child
                active: false
                components:
                  - type: TestMarker
                    fields: { id: 1 }
                  - type: TestSpeaker
                    enabled: false
          - name: Other
            layer: Water
            components:
              - type: Loam.Tests.Scenes.Serialization.TestMarker
                fields: { id: 2 }
        """;

    [Fact]
    public void EveryFieldKindIsRead()
    {
        using var t = new TestAssets();
        var red = new Material("red");
        // Registered under the path the scene uses, so no material file has to be written or
        // parsed.
        t.Assets.Add("materials/red.mat", red);
        // Must come before the read: `layer: Water` is looked up in the table passed to ReadScene
        // and becomes 4, while Holder gives its layer as a number.
        t.Engine.Layers.Set(4, "Water");
        var scene = SceneReader.ReadScene(AllKindsScene, "scenes/kinds.yaml", t.Assets, t.Engine.Layers);

        var holder = scene.Find("Holder")!;
        var child = scene.Find("Holder/Child")!;
        var other = scene.Find("Other")!;
        Assert.Equal("Player", holder.Tag);
        Assert.Equal(3, holder.Layer);
        Assert.Equal(4, other.Layer);
        Assert.False(child.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        // The rotation is kept as a quaternion, so the angles come back with a small rounding
        // error and can't be compared exactly.
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), holder.Transform.LocalEulerAngles) < 1e-3f);

        var k = holder.GetComponent<AllKinds>()!;
        Assert.Equal(-7, k.count);
        Assert.Equal(2.5f, k.speed);
        // A double compared exactly: a value that had passed through float would come back as
        // about 0.1000000015 and fail.
        Assert.Equal(0.1, k.precise);
        Assert.True(k.flag);
        Assert.Equal("null", k.label); // quoted text is never null
        // Past the int limit of 2147483647, so it has to be parsed as a long.
        Assert.Equal(9000000000L, k.big);
        Assert.Equal(255, k.small);
        Assert.Equal(4, k.maybe);
        Assert.Equal(Mood.Angry, k.mood);
        // The names in `Jump, Fly` are combined into one flags value.
        Assert.Equal(Caps.Jump | Caps.Fly, k.caps);
        Assert.Equal(new Vector2(1, 2), k.v2);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.v4);
        Assert.True(MathF.Abs(Angles.ToEuler(k.turn).Z - 90) < 1e-3f);
        // The last hex pair is alpha: 80 is 128, so the value is 128/255, about 0.502 and not 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.tint);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 1), k.tint2);
        Assert.Equal([1, 2, 3], k.ints);
        Assert.Equal(["a", "b c", ""], k.names);
        Assert.Equal([new Vector3(0, 0, 1), new Vector3(0, 0, 2)], k.points);
        Assert.Equal(new CurveKey { time = 1, value = 2 }, k.key);
        Assert.Equal("grow", k.curve!.name);
        Assert.Equal(3f, k.curve.keys[1].value);
        Assert.Equal(6f, Assert.Single(k.keys).value);
        Assert.Same(child, k.target);
        // The reference names only the object; the type of the field decides that its Transform is
        // taken, and on the next line its TestMarker.
        Assert.Same(other.Transform, k.targetTransform);
        Assert.Same(child.GetComponent<TestMarker>(), k.marker);
        // Child has two components that would fit this field, so the reference names TestSpeaker.
        Assert.Same(child.GetComponent<TestSpeaker>(), k.anyComponent);
        // The null in the middle keeps its place, so the items after it don't move up.
        Assert.Equal([other.GetComponent<TestMarker>(), null, child.GetComponent<TestMarker>()], k.markers);
        Assert.Same(red, k.material);
        Assert.Equal(42, k.Hidden);
        Assert.False(child.GetComponent<TestSpeaker>()!.Enabled);
        Assert.Equal(2, other.GetComponent<TestMarker>()!.id);
    }

    /// <summary>
    /// An index in a path counts from 0 among siblings of the same name, and a name without one
    /// means the first. `Row/Cell[1]` is therefore the second Cell of the first Row, with id 1.
    /// </summary>
    [Fact]
    public void ReferencesTellApartSiblingsOfTheSameName()
    {
        using var t = new TestAssets();
        var scene = SceneReader.ReadScene("""
            objects:
              - name: Row
                children:
                  - { name: Cell, components: [{ type: TestMarker, fields: { id: 0 } }] }
                  - { name: Cell, components: [{ type: TestMarker, fields: { id: 1 } }] }
              - name: Row
                components:
                  - type: AllKinds
                    fields: { marker: { ref: "Row/Cell[1]" }, target: { ref: "Row[1]" } }
            """, "scenes/dup.yaml", t.Assets);
        var k = scene.Roots[1].GetComponent<AllKinds>()!;
        Assert.Equal(1, k.marker!.id);
        Assert.Same(scene.Roots[1], k.target);
        // PathOf goes the other way and has to give the text the reader accepts, with an index
        // only where the first match would be the wrong object.
        Assert.Equal("Row[1]", ObjectPaths.PathOf(scene.Roots[1], scene.Roots));
        Assert.Equal("Row/Cell[1]", ObjectPaths.PathOf(k.marker.SceneObject, scene.Roots));
    }

    [Fact]
    public void TemplateInstancesTakeOverridesAndAddedChildren()
    {
        using var t = new TestAssets();
        // The marker reference starts at the template's own root name, Gate. It must still lead to
        // Saw in an instance that has another name.
        t.Write("prefabs/gate.yaml", """
            prefab:
              name: Gate
              transform: { position: [0, 0, 5], scale: [3, 3, 3] }
              components:
                - type: AllKinds
                  fields: { count: 1, marker: { ref: "Gate/Saw" }, label: template }
              children:
                - name: Saw
                  components:
                    - type: TestMarker
                      fields: { id: 7 }
                    - type: TestSpeaker
                - name: Glow
            """);
        // Override paths start below the instance's root, and an override without a path applies
        // to the root itself. The second instance has no overrides and shows what the template
        // gives unchanged.
        var scene = SceneReader.ReadScene("""
            objects:
              - instance: prefabs/gate.yaml
                name: Gate A
                active: false
                transform: { position: [1, 0, 20] }
                overrides:
                  - { component: AllKinds, fields: { count: 5 } }
                  - { path: Saw, component: TestMarker, fields: { id: 8 } }
                  - { path: Saw, component: TestSpeaker, enabled: false, fields: { line: hi } }
                  - { path: Glow, active: false, transform: { position: [0, 1, 0] } }
                children:
                  - name: Extra
                    components: [{ type: TestMarker, fields: { id: 9 } }]
              - instance: prefabs/gate.yaml
              - name: Watcher
                components:
                  - type: AllKinds
                    fields: { marker: { ref: "Gate A/Saw" } }
            """, "scenes/gates.yaml", t.Assets);

        var a = scene.Find("Gate A")!;
        Assert.False(a.ActiveSelf);
        // Overrides work per value: the transform gives only a position, so that is replaced whole
        // while the scale stays.
        Assert.Equal(new Vector3(1, 0, 20), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 3), a.Transform.LocalScale); // not overridden: the template's
        var ak = a.GetComponent<AllKinds>()!;
        Assert.Equal(5, ak.count);
        // Only count was overridden on this component, so the other fields keep what the template
        // set.
        Assert.Equal("template", ak.label);
        Assert.Same(a.Find("Saw")!.GetComponent<TestMarker>(), ak.marker); // the copy's own child, not the template's
        Assert.Equal(8, ak.marker!.id);
        Assert.False(a.Find("Saw")!.GetComponent<TestSpeaker>()!.Enabled);
        Assert.Equal("hi", a.Find("Saw")!.GetComponent<TestSpeaker>()!.line);
        Assert.False(a.Find("Glow")!.ActiveSelf);
        // Added children join the template's own: Extra stands beside Saw and Glow, which are
        // found above.
        Assert.Equal(9, a.Find("Extra")!.GetComponent<TestMarker>()!.id);

        // Without a `name` the instance keeps the template's, so it is found as Gate, apart from
        // Gate A.
        var b = scene.Find("Gate")!;
        Assert.Equal(1, b.GetComponent<AllKinds>()!.count);
        Assert.Equal(7, b.Find("Saw")!.GetComponent<TestMarker>()!.id);
        Assert.Equal(new Vector3(0, 0, 5), b.Transform.LocalPosition);
        // References from the scene use the instance's new name and reach into the copy.
        Assert.Same(a.Find("Saw")!.GetComponent<TestMarker>(), scene.Find("Watcher")!.GetComponent<AllKinds>()!.marker);

        // The template itself is untouched by the overrides.
        var template = t.Assets.Load<SceneObject>("prefabs/gate.yaml");
        // Still 7 though the first instance set 8, so the override was written to a copy and not
        // to the loaded template.
        Assert.Equal(7, template.Find("Saw")!.GetComponent<TestMarker>()!.id);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void FieldsMayHoldTemplatesAndTheirComponents()
    {
        using var t = new TestAssets();
        t.Write("prefabs/ball.yaml", "prefab: { name: Ball, components: [{ type: TestMarker, fields: { id: 3 } }] }");
        var scene = SceneReader.ReadScene("""
            objects:
              - name: Spawner
                components:
                  - type: AllKinds
                    fields:
                      template: { asset: prefabs/ball.yaml }
                      templateMarker: { asset: prefabs/ball.yaml, component: TestMarker }
            """, "scenes/spawn.yaml", t.Assets);
        var k = scene.Find("Spawner")!.GetComponent<AllKinds>()!;
        // A template field holds the loaded template itself, not an instance of it, so it is the
        // same object that Load returns.
        Assert.Same(t.Assets.Load<SceneObject>("prefabs/ball.yaml"), k.template);
        // With `component` the same file gives a component of that one template, so both fields
        // point into the same tree.
        Assert.Same(k.template!.GetComponent<TestMarker>(), k.templateMarker);
    }

    [Fact]
    public void BuildListKeepsOrderAndNames()
    {
        var list = SceneReader.ReadBuildList("scenes:\n  - scenes/boot.yaml\n  - scenes/level1.yaml\n", "scenes/build.yaml");
        Assert.Equal(2, list.Count);
        // A scene is found by its file name without folder and extension, or by its full path as
        // on the next line; one that isn't listed gives -1.
        Assert.Equal(1, list.IndexOf("level1"));
        Assert.Equal(0, list.IndexOf("scenes/boot.yaml"));
        Assert.Equal(-1, list.IndexOf("level2"));
    }
}
