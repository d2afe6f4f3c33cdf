/*
 * Loads the shipped projectile and fire templates into a headless scene running at 50 frames a
 * second and checks whole life cycles: taken from a pool, flying or burning, and given back. Each
 * test builds its scene text through Load or LoadText, finds the managers in the activated scene,
 * fires through them and then runs the clock. The assertions read the managers' active lists and
 * pool counts, so every run time has to be long enough for the templates' own timings.
 */
using System.Numerics;
using Loam.Assets;
using Loam.Devices;
using Loam.Hosting;
using Loam.Injection;
using Loam.Particles;
using Loam.Scenes;
using Loam.Scenes.Serialization;

namespace Bramble.Tests.toolkit.projectiles;

/// <summary>The projectile and fire templates under assets/prefabs/toolkit, loaded as a scene would load them.</summary>
public class ShippedProjectileTests
{
    /// <summary>
    /// Climbs from the test binary's folder to the first parent that holds Graft.sln, so the tests
    /// do not depend on the working directory. Running out of parents throws instead of returning
    /// null.
    /// </summary>
    internal static string Shipped()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Graft.sln"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("The repository's assets folder was not found.");
    }

    /// <summary>A scene with a state stack, the haptics service, and the given template instances under the game state.</summary>
    internal static (HeadlessHost host, Scene scene) Load(params string[] instances) =>
        LoadText(string.Concat(instances.Select(i => $"      - instance: {i}\n")), "");

    /// <summary>As <see cref="Load"/>, with raw entries under the game state and at the scene's root.</summary>
    internal static (HeadlessHost host, Scene scene) LoadText(string underState, string atRoot)
    {
        var assets = new AssetDatabase(Shipped());
        StandardAssets.Register(assets);
        var host = new HeadlessHost(1f / 50f, assets: assets);
        ProjectContext.Install(host.Engine);
        // The blank last line makes this text end in a newline, so the pieces can be joined as
        // they are. Entries under the state need an indent of six spaces and root entries two, or
        // the YAML nests wrongly.
        var text = """
            objects:
              - name: Services
                components:
                  - type: SceneStateManager
                    fields: { InitialStates: [{ ref: "Game" }] }
                  - type: VibroManager
              - name: Game
                components: [{ type: SceneState }]
                children:

            """ + underState + atRoot;
        var scene = SceneReader.ReadScene(text, "scenes/projectiles_test.yaml", assets);
        host.Engine.Scenes.Activate(scene);
        // One frame runs before the scene is handed out, so the tests meet managers that have
        // already had their first update.
        host.Step();
        return (host, scene);
    }

    [Fact]
    public void TheSimpleProjectileTemplatesFlyAndGoBack()
    {
        var (host, scene) = Load("prefabs/toolkit/projectiles/bullets2.yaml");
        var manager = scene.FindFirst<Bullet2Manager>()!;
        Assert.Equal(50, manager.bullet2Factory.Pool.NumTotal);
        manager.Shot(new Vector3(0, 1, 0), new Vector3(0, 1, 15));
        var bullet = manager.ListActivBullet2.Single();
        Assert.NotNull(bullet.GetComponentInChildren<Loam.Rendering.MeshRenderer>()!.SharedMaterial);
        // 0.6 s is 30 frames of 0.02 s, in which the shot over 15 units must end and leave the
        // active list.
        host.RunSeconds(0.6f);
        Assert.Empty(manager.ListActivBullet2);
    }

    [Fact]
    public void TheFireTemplatesBurnRumbleAndGoBack()
    {
        var (host, scene) = Load("prefabs/toolkit/projectiles/fire.yaml");
        var rumble = new CountingRumble();
        // The counter has to be in place before the burst, or its rumble would go uncounted.
        host.Engine.Rumble = rumble;
        var booms = scene.FindFirst<FireBoomManager>()!;
        var stands = scene.FindFirst<FireStandManager>()!;
        Assert.Equal((5, 80), (booms.fireBoomFactory.Pool.NumTotal, stands.fireStandFactory.Pool.NumTotal));

        booms.FireBoom(new Vector3(1, 1, 5));
        stands.FireStand(new Vector3(-1, 0, 5));
        host.RunSeconds(0.1f);
        // Two effects were started but one rumble is expected, so only one of the two kinds may
        // play it.
        Assert.Equal(1, rumble.Plays);
        var burst = scene.FindFirst<FireBoom>()!.GetComponent<ParticleSystem>()!;
        var flames = scene.FindFirst<FireStand>()!.GetComponent<ParticleSystem>()!;
        Assert.True(burst.ParticleCount > 0);
        Assert.True(flames.ParticleCount > 0);
        // Flames rise: the cone of the standing fire points up.
        host.RunSeconds(0.3f);
        Assert.All(flames.Particles.ToArray(), p => Assert.True(p.Position.Y >= -0.01f, $"a flame at {p.Position}"));

        // By now 2.4 s have run in all: the burst must be back in its pool while the standing fire
        // still burns.
        host.RunSeconds(2f);
        Assert.Equal(0, booms.fireBoomFactory.Pool.NumActive);
        Assert.Equal(1, stands.fireStandFactory.Pool.NumActive);
    }

    [Theory]
    [InlineData("bullet.yaml", "Bullet_oneMat", false)]
    [InlineData("bullet_more_mat.yaml", "Bullet_moreMat", false)]
    [InlineData("bullet_iskra.yaml", "Bullet_moreMat_iskra", false)]
    [InlineData("grenade.yaml", "Bullet_granatomet", false)]
    [InlineData("arrow.yaml", "Bullet_strela", true)]
    public void EveryProjectileTemplateFliesAtAnEnemyAndExplodesOnIt(string template, string component, bool staysStuck)
    {
        // With two dollar signs only doubled braces insert values, so the single braces stay as
        // YAML maps. The override swaps the factory's template for the one under test and cuts the
        // pool to 3.
        var (host, scene) = LoadText($$"""
                  - instance: prefabs/toolkit/projectiles/bullets.yaml
                    overrides:
                      - { component: BulletFactory, fields: { poolSize: 3, TemplateBullet: { asset: prefabs/toolkit/projectiles/{{template}}, component: {{component}} } } }
                  - instance: prefabs/toolkit/projectiles/fire.yaml

            """, """
              - name: Enemy
                transform: { position: [0, 1, 6] }
                components:
                  - type: BoxCollider
                    fields: { Size: [2, 2, 1] }
                  - type: TargetBullet
                    fields: { whereTargetBullet: enemyStaticElive }
              - name: Gun
                transform: { position: [0, 1, 0] }

            """);
        var manager = scene.FindFirst<BulletManager>()!;
        var booms = scene.FindFirst<FireBoomManager>()!.fireBoomFactory.Pool;
        Assert.Equal(3, manager.bulletFactory.Pool.NumTotal);
        Assert.Equal(component, manager.bulletFactory.Pool.Template.GetType().Name);

        // The aim point z = 10 lies behind the enemy, whose box is centred on z = 6 with depth 1.
        // Its front face is at 5.5, so the shot meets the box before it reaches its target.
        manager.Shot(new Vector3(0, 1, 0), new Vector3(0, 1, 10), scene.Find("Gun")!.Transform);
        var bullet = manager.ListActivBullet.Single();
        Assert.True(host.RunUntil(() => booms.NumActive > 0, 100), "it explodes on the enemy");
        Assert.Equal(staysStuck, manager.ListActivBullet.Contains(bullet));
        // A stuck projectile must rest around the front face at 5.5. The others must be back near
        // the gun at z = 0, which shows they left the point of impact.
        Assert.InRange(bullet.GetPos().Z, staysStuck ? 5f : -1f, staysStuck ? 6f : 0.01f);
        host.RunSeconds(2.1f);
        Assert.Equal(0, booms.NumActive);
    }

    /// <summary>
    /// Counts calls to Play whatever their strength or length. It reports itself available so that
    /// a caller that asks first still goes on to play.
    /// </summary>
    private sealed class CountingRumble : IRumble
    {
        public int Plays;
        public bool IsAvailable => true;
        public void Play(float strength, float seconds) => Plays++;
        public void Stop() { }
    }
}
