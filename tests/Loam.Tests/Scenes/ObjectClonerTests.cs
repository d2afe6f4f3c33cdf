/*
 * Tests which parts of a template a clone copies, which it shares and where its references point
 * afterwards. The nested types give a holder component data objects, structs, arrays and assets,
 * and the Template helper builds a sleeping object with one child around it. Tests clone that,
 * then compare identities and change one side to see whether the other follows. The last test does
 * the same with a template loaded from a file and instantiated in a scene.
 */
using Loam.Animation;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Scenes.Serialization;
using Loam.Tests.Scenes.Serialization;
using Curve = Loam.Animation.Curve;

namespace Loam.Tests.Scenes;

public class ObjectClonerTests
{
    public sealed class Aim
    {
        public Transform? Target;
        public float Weight;
    }

    public sealed class Tuning
    {
        public string Label = "";
        public float[] Steps = [];
        public Aim Aim = new();
        public List<Aim> Extra = new();
        /// <summary>
        /// Allows a data object to refer to itself, so a copier that follows references without
        /// remembering what it has copied would not finish.
        /// </summary>
        public Tuning? Self;
    }

    /// <summary>
    /// A struct is copied by value with its holder, but the reference inside it still has to be
    /// redirected, both in a plain field and in an array element.
    /// </summary>
    public struct Slot
    {
        public int Count;
        public SceneObject? Holder;
    }

    public sealed class Holder : Component
    {
        public Tuning? Tuning;
        public Tuning? SameTuning;
        public Curve? Curve;
        public PhysicMaterial? Surface;
        public Material? Material;
        public Slot Slot;
        public Slot[] Slots = [];
    }

    private static (SceneObject Template, Holder Holder, SceneObject Child) Template()
    {
        var template = new SceneObject("T");
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Transform, false);
        return (template, template.AddComponent<Holder>(), child);
    }

    [Fact]
    public void NestedDataObjectsAreCopiedWithReferencesInsideThemPointingIntoTheCopy()
    {
        var outside = new SceneObject("Outside");
        var (template, h, child) = Template();
        var tuning = new Tuning { Label = "a", Steps = [1, 2], Aim = new Aim { Target = child.Transform, Weight = 1 } };
        tuning.Extra.Add(new Aim { Target = outside.Transform, Weight = 2 });
        // Together with the two holder fields below, the same object is now reachable by three
        // routes, which must lead to a single copy.
        tuning.Self = tuning;
        h.Tuning = tuning;
        h.SameTuning = tuning;
        h.Slot = new Slot { Count = 3, Holder = child };
        h.Slots = [new Slot { Count = 4, Holder = template }];

        var copy = ObjectCloner.Clone(template, null);
        var c = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.Children[0];

        Assert.NotSame(tuning, c.Tuning);
        Assert.NotSame(tuning.Aim, c.Tuning!.Aim);
        Assert.NotSame(tuning.Extra[0], c.Tuning.Extra[0]);
        // The child belongs to the template, so the reference moves to the copied child; the
        // outside transform does not, so it stays shared.
        Assert.Same(copyChild, c.Tuning.Aim.Target);
        Assert.Same(outside.Transform, c.Tuning.Extra[0].Target);
        // One data object in two places of the template is one copy in the same two places, cycles included.
        Assert.Same(c.Tuning, c.SameTuning);
        Assert.Same(c.Tuning, c.Tuning.Self);
        Assert.Same(copyChild.SceneObject, c.Slot.Holder);
        Assert.Same(copy, c.Slots[0].Holder);

        c.Tuning.Label = "b";
        c.Tuning.Steps[0] = 9;
        c.Tuning.Aim.Weight = 5;
        c.Tuning.Extra.Clear();
        // After the copy's label, steps, weight and list were changed, the template must still
        // hold its own values at all four depths.
        Assert.Equal(("a", 1f, 1f, 1), (tuning.Label, tuning.Steps[0], tuning.Aim.Weight, tuning.Extra.Count));
        Assert.Same(child, h.Slot.Holder);
    }

    [Fact]
    public void AssetsAreSharedAndDataMadeInPlaceIsNot()
    {
        using var fx = new TestAssets();
        var assetCurve = Curve.Linear(0, 0, 1, 1);
        var assetSurface = new PhysicMaterial("ice", 0f);
        // Adding the curve and the surface to the database under a path is what makes them assets,
        // and so shared by clones.
        fx.Assets.Add("curves/rise.curve", assetCurve);
        fx.Assets.Add("materials/ice.physicmaterial", assetSurface);
        // Never added to the database, yet the clone is expected to share it, unlike a curve or
        // surface made in place.
        var material = new Material();
        var (template, h, _) = Template();
        h.Curve = assetCurve;
        h.Surface = assetSurface;
        h.Material = material;

        var shared = ObjectCloner.Clone(template, null).GetComponent<Holder>()!;
        Assert.Same(assetCurve, shared.Curve);
        Assert.Same(assetSurface, shared.Surface);
        Assert.Same(material, shared.Material);

        // These replacements have no path in the database, so they count as the template's own
        // data and the clone needs separate objects with equal values.
        h.Curve = Curve.Linear(0, 0, 1, 2);
        h.Surface = new PhysicMaterial("mud", 2f);
        var own = ObjectCloner.Clone(template, null).GetComponent<Holder>()!;
        Assert.NotSame(h.Curve, own.Curve);
        // Checks a level deeper: the key list must be a different object too, or editing the keys
        // of one curve would change both.
        Assert.NotSame(h.Curve.Keys, own.Curve!.Keys);
        Assert.Equal(h.Curve.Keys, own.Curve.Keys);
        Assert.NotSame(h.Surface, own.Surface);
        Assert.Equal(("mud", 2f), (own.Surface!.Name, own.Surface.Friction));
    }

    [Fact]
    public void InstancesOfATemplateFileDoNotShareTheDataObjectsItsMappingsBuilt()
    {
        using var fx = new TestAssets();
        fx.Write("prefabs/t.yaml", """
            prefab:
              name: T
              components:
                - type: AllKinds
                  fields: { curve: { name: c, keys: [ { time: 0, value: 1 } ] } }
            """);
        SceneReader.RegisterTemplateLoader(fx.Assets);
        // The loaded template is kept and serves both instances, so a curve shared with it would
        // link all three.
        var template = fx.Assets.Load<SceneObject>("prefabs/t.yaml");
        var scene = new Scene("s");
        fx.Engine.SetActiveScene(scene);

        var a = scene.Instantiate(template).GetComponent<AllKinds>()!;
        var b = scene.Instantiate(template).GetComponent<AllKinds>()!;
        // Changes one instance both on the curve and inside its key, then reads the other instance
        // and the template, which must keep the name c and value 1 from the file.
        a.curve!.name = "changed";
        a.curve.keys[0].value = 7;

        Assert.Equal(("c", 1f), (b.curve!.name, b.curve.keys[0].value));
        Assert.Equal(("c", 1f), (template.GetComponent<AllKinds>()!.curve!.name, template.GetComponent<AllKinds>()!.curve!.keys[0].value));
    }
}
