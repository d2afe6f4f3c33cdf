using System.Numerics;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// A grenade: it faces its aim while steered, and on its first contact hits everything within
/// <see cref="RADIUS_VZRIVA"/> of it, the touched object first; it explodes on every kind of target (walls included)
/// except <see cref="BulletManager.WhereTargetBullet.needDel"/>, which only removes it.
/// </summary>
public class Bullet_granatomet : SteeredBullet, ICollisionHandler
{
    /// <summary>Radius of the blast that gathers the targets.</summary>
    public const float RADIUS_VZRIVA = 0.5f;

    /// <summary>The colliders the blast found (up to ten).</summary>
    private readonly Collider[] resultsTargetS = new Collider[10];

    private MeshRenderer? _renderer;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        _renderer = GetComponentInChildren<MeshRenderer>(true);
    }

    /// <summary>Gathers what the blast reaches and reports it: alone, or as a list with the touched object first.</summary>
    public void OnCollisionEnter(Component other)
    {
        if (!isActiv) return;
        var touched = other.SceneObject;
        var found = PhysicsWorld.Of(this).OverlapSphere(Transform.Position, RADIUS_VZRIVA, resultsTargetS);
        // The grenade's own colliders are inside its blast; they are not targets.
        var hits = 0;
        for (var i = 0; i < found; i++)
            if (!IsOwn(resultsTargetS[i])) resultsTargetS[hits++] = resultsTargetS[i];
        if (hits < 2)
        {
            Array.Clear(resultsTargetS);
            bulletManager.BulletHitTarget(this, touched);
            return;
        }
        var list = new SceneObject[hits];
        list[0] = touched;
        var n = 1;
        for (var i = 0; i < hits && n < hits; i++)
        {
            var obj = resultsTargetS[i].SceneObject;
            if (obj != touched) list[n++] = obj;
        }
        Array.Clear(resultsTargetS);
        bulletManager.BulletHitTargetS(this, list);
    }

    /// <inheritdoc/>
    public override bool Order(BulletManager.WhereTargetBullet whereTargetBullet)
    {
        if (!EndFlightWhileActive(whereTargetBullet)) return false;
        isActiv = false;
        if (whereTargetBullet != BulletManager.WhereTargetBullet.needDel) fireBoomManager.FireBoom(GetPos());
        bulletManager.DelBullet(this);
        return true;
    }

    /// <inheritdoc/>
    protected override void FaceAim(Vector3 aim) => Transform.LookAt(aim);

    private bool IsOwn(Collider c) => c.AttachedRigidbody == Body || c.Transform.IsChildOf(Transform);
}
