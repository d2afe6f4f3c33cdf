using System.Numerics;
using Loam.Particles;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble.Tests.toolkit.projectiles;

/// <summary>
/// A projectile level: the bullet manager and its pool of one kind under the game state, an explosion service that
/// writes down where it was asked to explode, and builders for templates and targets.
/// </summary>
internal sealed class BulletLevel
{
    public readonly ProjectileLevel Level = new();
    public readonly BulletManager Manager;
    public readonly RecordingFireBoom Booms;
    public readonly SceneObject Gun;

    public BulletLevel(AbstractBullet template, int poolSize = 2, float speed = 10f, float offsetUp = 0f, float speedDown = 0f)
    {
        Booms = Level.Scene.CreateObject("Booms").AddComponent<RecordingFireBoom>();
        var holder = Level.Add("Bullets");
        Manager = holder.AddComponent<BulletManager>();
        Manager.speed_bullet = speed;
        Manager.offset_up = offsetUp;
        Manager.speed_down = speedDown;
        var factory = holder.AddComponent<BulletFactory>();
        factory.poolSize = poolSize;
        factory.TemplateBullet = template;
        Gun = Level.Scene.CreateObject("Gun");
    }

    public Loam.Hosting.HeadlessHost Host => Level.Host;
    public Scene Scene => Level.Scene;

    public BulletLevel Start()
    {
        Level.Start();
        return this;
    }

    /// <summary>Shoots and returns the projectile that left the pool.</summary>
    public T Shoot<T>(Vector3 from, Vector3 to) where T : AbstractBullet
    {
        var before = Manager.ListActivBullet.ToHashSet();
        Manager.Shot(from, to, Gun.Transform);
        return (T)Manager.ListActivBullet.Single(b => !before.Contains(b));
    }

    /// <summary>A static box carrying a target marker of <paramref name="kind"/> (or none), with a solid or trigger collider.</summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, BulletManager.WhereTargetBullet? kind, bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (kind is { } k) o.AddComponent<TargetBullet>().whereTargetBullet = k;
        return o;
    }

    /// <summary>The common projectile template: a body with a small ball collider and a renderer of one coloured material.</summary>
    public static T Template<T>(string name, bool trigger = false, int renderers = 1) where T : AbstractBullet, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<Rigidbody>();
        var ball = o.AddComponent<SphereCollider>();
        ball.Radius = 0.1f;
        ball.IsTrigger = trigger;
        for (var i = 0; i < renderers; i++)
        {
            var part = i == 0 ? o : new SceneObject("Part" + i);
            if (i > 0) part.Transform.SetParent(o.Transform, false);
            part.AddComponent<MeshRenderer>().SharedMaterial = new Material("paint" + i) { Color = Red };
        }
        return o.AddComponent<T>();
    }

    /// <summary>A sparking template: two renderers (both set in the scene) and a spark system on a child.</summary>
    public static Bullet_moreMat_iskra Sparking()
    {
        var b = Template<Bullet_moreMat_iskra>("Sparking", renderers: 2);
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(b.Transform, false);
        var p = sparks.AddComponent<ParticleSystem>();
        p.RateOverTime = 50;
        SetRenderers(b, b.SceneObject.GetComponentsInChildren<MeshRenderer>(true).ToArray());
        return b;
    }

    /// <summary>An arrow template: trigger collider, renderer of two materials on its model, a tip 0.3 ahead.</summary>
    public static Bullet_strela Arrow()
    {
        var o = new SceneObject("Arrow");
        o.AddComponent<Rigidbody>();
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 0.1f, 0.6f);
        box.IsTrigger = true;
        var model = new SceneObject("Model");
        model.Transform.SetParent(o.Transform, false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material("shaft") { Color = Red }, new Material("fletch") { Color = Blue }];
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(o.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        var arrow = o.AddComponent<Bullet_strela>();
        arrow.pointFire = tip.Transform;
        arrow.GOB_model = model;
        typeof(Bullet_strela).GetField("_renderer", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(arrow, renderer);
        return arrow;
    }

    public static void SetRenderers(Bullet_moreMat b, MeshRenderer[] renderers) =>
        typeof(Bullet_moreMat).GetField("_rendererS", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(b, renderers);

    public static readonly Color Red = new(0.9f, 0.2f, 0.2f, 1f);
    public static readonly Color Blue = new(0.2f, 0.3f, 0.9f, 1f);
}

/// <summary>An explosion service that only writes down where it was asked to explode.</summary>
internal sealed class RecordingFireBoom : AbstractService<IFireBoomManager>, IFireBoomManager
{
    public readonly List<Vector3> At = new();

    public void FireBoom(Vector3 pos) => At.Add(pos);
}

/// <summary>A target marker that writes down every hit it takes, in one log shared by the targets of a test.</summary>
internal sealed class RecordingTarget : AbstractBehaviour, ITargetBullet
{
    public BulletManager.WhereTargetBullet whereTargetBullet;
    [NotSceneField] public List<(string name, Vector3 pos)> Log = new();

    public BulletManager.WhereTargetBullet GetWhereTargetBullet() => whereTargetBullet;

    public void BulletGoal(Vector3 posBullet, AbstractBullet bullet) => Log.Add((Name, posBullet));
}
