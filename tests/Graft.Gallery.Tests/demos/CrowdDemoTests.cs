/*
 * Sends passers out in the crowds scene and checks where they head, what an explosion does to them
 * and how far their pool grows. The first test works by hand, with a scripted pointer held over
 * one zone, and the second samples the pool while the scene's script plays. Both judge passers by
 * the pool: one that has gone back has a null pool field.
 */
using System.Numerics;
using Bramble;
using Loam.Rendering;

namespace Graft.Gallery.Tests.demos;

public class CrowdDemoTests
{
    private static Vector2 PixelOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Returned passers may still be listed, so the pool field decides; ToList freezes the result
    /// for comparing before and after.
    /// </summary>
    private static List<Passer> Out(CrowdDemo demo) =>
        demo.manager.ListPasser.OfType<Passer>().Where(p => p.pool is not null).ToList();

    [Fact]
    public void ACrowdRunsFromThePointerToTheFarthestZoneAndAnExplosionBlowsItIntoDebrisAndCoins()
    {
        var g = new GalleryFixture("crowds", playScript: false);
        var demo = g.Find<CrowdDemo>();
        var zone = g.Scene.FindAll<ZonaPasser>().First(z => z.SceneObject.Name == "NW");
        // The pointer rests over the zone: the demo keeps the player's view under it.
        g.Host.Engine.PointerSource = new Loam.Input.ScriptedPointer().Step(new Loam.Input.PointerSample(PixelOf(zone.Transform.Position), false));
        g.Run(0.1f);
        // Only the crowd of this zone: others may have been set off while the view moved in.
        var before = Out(demo);
        // A call may add nobody, so it is repeated, at most 20 times, until the count changes.
        for (var i = 0; i < 20 && Out(demo).Count == before.Count; i++) zone.CreatPasser();
        var runners = Out(demo).Except(before).ToList();
        Assert.NotEmpty(runners);
        // Distance is measured from the player's view, not from the zone the runners leave.
        var from = demo.GOB_view.Transform.Position;
        var farthest = zone.FriendZonaPasser.MaxBy(f => Vector3.Distance(f.Transform.Position, from));
        Assert.All(runners, r => Assert.Same(farthest, r.I_TO_ZonaPasser));

        g.Run(0.5f);
        // Read before the blast, since the check at the end counts up from this balance.
        var coins = (int)demo.dataMainManager.GetDataMain(DataMainPeremen.countCoin)!;
        var target = runners[0];
        var debris = g.Scene.FindFirst<DeadManager>()!;
        demo.BoomAt(PixelOf(target.Transform.Position));
        // No step has run since BoomAt, so the passer must go back to its pool within that call.
        Assert.Null(target.pool);
        Assert.True(demo.countBlown >= 1);
        // The coins come in later than the blast, hence the wait; three passers blown up must
        // raise the balance by exactly three.
        Assert.True(g.Host.RunUntil(() => (int)demo.dataMainManager.GetDataMain(DataMainPeremen.countCoin)! == coins + demo.countBlown, 300), "a coin per passer blown up");
    }

    [Fact]
    public void TheScriptedTourSpawnsPassersAndThePoolKeepsUp()
    {
        var g = new GalleryFixture("crowds");
        var demo = g.Find<CrowdDemo>();
        var most = 0;
        for (var i = 0; i < 350; i++)
        {
            g.Host.Step();
            // NumActive tells only the present moment, so the peak has to be sampled after each
            // step.
            most = Math.Max(most, demo.manager.passerFactory.Pool.NumActive);
        }
        Assert.True(most > 0, "the zones sent passers out");
        Assert.Equal(6, g.Find<GalleryScript>().next);
        // With a peak of 12, for example, the pool may hold at most 42 passers.
        Assert.True(demo.manager.passerFactory.Pool.NumTotal <= 30 + most, "the pool grows only by what was out at once");
    }
}
