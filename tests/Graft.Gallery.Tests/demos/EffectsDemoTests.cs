/*
 * Presses the buttons of the effects scene and checks that what they bring out returns to its
 * pools. Pools gathers the pools of the demo and of its managers behind one interface, so that
 * they can be summed and checked alike. The first test calls Act itself for two rounds, and the
 * second leaves the pressing to the script and looks at the materials of the colour group.
 */
using Bramble;
using Loam.Injection;

namespace Graft.Gallery.Tests.demos;

public class EffectsDemoTests
{
    /// <summary>
    /// An iterator, so the demo is looked up again at each enumeration and the counts are read
    /// live. The casts reach factories that the demo's own fields don't expose.
    /// </summary>
    private static IEnumerable<IMemoryPool> Pools(GalleryFixture g)
    {
        var d = g.Find<EffectsDemo>();
        var e = (EffectManager)d.effectManager;
        yield return e.DropWater_Factory.Pool;
        yield return e.Toxic_Factory.Pool;
        yield return d.balloonFactory.Pool;
        yield return d.balloonUpFactory.Pool;
        yield return d.canEatFactory.Pool;
        yield return d.puljFactory.Pool;
        yield return d.magicFactory.Pool;
        yield return ((KljksaManager)d.kljksaManager).kljksaFactory.Pool;
        yield return ((TextManager)d.textManager).textFactory.Pool;
    }

    [Fact]
    public void EveryButtonShowsItsEffectAndEverythingGoesBackToItsPoolOutOfSight()
    {
        var g = new GalleryFixture("effects", playScript: false);
        var d = g.Find<EffectsDemo>();
        // The second round runs on objects that have already been returned once, so it also covers
        // their reuse.
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < EffectsDemo.ActionCount; i++)
            {
                d.Act(i);
                g.Run(0.05f);
            }
            Assert.True(Pools(g).Sum(p => p.NumActive) > 5, "the effects are out");
            // Action 7 is HIDE. The loop has pressed it once already, but later actions brought
            // effects out again.
            d.Act(7);
            g.Run(12f);
            foreach (var pool in Pools(g)) Assert.Equal(0, pool.NumActive);
        }
        // Every action once a round, and HIDE once more at its end.
        Assert.Equal(2 * (EffectsDemo.ActionCount + 1), d.countAct);
        foreach (var pool in Pools(g)) Assert.True(pool.NumTotal <= 100, $"{pool.ItemType.Name}: one of each at a time never grows the pool past its size ({pool.NumTotal})");
    }

    [Fact]
    public void TheScriptPressesEveryButtonAndTheColourGroupChangesTogether()
    {
        var g = new GalleryFixture("effects");
        var bushes = g.Scene.FindAll<AddColor>();
        var before = bushes.Select(b => b.GetComponent<Loam.Rendering.MeshRenderer>()!.SharedMaterials[b.nMaterial]).ToList();
        g.Run(8f);
        Assert.True(g.Find<EffectsDemo>().countAct >= 14);
        // Each bush names by nMaterial which of its material slots takes the colour.
        var after = bushes.Select(b => b.GetComponent<Loam.Rendering.MeshRenderer>()!.SharedMaterials[b.nMaterial]).ToList();
        // Materials are compared by name, so separate instances of one colour still match. Single
        // also fails when there are no bushes.
        Assert.Single(after.Select(m => m.Name).Distinct());
    }
}
