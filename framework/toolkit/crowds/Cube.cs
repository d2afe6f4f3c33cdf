using System.Numerics;
using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.Tweening;

namespace Bramble;

/// <summary>
/// A physical cube: held (kinematic, out of play), shot forward on ice with a trail, and reported to the manager
/// once it comes to rest. When it runs into a game element (a scene object on physics layer 6, another cube or a
/// figure) the manager decides whether it merges or pays. Merged cubes hop toward the nearest figure or cube of
/// their level within 10 units, or toward the world origin when there is none.
/// </summary>
public class Cube : AbstractCube, IOnUpdate, ICollisionHandler
{
    /// <summary>The physics layer of the game elements a cube reacts to.</summary>
    public const int LayerGameElement = 6;

    // The engine's vector equality: a body whose squared speed is below this has stopped.
    private const float StoppedSquared = 9.9999994e-11f;

    /// <summary>Speed of a shot, in units per second along the cube's forward axis.</summary>
    public float SPEED_GoForward = 15f;

    /// <summary>Upward speed of a hop.</summary>
    public float SPEED_GoJump = 7f;

    /// <summary>The cube manager.</summary>
    [Inject] public ICubeManager cubeManager = null!;

    /// <summary>The figure registry, asked for hop targets.</summary>
    [Inject] public IFigurManager figurManager = null!;

    /// <summary>The scene state whose frames watch a shot cube come to rest.</summary>
    [Inject] public ISceneState sceneState = null!;

    /// <summary>The cube's body.</summary>
    [NotSceneField] public Rigidbody _rigidbody = null!;

    /// <summary>The cube's collider.</summary>
    [NotSceneField] public Collider _collider = null!;

    /// <summary>Shows the level's material.</summary>
    [NotSceneField] public MeshRenderer _meshRenderer = null!;

    /// <summary>The shot's trail, shown while sliding.</summary>
    [NotSceneField] public TrailRenderer? _trailRenderer;

    /// <summary>The per-frame subscription while a shot slides.</summary>
    [NotSceneField] public ObserverHandle? handle;

    /// <summary>Collider material of a sliding shot.</summary>
    public PhysicMaterial PhysicMaterial_Ice = null!;

    /// <summary>Collider material otherwise.</summary>
    public PhysicMaterial PhysicMaterial_Std = null!;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{nameof(Cube)} on '{SceneObject.Path}' needs a rigid body on its object.");
        _collider = GetComponent<Collider>() ?? throw new InvalidOperationException($"{nameof(Cube)} on '{SceneObject.Path}' needs a collider on its object.");
        _trailRenderer = GetComponentInChildren<TrailRenderer>(true);
        _meshRenderer = GetComponentInChildren<MeshRenderer>(true) ?? throw new InvalidOperationException($"{nameof(Cube)} on '{SceneObject.Path}' needs a mesh renderer on it or below it.");
        SetTrail(false);
    }

    /// <inheritdoc/>
    public override void OnSpawned(IMemoryPool pool)
    {
        base.OnSpawned(pool);
        isCubePlay = true;
    }

    /// <inheritdoc/>
    public override void Dispose()
    {
        _rigidbody.IsKinematic = false;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        _collider.Material = PhysicMaterial_Std;
        SetTrail(false);
        isCubePlay = false;
        base.Dispose();
    }

    /// <inheritdoc/>
    public override void ShowSize(float dur) => Transform.TweenScale(Vector3.One, dur).From(new Vector3(0.5f));

    /// <inheritdoc/>
    public override void InHold(Transform parent)
    {
        // A held body has no speed of its own; a slide still watched would be reported as come to rest.
        Unobserve(handle);
        _rigidbody.IsKinematic = true;
        Transform.SetParent(parent, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        isCubePlay = false;
    }

    /// <inheritdoc/>
    public override void GoForward()
    {
        Transform.SetParent(null, true);
        _collider.Material = PhysicMaterial_Ice;
        _rigidbody.IsKinematic = false;
        _rigidbody.Velocity = Transform.Forward * SPEED_GoForward;
        SetTrail(true);
        isCubePlay = true;
        Observe(ref handle, sceneState.OnUpdate);
    }

    /// <summary>Watches a shot: once the body has stopped it reports to the manager and stops watching.</summary>
    public void Do(float timeDelta)
    {
        if (_rigidbody.Velocity.LengthSquared() >= StoppedSquared) return;
        cubeManager.CubeStop(this);
        Unobserve(handle);
    }

    /// <summary>Runs into a game element: the trail ends and the manager decides.</summary>
    public void OnCollisionEnter(Component other)
    {
        var element = other.SceneObject;
        if (element.Layer != LayerGameElement) return;
        _collider.Material = PhysicMaterial_Std;
        SetTrail(false);
        cubeManager.CubeToGameElement(this, element);
    }

    /// <inheritdoc/>
    public override void Jump()
    {
        var p = Transform.Position;
        var target = figurManager.FindByFigur(p, levelCube);
        if (target == Vector3.Zero) target = cubeManager.FindByFriendCube(this);
        var d = new Vector3(target.X - p.X, 0, target.Z - p.Z);
        // A cube standing on its target (or on the origin with none) only hops straight up.
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        _rigidbody.AddForce(d + new Vector3(0, SPEED_GoJump, 0), ForceMode.VelocityChange);
        _rigidbody.AngularVelocity = new Vector3(Rand.Float(-5f, 5f), Rand.Float(-5f, 5f), Rand.Float(-5f, 5f));
    }

    /// <inheritdoc/>
    public override void SetLevelCube(int newLevelCube)
    {
        if (newLevelCube == levelCube) return;
        levelCube = newLevelCube;
        _meshRenderer.SharedMaterial = cubeManager.cubeConfig.LevelMaterialS[newLevelCube];
    }

    private void SetTrail(bool on)
    {
        if (_trailRenderer is null) return;
        if (on) _trailRenderer.Clear();
        // A trail on the cube's own object is switched alone: deactivating that object would take the cube with it.
        if (_trailRenderer.SceneObject == SceneObject) _trailRenderer.Enabled = on;
        else _trailRenderer.SceneObject.SetActive(on);
    }
}
