/*
 * Checks how the track's trigger elements respond when a tree hits them. PLcrashed is called
 * directly to see the kind it returns, the pooled effect it shows and the removal of the object at
 * the end of the frame. The last test goes through the physics instead: a Probe on a moving
 * kinematic body logs the "Sub" triggers it enters and leaves.
 */
using Bramble;
using Loam.Physics;
using Loam.Scenes;

namespace Graft.Tests.track;

public class HazardTests
{
    /// <summary>
    /// The last column pins the numeric value of each kind, so renumbering the enum fails here.
    /// </summary>
    [Theory]
    [InlineData("Saw 1", SubManager.TipeSub.gate, 20)]
    [InlineData("Rows", SubManager.TipeSub.color, 30)]
    [InlineData("Columns", SubManager.TipeSub.color, 30)]
    [InlineData("Drop 1", SubManager.TipeSub.waterDrop, 10)]
    [InlineData("Toxic 1", SubManager.TipeSub.toxic, 60)]
    public void EveryElementTellsItsKindFromATaggedTrigger(string path, SubManager.TipeSub kind, int value)
    {
        using var f = new TrackFixture();
        var obj = f.Game.Scene.Find(path)!;
        Assert.Equal("Sub", obj.Tag);
        Assert.True(obj.GetComponent<Collider>()!.IsTrigger);
        var element = Assert.Single(obj.GetComponents<AbstractSub>());
        Assert.Equal(kind, element.PLcrashed());
        Assert.Equal(value, (int)kind);
    }

    /// <summary>
    /// In the second row the drop sits under a holder, and it is the holder that has to disappear.
    /// </summary>
    [Theory]
    [InlineData("Drop 1", "Drop 1", TypeEffect.DropWater)]
    [InlineData("Drop holder/Drop 2", "Drop holder", TypeEffect.DropWater)]
    [InlineData("Toxic 1", "Toxic 1", TypeEffect.Toxic)]
    public void ADropOrPatchShowsItsEffectAtItsVisualAndIsRemovedOnce(string path, string removed, TypeEffect effect)
    {
        using var f = new TrackFixture();
        var countBefore = f.Level.countBonusWater;
        var element = f.Game.Scene.Find(path)!.GetComponent<AbstractSub>()!;
        // Read before PLcrashed, because the element is on its way out afterwards.
        var visual = (element is Sub_waterDrop d ? d.visual : ((Sub_toxic)element).visual).Position;

        element.PLcrashed();
        // If the pool does not have exactly one active effect, the empty array makes Single fail,
        // so one assert covers both the pool's count and the scene.
        var shown = Assert.Single(f.Pool(effect).NumActive == 1 ? f.Game.Scene.FindAll<Effect_std>().Where(e => e.pool is not null) : []);
        Assert.Equal(visual, shown.Transform.Position);
        Assert.Equal(effect.ToString(), shown.Name);
        Assert.NotNull(f.Game.Scene.Find(removed)); // removal waits for the end of the frame

        f.Game.Host.Run(1);
        Assert.Null(f.Game.Scene.Find(removed));
        // Taking a drop leaves the level's count of drops as it was.
        Assert.Equal(countBefore, f.Level.countBonusWater);
        // Removing the holder must not take the other drop along.
        if (removed != path) Assert.NotNull(f.Game.Scene.Find("Drop 1"));
    }

    [Fact]
    public void TheCatalogueCountsTheDropsOnTheTrack()
    {
        using var f = new TrackFixture();
        Assert.Equal(2, f.Level.countBonusWater); // ceiling(0.95 × 2)
    }

    /// <summary>A tree stand-in: a kinematic trigger that notes the "Sub" volumes it enters and leaves.</summary>
    public sealed class Probe : Behaviour, ITriggerHandler
    {
        public readonly List<string> Log = new();
        public void OnTriggerEnter(Component other) { if (other.SceneObject.CompareTag("Sub")) Log.Add("enter " + other.SceneObject.Name); }
        public void OnTriggerExit(Component other) { if (other.SceneObject.CompareTag("Sub")) Log.Add("exit " + other.SceneObject.Name); }
    }

    [Theory]
    [InlineData(-0.8f)]
    [InlineData(0.8f)]
    public void ATreeRidingThroughAGateEntersAndLeavesItsTriggerOnce(float x)
    {
        using var f = new TrackFixture();
        var tree = f.Game.Scene.CreateObject("Tree probe");
        tree.Transform.Position = new System.Numerics.Vector3(x, 1.6f, 6);
        tree.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = tree.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var probe = tree.AddComponent<Probe>();
        // 300 steps of 0.05 carry the probe 15 units, from z = 6 to z = 21, which takes it right
        // through the first saw gate.
        for (var i = 0; i < 300; i++)
        {
            tree.Transform.Position += new System.Numerics.Vector3(0, 0, 0.05f);
            f.Game.Host.Step();
        }
        // The filter drops whatever other volumes the probe meets on the way.
        Assert.Equal(["enter Saw 1", "exit Saw 1"], probe.Log.Where(l => l.Contains("Saw 1")));
    }
}
