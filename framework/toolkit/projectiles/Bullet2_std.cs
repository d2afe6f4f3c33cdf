using System.Numerics;
using Loam.Injection;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// A projectile that glides straight to its finish point at the manager's speed, ignoring physics, and is removed
/// when it gets there. It moves only while its scene state delivers frames.
/// </summary>
public class Bullet2_std : AbstractBullet2, IOnUpdate
{
    /// <summary>The manager that shot it and takes it back.</summary>
    [Inject] public IBullet2Manager bulletManager = null!;

    /// <summary>The scene state whose frames move it.</summary>
    [Inject] public ISceneState state = null!;

    private Vector3 _posFinish;

    /// <summary>True from the spawn until the projectile is given back.</summary>
    [NotSceneField] public bool isFly;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnUpdate>(state.OnUpdate);
    }

    /// <inheritdoc/>
    public override void OnSpawned(ParamBullet2Factory paramBullet2Factory, IMemoryPool pool)
    {
        this.pool = pool;
        Transform.Position = paramBullet2Factory.posStart;
        _posFinish = paramBullet2Factory.posFinish;
        isFly = true;
    }

    /// <inheritdoc/>
    public override void OnDespawned() => pool = null;

    /// <summary>Moves one frame's distance toward the finish point, never past it, and ends the flight there.</summary>
    public void Do(float timeDelta)
    {
        if (!isFly) return;
        var t = Transform;
        var pos = MoveTowards(t.Position, _posFinish, bulletManager.SPEED_BULLET * timeDelta);
        t.Position = pos;
        if (BulletFlight.Near(pos, _posFinish)) bulletManager.DelBullet2(this);
    }

    /// <inheritdoc/>
    public override void Dispose()
    {
        _posFinish = Vector3.Zero;
        Transform.Position = Vector3.Zero;
        isFly = false;
        pool?.Despawn(this);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        if (length <= maxStep || length == 0f) return to;
        return from + delta * (maxStep / length);
    }
}
