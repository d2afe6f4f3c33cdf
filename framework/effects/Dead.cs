using System.Numerics;
using Loam.Physics;
using Loam.Scenes;

namespace Bramble;

/// <summary>A debris piece thrown by the physics engine at 20 units per second; it stays until its manager takes it back.</summary>
public class Dead : AbstractDead
{
    private const float Speed = 20f;

    /// <summary>Its physics body, taken when created.</summary>
    [NotSceneField] public Rigidbody _rigidbody = null!;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _rigidbody = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"{nameof(Dead)} on '{SceneObject.Path}' needs a {nameof(Rigidbody)} on its object.");
    }

    /// <inheritdoc/>
    public override void Fly(Vector3 posMir, Vector3 dir)
    {
        Transform.Position = posMir;
        // A direction too short to have one throws nothing, as the unit vector of nothing is nothing.
        var length = dir.Length();
        _rigidbody.Velocity = length > 1e-5f ? dir / length * Speed : Vector3.Zero;
    }
}
