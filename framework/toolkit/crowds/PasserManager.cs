using System.Numerics;
using Loam.Injection;
using Loam.Physics;
using Loam.Scenes;

namespace Bramble;

/// <summary>
/// Hands out pooled passers to the zones and takes them back. An explosion (<see cref="BigBoom"/>) removes the passers
/// it reaches with a debris piece each, stops the walking zones it reaches from spawning, and pays a coin per passer
/// into the saved balance once the coins have flown to the counter. Passers that end by themselves (at a last
/// zone, or unseen) stay in <see cref="ListPasser"/>.
/// </summary>
public class PasserManager : AbstractService<IPasserManager>, IPasserManager
{
    /// <summary>Explosion radius.</summary>
    public float RARIUS_VZRIVA = 10f;

    /// <summary>The passer pool.</summary>
    [Inject] public AbstractPasser.Factory passerFactory = null!;

    /// <summary>Throws the debris of blown-up passers.</summary>
    [Inject] public IDeadManager deadManager = null!;

    /// <summary>Flies the coins an explosion pays.</summary>
    [Inject] public IWinCoinManager winCoinManager = null!;

    /// <summary>Keeps the coin balance.</summary>
    [Inject] public IDataMainManager dataMainManager = null!;

    /// <summary>What one explosion sees: at most 20 colliders.</summary>
    [NotSceneField] public RaycastHit[] RaycastHitS = null!;

    /// <summary>The mask of the layer "ZonaPasser".</summary>
    [NotSceneField] public int intMask_ZonaPasser;

    /// <summary>The passers handed out.</summary>
    [NotSceneField] public HashSet<AbstractPasser> ListPasser = [];

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        intMask_ZonaPasser = LayerMask.GetMask("ZonaPasser");
        RaycastHitS = new RaycastHit[20];
    }

    /// <inheritdoc/>
    public AbstractPasser Creat()
    {
        var passer = passerFactory.Create();
        ListPasser.Add(passer);
        return passer;
    }

    /// <inheritdoc/>
    public void Del(AbstractPasser passer)
    {
        if (ListPasser.Remove(passer)) passer.Dispose();
    }

    /// <inheritdoc/>
    public void BigBoom(Vector3 posMir)
    {
        var world = PhysicsWorld.Of(SceneObject.Scene!);
        var n = world.SphereCast(posMir, RARIUS_VZRIVA, Vector3.UnitY, RaycastHitS, 0f, intMask_ZonaPasser);
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var o = RaycastHitS[i].Collider!.SceneObject;
            if (o.CompareTag("Passer"))
            {
                if (o.GetComponentInParent<AbstractPasser>() is not { } passer) continue;
                var p = passer.Transform.Position;
                passer.Dispose();
                deadManager.Creat(p, p - posMir);
                count++;
            }
            else if (o.CompareTag("ZonaPasserWalk") && o.GetComponent<ZonaPasserWalk>() is { } zone)
            {
                zone.isZonaDead = true;
            }
        }
        Array.Clear(RaycastHitS, 0, n);
        if (count == 0) return;
        winCoinManager.ShowWinCoin(posMir, count, () => dataMainManager.PlusDataMain(DataMainPeremen.countCoin, count, true));
    }
}
