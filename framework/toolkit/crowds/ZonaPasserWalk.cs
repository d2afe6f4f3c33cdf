using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Scenes;

/// <summary>
/// A walking zone: a unit-size trigger volume scaled to the zone, where 0 to 2 strollers appear when the player's
/// view volume (tag "PlayerZonaView") enters it, at most once per <see cref="SEC_BETTWIN_CREATE"/> seconds of
/// wall-clock time. An explosion that reaches it makes it a dead zone, which spawns no more.
/// </summary>
public class ZonaPasserWalk : Behaviour, ITriggerHandler
{
    /// <summary>The passer service.</summary>
    [Inject] public IPasserManager passerManager = null!;

    /// <summary>An explosion reached the zone: it spawns no more.</summary>
    [Bramble.ReadOnly, NotSceneField] public bool isZonaDead;

    /// <summary>Least seconds between two spawns.</summary>
    public float SEC_BETTWIN_CREATE = 20f;

    /// <summary>Wall-clock time (UTC) of the last spawn.</summary>
    [NotSceneField] public DateTime LastCreatPasser = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        LastCreatPasser = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    }

    /// <inheritdoc/>
    public void OnTriggerEnter(Component other)
    {
        if (isZonaDead || !other.SceneObject.CompareTag("PlayerZonaView")) return;
        var now = Time.UtcNow;
        if ((now - LastCreatPasser).TotalSeconds < SEC_BETTWIN_CREATE) return;
        CreatPasser();
        LastCreatPasser = now;
    }

    /// <inheritdoc/>
    public void OnTriggerExit(Component other) { }

    /// <summary>Sets 0 to 2 passers strolling here.</summary>
    public void CreatPasser()
    {
        var count = Rand.Int(3);
        for (var i = 0; i < count; i++) passerManager.Creat().Walk(this);
    }

    /// <summary>A random point of the zone's rectangle: along its forward axis first, then along its right axis.</summary>
    public Vector3 Get_RanPosMir()
    {
        var t = Transform;
        var size = t.LocalScale;
        var forward = Rand.Float(-size.Z / 2f, size.Z / 2f);
        var right = Rand.Float(-size.X / 2f, size.X / 2f);
        return t.Position + t.Forward * forward + t.Right * right;
    }
}
