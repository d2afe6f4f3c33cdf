/*
 * Loads the shipped effects prefab into a headless engine and shows one effect per theory case,
 * checking its pool, its particles and its return. The standard assets are registered and the
 * project context installed before the scene is read, and the scene is activated before the
 * factories' pools are used.
 */
using System.Numerics;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Particles;
using Loam.Scenes.Serialization;

namespace Bramble.Tests.effects;

public class ShippedEffectTests
{
    private static string Shipped()
    {
        // Climbs from the test binaries to the nearest ancestor holding the solution, so the
        // working directory has no influence. Above the root Parent is null and the loop ends.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Graft.sln"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("The repository's assets folder was not found.");
    }

    [Theory]
    [InlineData(TypeEffect.DropWater, 8)]
    [InlineData(TypeEffect.Toxic, 3)]
    public void TheLevelEffectsTemplateShowsABurstAndHidesItself(TypeEffect kind, int poolSize)
    {
        var assets = new AssetDatabase(Shipped());
        StandardAssets.Register(assets);
        var host = new HeadlessHost(1f / 50f, assets: assets);
        ProjectContext.Install(host.Engine);
        var scene = SceneReader.ReadScene("objects:\n  - instance: prefabs/effects/effects.yaml\n", "scenes/effects_test.yaml", assets);
        host.Engine.Scenes.Activate(scene);
        var manager = scene.FindFirst<EffectManager>()!;
        var factory = kind == TypeEffect.Toxic ? manager.Toxic_Factory : manager.DropWater_Factory;
        Assert.Equal(poolSize, factory.Pool.NumTotal);

        var effect = manager.Show(kind, new Vector3(0.5f, 0.3f, 12));
        Assert.Equal(kind.ToString(), effect.Name);
        host.RunSeconds(0.1f);
        var systems = effect.SceneObject.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(2, systems.Count);
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0));
        Assert.All(systems, s => Assert.All(s.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(0.5f, 0.3f, 12)) < 1f)));

        // Nothing gives the effect back by hand: within ten seconds it must switch itself off and
        // leave no active member in its pool.
        host.RunSeconds(10f);
        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.Equal(0, factory.Pool.NumActive);
    }
}
