using System.Numerics;
using Bramble;
using Loam.Injection;
using Loam.Physics;
using Loam.Scenes;

/// <summary>
/// A running zone: a trigger volume that sends a crowd running when the player's view volume (tag "PlayerZonaView")
/// enters it, at most once per <see cref="SEC_BETTWIN_CREATE"/> seconds of wall-clock time. The crowd heads for the
/// friend zone farthest from the player and on from there; a zone without friends is a last zone, where runners
/// leave and which never spawns.
/// </summary>
public class ZonaPasser : Behaviour, IStart, ITriggerHandler
{
    /// <summary>The passer service.</summary>
    [Inject] public IPasserManager passerManager = null!;

    /// <summary>The zones runners may go to next.</summary>
    public ZonaPasser[] FriendZonaPasser = [];

    /// <summary>The chosen next zone.</summary>
    [Bramble.ReadOnly, NotSceneField] public ZonaPasser? Best_ZonaPasser;

    /// <summary>The player, whom crowds run away from.</summary>
    public Transform transformPlayer = null!;

    /// <summary>World bounds of the zone's collider.</summary>
    [Bramble.ReadOnly, NotSceneField] public Vector3 posMin, posMax;

    /// <summary>The zone has no friends: a last zone.</summary>
    [Bramble.ReadOnly, NotSceneField] public bool isZonaEnd;

    /// <summary>Least seconds between two spawns.</summary>
    public float SEC_BETTWIN_CREATE = 20f;

    /// <summary>Wall-clock time (UTC) of the last spawn.</summary>
    [NotSceneField] public DateTime LastCreatPasser = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        LastCreatPasser = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var bounds = (GetComponent<Collider>()
            ?? throw new InvalidOperationException($"{nameof(ZonaPasser)} on '{SceneObject.Path}' needs a collider on its object.")).Bounds;
        posMin = bounds.Min;
        posMax = bounds.Max;
        isZonaEnd = FriendZonaPasser.Length == 0;
    }

    /// <inheritdoc/>
    public void Start() => Get_Best_ZonaPasser();

    /// <summary>The friend farthest from the player (the first of equals; never one at distance 0), kept in <see cref="Best_ZonaPasser"/>.</summary>
    public ZonaPasser? Get_Best_ZonaPasser()
    {
        var from = transformPlayer.Position;
        ZonaPasser? best = null;
        var bestDistance = 0f;
        foreach (var friend in FriendZonaPasser)
        {
            var d = Vector3.Distance(friend.Transform.Position, from);
            if (d <= bestDistance) continue;
            bestDistance = d;
            best = friend;
        }
        Best_ZonaPasser = best;
        return best;
    }

    /// <inheritdoc/>
    public void OnTriggerEnter(Component other)
    {
        if (isZonaEnd || !other.SceneObject.CompareTag("PlayerZonaView")) return;
        var now = Time.UtcNow;
        if ((now - LastCreatPasser).TotalSeconds < SEC_BETTWIN_CREATE) return;
        CreatPasser();
        LastCreatPasser = now;
    }

    /// <inheritdoc/>
    public void OnTriggerExit(Component other) { }

    /// <summary>Sends 0 to 9 passers running from this zone toward its farthest friend.</summary>
    public void CreatPasser()
    {
        // With every friend on the player there is nowhere to run to.
        if (Get_Best_ZonaPasser() is not { } toZP) return;
        var count = Rand.Int(10);
        for (var i = 0; i < count; i++) passerManager.Creat().Run(this, toZP);
    }
}
