/*
 * Checks how zones send pooled passers out, where these run or walk, and when they go back. Build
 * comes first, because it creates the services, the pool, the player and the view. Zones are added
 * next, since Zone reads the player, and then the level is started, which runs the first frame. A
 * passer's pool field is set while it is out and null once it is back, and the tests rely on that
 * to tell the two apart. Looks, counts and target points are random, so tests repeat spawns and
 * check ranges in place of exact values.
 */
using System.Numerics;
using Loam.Animation;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble.Tests.toolkit.crowds;

[Collection("shared random generator")]
public sealed class PasserTests : IDisposable
{
    private static readonly int ZoneLayer = LayerMask.NameToLayer("ZonaPasser");
    private readonly CrowdLevel _level = new();
    private PasserManager _passers = null!;
    private RecordingDead _dead = null!;
    /// <summary>
    /// The player only gives zones the point from which they measure their friends' distance. The
    /// view below is the object with the collider that enters zones and sets off spawns.
    /// </summary>
    private SceneObject _player = null!;
    private SceneObject _view = null!;

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// The Animator sits on the root, while renderer, collider and Passer_look sit on a child. Code
    /// that looks for the renderer therefore has to search the children.
    /// </summary>
    private static SceneObject Model()
    {
        var model = new SceneObject("Model");
        var controller = new AnimatorController("passer");
        // These are read back as integers and hold 0 when a movement is off; toBegin is a trigger
        // and is kept apart from them.
        controller.Parameters.AddRange(["Stand", "Walk", "WalkShit", "Run"]);
        controller.Triggers.Add("toBegin");
        model.AddComponent<Animator>().Controller = controller;
        var body = new SceneObject("Body") { Tag = "Passer", Layer = ZoneLayer };
        body.Transform.SetParent(model.Transform, false);
        body.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material("skin");
        body.AddComponent<BoxCollider>();
        body.AddComponent<Passer_look>();
        return model;
    }

    /// <summary>
    /// The renderer gets no material here, so a bag later found wearing "skin" must have received
    /// it from the passer's model.
    /// </summary>
    private static SceneObject Item(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshRenderer>();
        return o;
    }

    /// <summary>
    /// With a single model the draw of a model has one outcome. The names Sword, Spear and Axe
    /// matter: the looks test compares them in lower case with the bonus value, so renaming an item
    /// breaks it.
    /// </summary>
    private Passer Template()
    {
        var o = new SceneObject("Passer");
        var p = o.AddComponent<Passer>();
        p.ModelS = [Model()];
        p.TemplateBonusSword = Item("Sword");
        p.TemplateBonusSpear = Item("Spear");
        p.TemplateBonusAxe = Item("Axe");
        p.TemplateBonusShit = Item("Bag");
        return p;
    }

    /// <summary>
    /// Needs Build to have run and the friends to exist already, so tests create zones from the
    /// last one backwards. The box reaches 2 units to each side: a zone at z = -10 covers z from
    /// -12 to -8.
    /// </summary>
    private ZonaPasser Zone(string name, Vector3 at, params ZonaPasser[] friends)
    {
        var o = _level.Add(name, at, ZoneLayer);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 4);
        box.IsTrigger = true;
        var zone = o.AddComponent<ZonaPasser>();
        zone.FriendZonaPasser = friends;
        zone.transformPlayer = _player.Transform;
        return zone;
    }

    /// <summary>
    /// The collider keeps its default size, so the scale sets the rectangle: x is its width, z its
    /// depth, and yaw turns both.
    /// </summary>
    private ZonaPasserWalk WalkZone(Vector3 at, Vector3 scale, float yaw = 0f)
    {
        var o = _level.Add("Walk", at, ZoneLayer);
        o.Tag = "ZonaPasserWalk";
        o.Transform.LocalScale = scale;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        return o.AddComponent<ZonaPasserWalk>();
    }

    private void Build()
    {
        var services = _level.Add("Passers");
        _dead = services.AddComponent<RecordingDead>();
        _passers = services.AddComponent<PasserManager>();
        var pool = _level.Add("Pool").AddComponent<PasserFactory>();
        // The looks test takes exactly twelve passers and expects the pool's total to stay at
        // twelve, so each of them is a different instance.
        pool.poolSize = 12;
        pool.TemplatePasser = Template();
        _player = _level.Add("Player", new Vector3(0, 0, -30));
        _view = _level.Add("View", new Vector3(0, 0, -30));
        _view.Tag = "PlayerZonaView";
        // Kinematic, so the view stays where a test puts it and does not fall.
        _view.AddComponent<Rigidbody>().IsKinematic = true;
        _view.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
    }

    /// <summary>
    /// Searches inactive children too and keeps those whose pool is set. The list is built anew on
    /// each access, so a stored result is a snapshot whose indexes stay valid after passers go
    /// back.
    /// </summary>
    private List<Passer> Out => _passers.passerFactory.Pool.Under.SceneObject.GetComponentsInChildren<Passer>(true).Where(p => p.pool is not null).ToList();

    /// <summary>
    /// Height is ignored and the edges count as inside.
    /// </summary>
    private static bool Within(Vector3 p, ZonaPasser z) => p.X >= z.posMin.X && p.X <= z.posMax.X && p.Z >= z.posMin.Z && p.Z <= z.posMax.Z;

    /// <summary>Spawns from <paramref name="zone"/> until at least one runner is out (a spawn may make none).</summary>
    private List<Passer> Spawn(ZonaPasser zone)
    {
        // Stops after the first call that yields passers. The limit of 50 makes a zone that yields
        // none end in an empty list and not in an endless loop.
        for (var i = 0; i < 50 && Out.Count == 0; i++) zone.CreatPasser();
        return Out;
    }

    [Fact]
    public void APassersLooksSpeedsAndItemsAreDrawnOnceForThePooledInstance()
    {
        Build();
        _level.Start();
        // A pooled passer is made up on its first spawn, and keeps what it drew from then on.
        var all = Enumerable.Range(0, 12).Select(_ => (Passer)_passers.Creat()).ToList();
        Assert.Equal(12, _passers.passerFactory.Pool.NumTotal);
        Assert.All(all, p =>
        {
            Assert.InRange(p.SPEED_RUN, 5f, 9f);
            Assert.InRange(p.SPEED_WALK, 1f, 3f);
            Assert.NotNull(p.passer_animator);
            // An item object exists only if the draw gave the passer one, so the bonus value and
            // the object must agree.
            Assert.Equal(p.bonus != Passer.Bonus.not, p.Bonus1 is not null);
            Assert.Equal(p.isBonusShit, p.BonusShit is not null);
            if (p.Bonus1 is { } b) Assert.Equal(p.bonus.ToString(), b.Name.ToLowerInvariant());
            if (p.BonusShit is { } bag) Assert.Equal("skin", bag.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
            Assert.False(p.Bonus1?.ActiveSelf ?? false);
            Assert.Equal(Passer.Doing.stand, p.doing);
        });
    }

    [Fact]
    public void CrowdsRunToTheFriendFarthestFromThePlayerAndOnUntilALastZone()
    {
        Build();
        var end = Zone("End", new Vector3(40, 0, 40));
        var near = Zone("Near", new Vector3(0, 0, 0), end);
        var far = Zone("Far", new Vector3(20, 0, 30), end);
        var again = Zone("Again", new Vector3(20, 0, 30), end); // as far as Far: the first of equals wins
        var start = Zone("Start", new Vector3(0, 0, -10), near, far, again);
        _level.Start();
        // Seen from the player at z = -30, Near is 30 away and Far about 63. End would be about 81
        // away, but it is not a friend of Start and so is no candidate.
        Assert.Same(far, start.Best_ZonaPasser);
        // A zone without friends is a last zone; runners that reach it go back to the pool.
        Assert.True(end.isZonaEnd);
        Assert.False(start.isZonaEnd);

        var runners = Spawn(start);
        Assert.InRange(runners.Count, 1, 9);
        Assert.All(runners, r =>
        {
            Assert.True(Within(r.Transform.Position, start) && r.Transform.Position.Y == 0f, $"{r.Transform.Position}");
            Assert.True(Within(r.pointFinish, far) && r.pointFinish.Y == 0f);
            Assert.Same(far, r.I_TO_ZonaPasser);
            Assert.Equal((Passer.Doing.run, true, false), (r.doing, r.isDoingRun, r.isDoingWalk));
            Assert.InRange(r.passer_animator!.GetInteger("Run"), 1, 6);
            Assert.False(r.Bonus1?.ActiveSelf ?? false);
            Assert.False(r.BonusShit?.ActiveSelf ?? false);
            // A dot product above 0.999 allows less than 3 degrees between the facing and the way
            // to the target.
            Assert.True(Vector3.Dot(r.Transform.Forward, Vector3.Normalize(r.pointFinish - r.Transform.Position)) > 0.999f);
        });

        var runner = runners[0];
        var sawEnd = false;
        // The heading is sampled while the host runs, because the passer's target zone is already
        // cleared when it returns to the pool. The expected route is Start, Far, End, then
        // release.
        Assert.True(_level.Host.RunUntil(() =>
        {
            sawEnd |= runner.I_TO_ZonaPasser == end && Within(runner.pointFinish, end);
            return runner.pool is null;
        }, 1000));
        Assert.True(sawEnd, "the runner headed on from the intermediate zone");
        Assert.True(Vector3.Distance(runner.Transform.Position, runner.pointFinish) > 0f || runner.pointFinish == Vector3.Zero);
        Assert.Null(runner.I_TO_ZonaPasser);
        Assert.Contains(runner, _passers.ListPasser); // ended by itself: still listed
        // Going back resets the animator, so the instance does not carry its running state into
        // the next use.
        Assert.Equal(0, runner.passer_animator!.GetInteger("Run"));
        Assert.True(runner.passer_animator.IsTriggerSet("toBegin"));
    }

    [Fact]
    public void AZoneOnlyEverPicksAFriendStrictlyAwayFromThePlayer()
    {
        Build();
        // Stands exactly on the player, at distance 0. Being the only friend is not enough, so no
        // target is chosen and the spawn call makes nothing.
        var onPlayer = Zone("OnPlayer", new Vector3(0, 0, -30));
        var start = Zone("Start", new Vector3(0, 0, -10), onPlayer);
        _level.Start();
        Assert.Null(start.Best_ZonaPasser);
        start.CreatPasser();
        Assert.Empty(Out);
    }

    [Fact]
    public void TheViewSpawnsOncePerTwentySecondsOfWallClockAndNeverAtALastZone()
    {
        Build();
        var end = Zone("End", new Vector3(0, 0, 40));
        var start = Zone("Start", new Vector3(0, 0, 0), end);
        _level.Start();
        // The starting stamp lies so far in the past that the first entry always passes the
        // twenty-second wait.
        var never = start.LastCreatPasser;
        Assert.Equal(new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc), never);

        _view.Transform.Position = Vector3.Zero;
        // A few steps let the physics notice that the view has entered the zone.
        _level.Host.Run(3);
        var first = start.LastCreatPasser;
        Assert.NotEqual(never, first);

        // Leaving and coming back gives a second entry well inside twenty seconds, and the
        // unchanged stamp shows that it spawned nothing.
        _view.Transform.Position = new Vector3(0, 0, -30);
        _level.Host.Run(3);
        _view.Transform.Position = Vector3.Zero;
        _level.Host.Run(3);
        Assert.Equal(first, start.LastCreatPasser);

        _view.Transform.Position = new Vector3(0, 0, 40); // into the last zone
        // Serves two ends: the last zone has ample time to spawn wrongly, and the first zone's
        // wait runs out. The clock that zones read must advance by these host seconds for the last
        // check to hold.
        _level.Host.RunSeconds(21f);
        Assert.Equal(never, end.LastCreatPasser);
        _view.Transform.Position = Vector3.Zero;
        _level.Host.Run(3);
        Assert.True(start.LastCreatPasser > first.AddSeconds(20));
    }

    [Fact]
    public void WalkersStrollBetweenRandomPointsOfTheirRectangleWithTheirItemsShown()
    {
        Build();
        // Half of 2 around x = 10 gives 9 to 11, and half of 6 around z = 5 gives 2 to 8.
        var zone = WalkZone(new Vector3(10, 0, 5), new Vector3(6, 1, 2), yaw: 90f);
        _level.Start();
        // Turned a quarter: the zone's 2-unit depth runs along x and its 6-unit width along z.
        for (var i = 0; i < 200; i++)
        {
            var p = zone.Get_RanPosMir();
            Assert.InRange(p.X, 9f - 1e-4f, 11f + 1e-4f);
            Assert.InRange(p.Z, 2f - 1e-4f, 8f + 1e-4f);
        }
        for (var i = 0; i < 50 && Out.Count == 0; i++) zone.CreatPasser();
        var walker = Out[0];
        Assert.Same(zone, walker.I_ZonaPasserWalk);
        Assert.Equal((Passer.Doing.walk, false, true), (walker.doing, walker.isDoingRun, walker.isDoingWalk));
        // Walkers show the items they drew, whereas runners keep the same items hidden.
        Assert.Equal(walker.bonus != Passer.Bonus.not, walker.Bonus1?.ActiveSelf ?? false);
        Assert.Equal(walker.isBonusShit, walker.BonusShit?.ActiveSelf ?? false);
        // Carrying the bag selects a different walk animation, so the parameter to check depends
        // on the draw.
        Assert.Equal(1, walker.passer_animator!.GetInteger(walker.isBonusShit ? "WalkShit" : "Walk"));

        var targets = new HashSet<Vector3> { walker.pointFinish };
        for (var f = 0; f < 500; f++)
        {
            var before = walker.Transform.Position;
            _level.Host.Step();
            // One step lasts 0.02 s, so a walker at speed 3 may move at most 0.06 per frame; a
            // larger step would mean that it jumped to its point.
            Assert.True(Vector3.Distance(before, walker.Transform.Position) <= walker.SPEED_WALK * 0.02f + 1e-4f);
            targets.Add(walker.pointFinish);
        }
        // The first target is in the set from the start, so more than two means at least two new
        // picks within ten seconds.
        Assert.True(targets.Count > 2, "the walker picked new points on arrival");
        Assert.All(targets, p => Assert.True(p.X is >= 9f and <= 11f && p.Z is >= 2f and <= 8f));
    }

    [Fact]
    public void AnUnseenPasserGoesTenSecondsAfterItCameAndASeenOneTenSecondsAfterItLeftTheView()
    {
        Build();
        // Runners head straight away from the camera at the origin and stay in its view all along.
        var end = Zone("End", new Vector3(0, 0, 900));
        // The last zone is about 880 units off. At the top speed of 9 a runner covers some 200 in
        // the 22 seconds of this test, so none goes back by arriving.
        var start = Zone("Start", new Vector3(0, 0, 20), end);
        _level.Start();
        var runners = Spawn(start);
        _level.Host.Step();
        var eyes = runners.Select(r => r.GetComponentInChildren<MeshRenderer>()!).ToList();
        Assert.All(eyes, e => Assert.True(e.IsVisible));
        _level.Host.RunSeconds(3f);
        eyes[0].Visible = false;                                      // the first leaves the view at 3 s
        // Brings the time to about 9.8 s since the spawn, just short of the limit; the next 0.3 s
        // crosses it. Counted from leaving the view at 3 s, the limit would fall at 13 s, so this
        // tells the two rules apart.
        _level.Host.RunSeconds(6.8f);
        Assert.NotNull(runners[0].pool);
        _level.Host.RunSeconds(0.3f);
        Assert.Null(runners[0].pool);                                 // gone 10 s after it came
        Assert.All(runners.Skip(1), r => Assert.NotNull(r.pool));    // those still seen stay

        // The spawn may have made a single runner, and then there is no second one to follow.
        if (runners.Count < 2) return;
        _level.Host.RunSeconds(2f);
        eyes[1].Visible = false;                                      // the second leaves at 12 s
        // Hidden at about 12.1 s, the second runner is due at about 22.1 s; the checks fall at
        // about 21.9 and 22.2 s.
        _level.Host.RunSeconds(9.8f);
        Assert.NotNull(runners[1].pool);
        _level.Host.RunSeconds(0.3f);
        Assert.Null(runners[1].pool);
        Assert.All(runners.Skip(2), r => Assert.NotNull(r.pool));
    }

    [Fact]
    public void AnExplosionRemovesThePassersInItsRadiusThrowsDebrisKillsWalkingZonesAndPaysACoinEach()
    {
        Build();
        var end = Zone("End", new Vector3(400, 0, 400));
        var start = Zone("Start", new Vector3(0, 0, 60), end);
        var walk = WalkZone(new Vector3(4, 0, 4), new Vector3(2, 1, 2));
        var farWalk = WalkZone(new Vector3(40, 0, 4), new Vector3(2, 1, 2));
        _level.Start();
        // The first three lie 3, 5 and about 8.5 from the blast, the last one 30, so the radius
        // must fall between the latter two.
        var placed = new[] { new Vector3(3, 0, 0), new Vector3(0, 0, -5), new Vector3(-6, 0, 6), new Vector3(30, 0, 0) };
        var passers = placed.Select(p =>
        {
            var passer = _passers.Creat();
            passer.Run(start, end);
            // Set after Run, so the blast finds the passer at the chosen spot whatever Run did to
            // its position.
            passer.Transform.Position = p;
            return passer;
        }).ToList();
        // Passers move a little in this step, so the debris is checked against its own recorded
        // position and not against the placed one.
        _level.Host.Step();
        var coins = (int)_level.Store.GetDataMain(DataMainPeremen.countCoin)!;

        var centre = new Vector3(0, 0, 0);
        _passers.BigBoom(centre);

        Assert.All(passers.Take(3), p => Assert.Null(p.pool));
        Assert.NotNull(passers[3].pool);
        Assert.Equal(3, _dead.Thrown.Count);
        // The direction is the full offset from the centre, not shortened to length 1.
        Assert.All(_dead.Thrown, t => Assert.Equal(t.pos - centre, t.dir));
        Assert.True(walk.isZonaDead);
        Assert.False(farWalk.isZonaDead);
        // Calls the trigger handler directly with the view's collider; the unchanged stamp shows
        // that a dead zone spawns nothing.
        walk.OnTriggerEnter(_view.GetComponent<BoxCollider>()!);
        Assert.Equal(new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc), walk.LastCreatPasser);

        // The coins arrive with a delay: none after one second, and one for each of the three
        // removed passers after two.
        _level.Host.RunSeconds(1f);
        Assert.Equal(coins, (int)_level.Store.GetDataMain(DataMainPeremen.countCoin)!);
        _level.Host.RunSeconds(1f);
        Assert.Equal(coins + 3, (int)_level.Store.GetDataMain(DataMainPeremen.countCoin)!);
        Assert.Equal(coins + 3, _level.SavedCoins);

        _passers.BigBoom(new Vector3(200, 0, -200)); // nobody there: no coins
        // Waits as long as the earlier payment took, so a coin paid by mistake would be in the
        // save file by now.
        _level.Host.RunSeconds(2f);
        Assert.Equal(coins + 3, _level.SavedCoins);
    }

    [Fact]
    public void TheManagerTakesBackOnlyWhatItHandedOut()
    {
        Build();
        _level.Start();
        var passer = _passers.Creat();
        Assert.Contains(passer, _passers.ListPasser);
        _passers.Del(passer);
        Assert.Null(passer.pool);
        Assert.DoesNotContain(passer, _passers.ListPasser);
        // The passer is no longer listed, so the repeated call is ignored and does not return it
        // to the pool twice.
        _passers.Del(passer);
        Assert.Equal(0, _passers.passerFactory.Pool.NumActive);
    }
}

/// <summary>A debris service that only writes down what it was asked to throw.</summary>
internal sealed class RecordingDead : AbstractService<IDeadManager>, IDeadManager
{
    /// <summary>
    /// One entry per Creat call, in call order, so the count equals the number of passers blown
    /// away.
    /// </summary>
    public readonly List<(Vector3 pos, Vector3 dir)> Thrown = new();
    public void Creat(Vector3 posMir, Vector3 dir) => Thrown.Add((posMir, dir));
    /// <summary>
    /// Nothing to take back, since Creat only records and makes no debris object.
    /// </summary>
    public void Del(AbstractDead dead) { }
}
