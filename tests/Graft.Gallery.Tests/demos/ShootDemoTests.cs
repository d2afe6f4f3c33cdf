/*
 * Fires the scene's projectiles at enemies and figures by pixel, as a player's touch would, and
 * checks the hits, the counts and the return of the shots. Kinds 0 to 4 each have a manager in
 * bulletManagerS and share one theory, while kind 5 goes through bullet2Manager and is tried in
 * the last test. Enemies stand up again after a delay, but a figure is destroyed for good.
 */
using System.Numerics;
using Bramble;
using Loam.Rendering;

namespace Graft.Gallery.Tests.demos;

public class ShootDemoTests
{
    private static Vector2 PixelOf(GalleryFixture g, Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EverySteeredKindTakesTheEnemiesDownToZeroThenTheyStandAgainAndNoShotStaysOut(int kind)
    {
        var g = new GalleryFixture("projectiles", playScript: false);
        var demo = g.Find<ShootDemo>();
        Assert.Equal(3, demo.countEnemy);
        demo.Pick(kind);
        foreach (var enemy in demo.enemyS)
        {
            // Aims 0.9 above the enemy's origin; the short run spaces the shots out.
            demo.FireAt(PixelOf(g, enemy.Transform.Position + new Vector3(0, 0.9f, 0)));
            g.Run(0.1f);
        }
        // The limit keeps a kind that misses from waiting for ever, and the message then says how
        // many enemies are left.
        Assert.True(g.Host.RunUntil(() => demo.countEnemy == 0, 250), $"kind {kind}: {demo.countEnemy} enemies left");
        // The fall of all three must count as one clearance, not one per enemy.
        Assert.Equal(1, demo.countAllDown);

        g.Run(demo.reviveDelay + 0.2f);
        Assert.Equal(3, demo.countEnemy);
        Assert.All(demo.enemyS, e => Assert.True(e.isElive));

        // A shot that hit nothing ends only with its lifetime, so the pool is checked after that
        // has passed.
        g.Run(demo.lifeShot);
        var manager = demo.bulletManagerS[kind];
        Assert.Empty(manager.ListActivBullet);
        Assert.Equal(0, manager.bulletFactory.Pool.NumActive);
        Assert.True(manager.bulletFactory.Pool.NumTotal <= 10, "three shots never grow a pool of ten");
    }

    [Fact]
    public void TheScriptedShotsTakeFiguresDownAndTheFigureCountFollows()
    {
        var g = new GalleryFixture("projectiles", playScript: false);
        var demo = g.Find<ShootDemo>();
        Assert.Equal(2, demo.countFigur);
        var figur = g.Scene.FindAll<Figur>()[0];
        demo.FireAt(PixelOf(g, figur.Transform.Position + new Vector3(0, 0.4f, 0)));
        Assert.True(g.Host.RunUntil(() => demo.countFigur == 1, 200));
        // The count alone could drop while the figure stayed in the scene.
        Assert.True(figur.SceneObject.IsDestroyed);

        demo.Pick(5);
        demo.FireAt(PixelOf(g, new Vector3(0, 0.5f, 8)));
        g.Host.Step();
        // One step after firing, the shot must be listed; without this check the empty list
        // awaited below could mean that nothing was fired.
        Assert.Single(demo.bullet2Manager.ListActivBullet2);
        Assert.True(g.Host.RunUntil(() => demo.bullet2Manager.ListActivBullet2.Count == 0, 200), "the simple shot arrives and goes back");
    }
}
