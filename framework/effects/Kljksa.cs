using System.Numerics;
using Loam;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// A coloured splash decal that removes itself 5 s of game time after it is laid. Each use adds a random turn about
/// the world vertical to the turn it already has, so a reused splash keeps its earlier turns.
/// </summary>
public class Kljksa : AbstractKljksa
{
    private static readonly Action<Kljksa> Expire = static k => k.Dispose();

    /// <summary>Its renderer's own material, taken when created, so a tint colours this splash alone.</summary>
    [NotSceneField] public Material _material = null!;

    private TweenHandle life;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        var renderer = GetComponentInChildren<MeshRenderer>(true)
            ?? throw new InvalidOperationException($"{nameof(Kljksa)} on '{SceneObject.Path}' needs a {nameof(MeshRenderer)} on its object or below.");
        _material = renderer.Material
            ?? throw new InvalidOperationException($"{nameof(Kljksa)} on '{SceneObject.Path}' needs a material on its renderer.");
    }

    /// <inheritdoc/>
    public override void OnDespawned()
    {
        // A splash given back early must not have its timer take the next use of the same instance.
        life.Kill();
        base.OnDespawned();
    }

    /// <inheritdoc/>
    public override void Show(Vector3 pos, Vector3 scale, Vector3 color)
    {
        Transform.Position = pos;
        Transform.LocalScale = scale;
        _material.SetColor("_Color", new Color(color.X, color.Y, color.Z, 0f));
        Transform.Rotation = Angles.FromEuler(new Vector3(0, Rand.Float(360f), 0)) * Transform.Rotation;
        life.Kill();
        life = Tween.Delay(5f, this, Expire);
    }
}
