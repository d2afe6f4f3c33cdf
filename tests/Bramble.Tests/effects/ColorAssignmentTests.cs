/*
 * Checks how objects in a scene get random materials. ColorManager keeps a list of entries, each a
 * renderer, a slot and a list of materials; on the first frame it draws one index and puts that
 * item of each entry's own list into the entry's slot, so a group changes colour together.
 * AddColor registers its object with the manager, while ColorRandom draws for itself alone. Group
 * builds such a scene, Prop adds objects to it, and Start runs the frame that assigns the
 * materials.
 */
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;

namespace Bramble.Tests.effects;

/// <summary>
/// Rand is one generator for the whole process. Classes in the same xUnit collection do not run in
/// parallel, so no other class in it can draw between a Seed here and the draw that depends on it.
/// </summary>
[Collection("shared random generator")]
public class ColorAssignmentTests
{
    /// <summary>
    /// Compared by reference, so the tests show that the slot holds the very material from the list
    /// and not a copy.
    /// </summary>
    private static readonly Material Red = new("red"), Green = new("green"), Blue = new("blue"), Base = new("base"), Trim = new("trim");

    /// <summary>A scene with the colour group; objects are added before it starts.</summary>
    private sealed class Group
    {
        public readonly HeadlessHost Host = new(1f / 50f);
        public readonly Scene Scene = new("colors");
        public readonly ColorManager Manager;

        public Group()
        {
            ProjectContext.Install(Host.Engine);
            Manager = Scene.CreateObject("Colors").AddComponent<ColorManager>();
        }

        /// <summary>
        /// The renderer comes first because AddColor fails on an object without one, and AddColor's
        /// fields are filled before it is added because it registers when created. Without a list
        /// the object stays outside the group.
        /// </summary>
        public MeshRenderer Prop(string name, int slot = 0, params Material[] list)
        {
            var o = Scene.CreateObject(name);
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterials = [Base, Trim];
            if (list.Length > 0)
            {
                var add = new AddColor { nMaterial = slot, otherMaterials = list };
                o.AddComponent(add);
            }
            return r;
        }

        /// <summary>
        /// Activating the scene does not assign materials yet; that happens in the step.
        /// </summary>
        public void Start()
        {
            Host.Engine.SetActiveScene(Scene);
            Host.Step();
        }
    }

    [Fact]
    public void RegisteredObjectsTakeTheSameIndexOfTheirOwnListsOnTheFirstFrame()
    {
        // Several seeds, so that the result does not hang on one lucky index.
        for (var seed = 0; seed < 6; seed++)
        {
            Rand.Seed(seed);
            var g = new Group();
            var a = g.Prop("A", 0, Red, Green, Blue);
            var b = g.Prop("B", 1, Red, Green, Blue);
            var c = g.Prop("C", 0, Red, Green, Blue);
            var bystander = g.Prop("D");
            g.Host.Engine.SetActiveScene(g.Scene);
            Assert.Equal(3, g.Manager.objColorS.Length); // registered when created, before the first frame
            Assert.Same(Base, a.SharedMaterials[0]);
            g.Host.Step();

            // The three lists are alike, so an equal index means the same material. B takes it in
            // slot 1, and the slot an entry does not name keeps its material.
            var picked = a.SharedMaterials[0];
            Assert.Contains(picked, new[] { Red, Green, Blue });
            Assert.Equal([picked, Trim], a.SharedMaterials);
            Assert.Equal([Base, picked], b.SharedMaterials);
            Assert.Equal([picked, Trim], c.SharedMaterials);
            Assert.Equal([Base, Trim], bystander.SharedMaterials);
        }
    }

    [Fact]
    public void TheIndexComesFromTheFirstListSoLongerListsUseOnlyItsRange()
    {
        // The first list has two items, so the index is 0 or 1 and Blue, at index 2 of the longer
        // list, must not turn up in any of the forty runs.
        var seen = new HashSet<Material>();
        for (var seed = 0; seed < 40; seed++)
        {
            Rand.Seed(seed);
            var g = new Group();
            g.Prop("First", 0, Red, Green);
            var longer = g.Prop("Longer", 0, Base, Trim, Blue);
            g.Start();
            seen.Add(longer.SharedMaterials[0]);
        }
        // A set has no promised order, so it is sorted: false comes before true, which puts trim
        // last.
        Assert.Equal([Base, Trim], seen.OrderBy(m => m.Name == "trim"));
    }

    [Fact]
    public void AGroupWithNobodyChangesNothing()
    {
        var g = new Group();
        var plain = g.Prop("Plain");
        g.Start();
        // The list is empty rather than null, and drawing from a group with no first entry must
        // not fail.
        Assert.Empty(g.Manager.objColorS);
        Assert.Equal([Base, Trim], plain.SharedMaterials);
    }

    [Fact]
    public void ALaterObjectWaitsForTheNextAssignmentWhichDrawsAgainForAll()
    {
        // A fixed seed makes the thirty draws below the same on each run.
        Rand.Seed(3);
        var g = new Group();
        var early = g.Prop("Early", 0, Red, Green, Blue);
        g.Start();

        var late = g.Prop("Late", 0, Red, Green, Blue);
        // Another frame passes to show that assignment does not repeat by itself; the late object
        // is registered but keeps its first material.
        g.Host.Step();
        Assert.Equal(2, g.Manager.objColorS.Length);
        Assert.Same(Base, late.SharedMaterials[0]);

        var picks = new HashSet<Material>();
        for (var i = 0; i < 30; i++)
        {
            // Each call draws a new index for the whole group, so the early object may change
            // colour as well.
            g.Manager.Set_RandomMaterial();
            Assert.Same(early.SharedMaterials[0], late.SharedMaterials[0]);
            picks.Add(early.SharedMaterials[0]);
        }
        Assert.Equal(3, picks.Count);
    }

    [Fact]
    public void SceneEntriesComeBeforeRegistrationsAndShareTheIndex()
    {
        var g = new Group();
        var listed = g.Scene.CreateObject("Listed").AddComponent<MeshRenderer>();
        listed.SharedMaterials = [Base];
        // Set before Prop is called, because registrations are appended to this array; assigning
        // it later would drop them.
        g.Manager.objColorS = [new ColorManager.ObjColor { myRenderer = listed, nMaterial = 0, otherMaterials = [Red, Green] }];
        var registered = g.Prop("Registered", 0, Red, Green);
        g.Start();
        Assert.Equal(2, g.Manager.objColorS.Length);
        Assert.Same(listed, g.Manager.objColorS[0].myRenderer);
        Assert.Same(listed.SharedMaterials[0], registered.SharedMaterials[0]);
    }

    /// <summary>
    /// An entry must have at least as many materials as the first one, since the index is drawn
    /// from the first list's length. Entries are checked before any slot is written, so the valid
    /// entry 0 keeps its material when entry 1 fails.
    /// </summary>
    [Fact]
    public void BadEntriesFailNamingTheEntryAndLeaveTheGroupAsItWas()
    {
        var g = new Group();
        var fine = g.Prop("Fine", 0, Red, Green, Blue);
        g.Prop("Short", 0, Red, Green);
        // ToString includes inner exceptions, so the message is found even if the engine wraps
        // what the component threw.
        var e = Assert.ThrowsAny<Exception>(g.Start);
        Assert.Contains("entry 1", e.ToString());
        Assert.Contains("fewer than the first entry's 3", e.ToString());
        Assert.Same(Base, fine.SharedMaterials[0]);

        var slot = new Group();
        // The renderer has two materials, so slot 5 does not exist.
        slot.Prop("Slot", 5, Red);
        Assert.Contains("slot 5", Assert.ThrowsAny<Exception>(slot.Start).ToString());

        // Reg_ObjColor accepts a value of any type at compile time and refuses the wrong ones when
        // called.
        Assert.Throws<ArgumentException>(() => new Group().Manager.Reg_ObjColor("red"));

        var bare = new Group();
        bare.Scene.CreateObject("Bare").AddComponent(new AddColor { otherMaterials = [Red] });
        Assert.Contains("needs a MeshRenderer", Assert.ThrowsAny<Exception>(bare.Start).ToString());
    }

    [Fact]
    public void ARandomColourPicksForItselfIntoTheSlotOfItsFirstRenderer()
    {
        var picks = new HashSet<Material>();
        for (var seed = 0; seed < 30; seed++)
        {
            Rand.Seed(seed);
            var g = new Group();
            var root = g.Scene.CreateObject("Prop");
            // The renderer sits on a child, so ColorRandom on the root has to search below its own
            // object; the child is attached before the component is added.
            var model = new SceneObject("Model");
            model.Transform.SetParent(root.Transform, false);
            var r = model.AddComponent<MeshRenderer>();
            r.SharedMaterials = [Base, Trim];
            root.AddComponent(new ColorRandom { nMaterial = 1, otherMaterials = [Red, Green, Blue] });
            var idle = g.Scene.CreateObject("Idle");
            var idleRenderer = idle.AddComponent<MeshRenderer>();
            idleRenderer.SharedMaterials = [Base];
            // With an empty list there is nothing to draw, and the renderer keeps its material.
            idle.AddComponent(new ColorRandom { otherMaterials = [] });
            g.Start();
            Assert.Same(Base, r.SharedMaterials[0]);
            picks.Add(r.SharedMaterials[1]);
            Assert.Equal([Base], idleRenderer.SharedMaterials);
        }
        Assert.Equal(3, picks.Count);
    }

    /// <summary>
    /// Nothing is seeded here, so the checks hold for any draw: they compare name prefixes and
    /// whether the props agree with each other.
    /// </summary>
    [Fact]
    public void TheShippedPropsFollowTheGroupOrPickTheirOwnCap()
    {
        var assets = new AssetDatabase(ShippedAssets.Folder());
        StandardAssets.Register(assets);
        var host = new HeadlessHost(1f / 50f, assets: assets);
        ProjectContext.Install(host.Engine);
        const string text = """
            objects:
              - instance: prefabs/toolkit/colors/colors.yaml
              - { instance: prefabs/toolkit/colors/props/bush_group.yaml, name: Bush1 }
              - { instance: prefabs/toolkit/colors/props/bush_group.yaml, name: Bush2 }
              - { instance: prefabs/toolkit/colors/props/tree_group.yaml, name: Tree }
              - { instance: prefabs/toolkit/colors/props/mushroom_random.yaml, name: Mushroom }
            """;
        var scene = SceneReader.ReadScene(text, "scenes/props_test.yaml", assets);
        host.Engine.Scenes.Activate(scene);
        host.Step();

        var foliage = scene.Find("Bush1/Model")!.GetComponent<MeshRenderer>()!.SharedMaterials[0];
        Assert.StartsWith("leaf_", foliage.Name);
        Assert.Same(foliage, scene.Find("Bush2/Model")!.GetComponent<MeshRenderer>()!.SharedMaterials[0]);
        var tree = scene.Find("Tree/Model")!.GetComponent<MeshRenderer>()!;
        // The tree keeps its bark in slot 0 and takes the group's foliage in slot 1, while the
        // bushes take it in slot 0.
        Assert.Equal(["bark", foliage.Name], tree.SharedMaterials.Select(m => m.Name));
        // Two materials need two submeshes, one for each; with fewer, the group's colour would not
        // show on the tree.
        Assert.Equal(2, tree.Filter!.Mesh!.SubMeshCount);
        var mushroom = scene.Find("Mushroom/Model")!.GetComponent<MeshRenderer>()!;
        Assert.Equal("stalk", mushroom.SharedMaterials[0].Name);
        Assert.StartsWith("cap_", mushroom.SharedMaterials[1].Name);
        Assert.Equal(2, mushroom.Filter!.Mesh!.SubMeshCount);
    }
}
