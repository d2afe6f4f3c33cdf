/*
 * Checks the cube manager, its pooled cubes and their physics in a headless level that runs fifty
 * steps to the second. A test calls Start once: it builds the ground, services, pool and scene
 * cubes under the game state, runs the first frame and only then subscribes the stop counter.
 * After that, Made hands out cubes and Figur adds figures. The test then either calls the manager
 * directly, so positions are still exact, or steps the host until physics brings the contact
 * about. Outcomes are read from the manager's list, the pool's inactive count, the recorded bursts
 * and the stop count.
 */
using System.Numerics;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble.Tests.toolkit.crowds;

/// <summary>
/// PasserTests carries the same collection name, so xUnit does not run the two classes in parallel
/// with each other. Within the class xUnit builds a new instance per test case, so the fields below
/// start fresh each time.
/// </summary>
[Collection("shared random generator")]
public sealed class CubeTests : IDisposable
{
    private readonly CrowdLevel _level = new();
    /// <summary>
    /// The index is the cube level, so four materials make 3 the highest level, and raising a level
    /// 3 cube wraps to 0.
    /// </summary>
    private readonly Material[] _materials = Enumerable.Range(0, 4).Select(i => new Material("level" + i)).ToArray();
    /// <summary>
    /// Zero friction combined by Minimum gives zero at a contact whatever the other surface has, so
    /// a shot cube keeps its speed until it is switched to the other material.
    /// </summary>
    private readonly PhysicMaterial _ice = new("Ice", 0f) { FrictionCombine = PhysicMaterialCombine.Minimum };
    private readonly PhysicMaterial _std = new("Std", 0.6f);
    private CubeManager _cubes = null!;
    private FigurManager _figurs = null!;
    private RecordingFireBoom _booms = null!;
    /// <summary>
    /// Filled by Start in the order of its arguments, so index 0 is the first cube placed.
    /// </summary>
    private readonly List<Cube> _sceneCubes = new();
    private readonly StopCounter _stops = new();

    public void Dispose() => _level.Dispose();

    private sealed class StopCounter : IOnCubeStopFar
    {
        public int Count;
        public void Do() => Count++;
    }

    /// <summary>
    /// Builds a cube outside the scene, to be copied by the pool and by Instantiate. Tag, layer,
    /// materials and the trail child all have to be set here, because the copies get them from
    /// nowhere else.
    /// </summary>
    private Cube Template()
    {
        var o = new SceneObject("Cube") { Tag = "Cube", Layer = Cube.LayerGameElement };
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>();
        o.AddComponent<MeshRenderer>().SharedMaterial = _materials[0];
        var trail = new SceneObject("Trail");
        trail.Transform.SetParent(o.Transform, false);
        trail.AddComponent<TrailRenderer>();
        var cube = o.AddComponent<Cube>();
        cube.PhysicMaterial_Ice = _ice;
        cube.PhysicMaterial_Std = _std;
        return cube;
    }

    /// <summary>The level with a ground at y = 0, the cube pool and manager, and scene cubes placed at <paramref name="placed"/>.</summary>
    private CrowdLevel Start(params (Vector3 at, int level)[] placed)
    {
        // Centre -0.5 plus half the height of 1 puts the top face at y = 0, which is why the tests
        // place cubes at y = 0.5.
        var ground = _level.Add("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var services = _level.Add("Cubes");
        _booms = services.AddComponent<RecordingFireBoom>();
        _figurs = services.AddComponent<FigurManager>();
        _cubes = services.AddComponent<CubeManager>();
        _cubes._cubeConfig = new CubeConfig { LevelMaterialS = _materials };
        var pool = _level.Add("Pool").AddComponent<CubeFactory>();
        // The inactive counts in the tests rest on this number: 3 means every pooled cube is home,
        // 2 means one is out. It is no upper limit, as the nearest-friend test has six cubes out
        // at once.
        pool.poolSize = 3;
        pool.TemplateCube = Template();
        foreach (var (at, level) in placed)
        {
            // Scene cubes must exist before the level starts, since the manager adopts them on the
            // first frame; a copy added later stays unmanaged. The parent is the state object so
            // that the copy's components receive the state.
            var copy = _level.Scene.Instantiate(pool.TemplateCube.SceneObject, _level.State.Transform);
            copy.Transform.Position = at;
            var cube = copy.GetComponent<Cube>()!;
            cube.levelCube = level;
            _sceneCubes.Add(cube);
        }
        _level.Start();
        ObserverHandle? h = null;
        // Subscribed after the first frame, so a stop reported during that frame would not be
        // counted.
        _cubes.OnCubeStopFar.Add(ref h, _stops);
        return _level;
    }

    /// <summary>
    /// Takes a cube from the manager, which lists it and sets its level, and only then moves it. No
    /// frame runs in between, so the cube is still exactly at the given point when the caller acts
    /// on it.
    /// </summary>
    private AbstractCube Made(int level, Vector3 at)
    {
        var cube = _cubes.Creat(level);
        cube.Transform.Position = at;
        return cube;
    }

    /// <summary>
    /// Registers the figure with FigurAdd itself, because the fake's own registration method is
    /// empty. The level is set before that call, so the manager receives a figure that already has
    /// it.
    /// </summary>
    private FakeFigur Figur(int level, Vector3 at)
    {
        var o = _level.Add("Figur" + level, at, Cube.LayerGameElement);
        o.Tag = "Figur";
        o.AddComponent<BoxCollider>();
        var f = o.AddComponent<FakeFigur>();
        f.levelFigur = level;
        _figurs.FigurAdd(f);
        return f;
    }

    private static Rigidbody Body(AbstractCube c) => c.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Cubes placed in the scene do not come from the pool, so removing one destroys its object and
    /// leaves the pool count at 3 instead of raising it to 4.
    /// </summary>
    [Fact]
    public void SceneCubesAreAdoptedOnTheFirstFrameAndDestroyedWhenSpent()
    {
        Start((new Vector3(3, 0.5f, 3), 1), (new Vector3(-3, 0.5f, 3), 2));
        // Compared as sets, since the order of adoption does not matter.
        Assert.Equal(_sceneCubes.ToHashSet<AbstractCube>(), _cubes.ListCube);
        Assert.All(_sceneCubes, c => Assert.False(c.isCubeFromFabrika));
        // The pooled copies under the installer carry the tag too but are not in the scene's play.
        Assert.Equal(3, _cubes.cubeFactory.Pool.NumInactive);

        _cubes.Del(_sceneCubes[0]);
        // The destruction is checked after one more step, so it need not take effect inside Del.
        _level.Host.Step();
        Assert.True(_sceneCubes[0].SceneObject.IsDestroyed);
        Assert.Equal(3, _cubes.cubeFactory.Pool.NumInactive);
    }

    [Fact]
    public void MadeCubesTakeTheirLevelsMaterialAndGoBackToThePool()
    {
        Start();
        var cube = (Cube)Made(2, new Vector3(1, 0.5f, 1));
        Assert.True(cube.isCubeFromFabrika && cube.isCubePlay);
        Assert.NotNull(cube.pool);
        Assert.Same(_materials[2], cube._meshRenderer.SharedMaterial);
        Assert.Contains(cube, _cubes.ListCube);
        cube.ShowSize(1f);
        Assert.Equal(new Vector3(0.5f), cube.Transform.LocalScale);
        // ShowSize halves the scale at once and grows it back over the given second. 1.02 s is 51
        // steps of 0.02 s, one more than the growth needs.
        _level.Host.RunSeconds(1.02f);
        Assert.Equal(Vector3.One, cube.Transform.LocalScale);

        _cubes.Del(cube);
        _cubes.Del(cube); // a second removal is ignored
        Assert.DoesNotContain(cube, _cubes.ListCube);
        Assert.False(cube.SceneObject.ActiveSelf);
        Assert.Null(cube.pool);
        Assert.False(cube.isCubePlay);
        Assert.Equal(Vector3.Zero, cube.Transform.Position);
        // The second Del must not hand the cube in again, or this count would be off.
        Assert.Equal(3, _cubes.cubeFactory.Pool.NumInactive);
    }

    /// <summary>
    /// A negative last value means that no merge is expected; otherwise it is the level of the new
    /// cube, level1 + 1 wrapped at four, so 2 gives 3 and 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true, 3)]
    [InlineData(3, 3, true, 0)]   // past the last of four materials: back to level 0
    [InlineData(1, 1, true, 2)]
    [InlineData(0, 0, true, -1)]  // level 0 never merges
    [InlineData(2, 3, true, -1)]
    [InlineData(2, 2, false, -1)] // the partner is held
    public void CubesOfOneLevelMergeIntoTheNextAtTheirMidpoint(int level1, int level2, bool partnerInPlay, int merged)
    {
        Start();
        var a = Made(level1, new Vector3(2, 0.5f, 0));
        var b = Made(level2, new Vector3(4, 0.5f, 4));
        var hand = _level.Add("Hand", new Vector3(4, 2, 4));
        if (!partnerInPlay) b.InHold(hand.Transform);

        // Called directly in place of a physics contact, so the cubes have not moved and the
        // midpoint can be compared exactly.
        _cubes.CubeToGameElement(a, b.SceneObject);

        if (merged < 0)
        {
            Assert.Equal(new[] { a, b }.ToHashSet(), _cubes.ListCube);
            Assert.Empty(_booms.Booms);
            return;
        }
        var cube = Assert.Single(_cubes.ListCube);
        Assert.Equal(merged, cube.levelCube);
        Assert.Same(_materials[merged], ((Cube)cube)._meshRenderer.SharedMaterial);
        // Halfway between (2, 0.5, 0) and (4, 0.5, 4). From here the partner's place lies in
        // direction (1, 0, 2), which is the facing checked below.
        var mid = new Vector3(3, 0.5f, 2);
        Assert.Equal(mid, cube.Transform.Position);
        Assert.Equal(mid, Assert.Single(_booms.Booms));
        // It faces the partner's place and hops toward the origin (nothing of its level is near): 1 sideways, 7 up.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 2)), cube.Transform.Forward) < 1e-4f);
        // The sideways part points from (3, 2) back to the origin at length 1, about -0.83 in x
        // and -0.55 in z.
        var v = Body(cube).Velocity;
        Assert.Equal(7f, v.Y, 4);
        Assert.True(Vector3.Distance(Vector3.Normalize(-mid with { Y = 0 }), v with { Y = 0 }) < 1e-4f, $"{v}");
        // Both spent cubes went back and one came out for the result: 3 - 1 = 2.
        Assert.Equal(2, _cubes.cubeFactory.Pool.NumInactive);
    }

    [Fact]
    public void ManagedCubesAloneMerge()
    {
        Start((new Vector3(4, 0.5f, 0), 2));
        var shot = Made(2, new Vector3(2, 0.5f, 0));
        var stranger = Template();
        stranger.levelCube = 2;
        // Instantiated after the first frame, so the manager does not adopt it. Its level matches
        // the others, which leaves the missing listing as the only reason for a refused merge.
        var loose = _level.Scene.Instantiate(stranger.SceneObject, _level.State.Transform).GetComponent<Cube>()!;
        _level.Host.Step();

        _cubes.CubeToGameElement(shot, loose.SceneObject);   // the partner is not managed
        _cubes.CubeToGameElement(loose, _sceneCubes[0].SceneObject); // nor is the shot
        Assert.Equal(new AbstractCube[] { _sceneCubes[0], shot }.ToHashSet(), _cubes.ListCube);
        // Shows that a pooled cube and an adopted scene cube do merge once both are managed.
        _cubes.CubeToGameElement(shot, _sceneCubes[0].SceneObject);
        Assert.Equal(3, Assert.Single(_cubes.ListCube).levelCube);
    }

    [Fact]
    public void AShotCubeSlidesOnIceIntoItsPartnerAndMerges()
    {
        Start();
        var shot = (Cube)Made(2, new Vector3(0, 0.5f, 0));
        var target = Made(2, new Vector3(0, 0.5f, 6));
        var hand = _level.Add("Hand", new Vector3(0, 0.5f, 0));
        // Holding parents the cube to the hand, makes its body kinematic and takes it out of play;
        // GoForward has to undo all three.
        shot.InHold(hand.Transform);
        Assert.True(Body(shot).IsKinematic);
        Assert.Same(hand.Transform, shot.Transform.Parent);
        Assert.False(shot.isCubePlay);

        shot.GoForward();
        Assert.Null(shot.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, 15), Body(shot).Velocity);
        Assert.Equal("Ice", shot._collider.Material!.Name); // copies of the template hold their own physics materials
        Assert.True(shot._trailRenderer!.SceneObject.ActiveSelf);
        Assert.True(shot.isCubePlay);

        Assert.True(_level.Host.RunUntil(() => _booms.Booms.Count > 0, 100));
        var merged = Assert.Single(_cubes.ListCube);
        Assert.Equal(3, merged.levelCube);
        // Cubes one unit wide touch when the shot is near z = 5 and the target at 6, giving a
        // midpoint near 5.5; the range leaves room for the target being pushed.
        Assert.InRange(_booms.Booms[0].Z, 5f, 6.5f); // between the two where they met
        // The pool may hand the target's own instance out again as the merged cube, so only the
        // combination of active, in play and still level 2 is ruled out.
        Assert.False(target.SceneObject.ActiveSelf && target.isCubePlay && target.levelCube == 2);
    }

    /// <summary>
    /// Equal levels pay twice the level: 3 pays 6 coins and 1 pays 2. Unequal levels leave the
    /// cube, the figure and the bursts untouched.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(1, 1, true)]
    public void ACubeDestroysAFigureOfItsLevelAndPaysTwiceTheLevelAfterTheCoinsFly(int cubeLevel, int figurLevel, bool pays)
    {
        Start();
        var figur = Figur(figurLevel, new Vector3(0, 0.5f, 5));
        var cube = Made(cubeLevel, new Vector3(0, 0.5f, 4));
        _level.Host.Step();
        var coinsBefore = (int)_level.Store.GetDataMain(DataMainPeremen.countCoin)!;

        _cubes.CubeToGameElement(cube, figur.SceneObject);

        if (!pays)
        {
            Assert.Contains(cube, _cubes.ListCube);
            Assert.Equal(1, _figurs.GetCountFigur());
            Assert.Empty(_booms.Booms);
            return;
        }
        // The burst is at the figure's own place, not at the midpoint (z = 4.5) as it would be for
        // two cubes.
        Assert.Equal(new Vector3(0, 0.5f, 5), Assert.Single(_booms.Booms));
        Assert.Empty(_cubes.ListCube);
        Assert.Equal(0, _figurs.GetCountFigur());
        Assert.True(figur.isDisposed);
        // The reward is delayed: nothing is credited after one second, and all of it is by the end
        // of the second one.
        _level.Host.RunSeconds(1f);
        Assert.Equal(coinsBefore, (int)_level.Store.GetDataMain(DataMainPeremen.countCoin)!);
        _level.Host.RunSeconds(1f);
        Assert.Equal(coinsBefore + 2 * cubeLevel, (int)_level.Store.GetDataMain(DataMainPeremen.countCoin)!);
        // SavedCoins opens a separate store on the same folder, so this proves that the reward
        // reached the save file and not just memory.
        Assert.Equal(coinsBefore + 2 * cubeLevel, _level.SavedCoins);
    }

    [Fact]
    public void AMergedCubeHopsTowardAFigureOfItsLevelBeforeAFriendCube()
    {
        Start();
        var friend = Made(3, new Vector3(6, 0.5f, 0));
        var figur = Figur(3, new Vector3(0, 0.5f, 8));
        var cube = Made(3, new Vector3(0, 0.5f, 0));
        cube.Jump();
        // The figure is 8 away and the friend cube 6, yet the hop goes along z: a matching figure
        // wins even when it is farther.
        Assert.Equal(new Vector3(0, 7, 1), Body(cube).Velocity, new VectorNear(1e-4f));

        _figurs.FigurDie(figur);
        // The first cube has to go as well, or it would itself be a friend of the same level on
        // the new cube's spot.
        _cubes.Del(cube);
        var again = Made(3, new Vector3(0, 0.5f, 0));
        again.Jump();
        Assert.Equal(new Vector3(1, 7, 0), Body(again).Velocity, new VectorNear(1e-4f));
        Assert.Equal(friend.Transform.Position, _cubes.FindByFriendCube(again));
    }

    /// <summary>
    /// A zero vector is the answer when no friend qualifies. Distance 10 is excluded, as are
    /// another level and a held cube, although the last two are nearer than any valid friend.
    /// </summary>
    [Fact]
    public void TheNearestFriendCubeInPlayWithinTenIsFound()
    {
        Start();
        var cube = Made(1, Vector3.Zero);
        Assert.Equal(Vector3.Zero, _cubes.FindByFriendCube(cube));
        Made(1, new Vector3(10, 0, 0)); // exactly 10 away: not near
        Made(2, new Vector3(1, 0, 0));  // another level
        var held = Made(1, new Vector3(0, 0, 2));
        held.InHold(_level.Add("Hand", new Vector3(0, 0, 2)).Transform);
        Assert.Equal(Vector3.Zero, _cubes.FindByFriendCube(cube));
        Made(1, new Vector3(0, 0, -5));
        Made(1, new Vector3(3, 0, -3));
        // This one is about 4.24 away against 5 for the other, so the nearer is chosen although it
        // was made later.
        Assert.Equal(new Vector3(3, 0, -3), _cubes.FindByFriendCube(cube));
    }

    [Fact]
    public void NextLevelReplacesACubeInPlaceAndTheSpentOneStaysListed()
    {
        Start();
        var cube = Made(3, new Vector3(2, 0.5f, 3));
        cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var rotation = cube.Transform.Rotation;
        // Unlike a merge, this keeps the cube's position and rotation; the new cube still gets the
        // upward hop of 7.
        _cubes.NextLevelCube(cube);
        Assert.Equal(0, cube.levelCube); // the same pooled instance came straight back, one level on (wrapped)
        Assert.Equal(new Vector3(2, 0.5f, 3), cube.Transform.Position);
        Assert.Equal(rotation, cube.Transform.Rotation);
        Assert.Equal(7f, Body(cube).Velocity.Y, 4);
        Assert.Single(_cubes.ListCube);
    }

    [Theory]
    [InlineData(5.9f, 0)]
    [InlineData(6f, 1)]
    [InlineData(20f, 1)]
    public void ACubeRestingFarFromTheOriginIsReported(float distance, int reports)
    {
        Start();
        // (0.6, 0.8, 0) has length 1, so the cube sits exactly at the given distance. At 6 it is
        // at (3.6, 4.8, 0) and is reported, so the limit is inclusive and height counts toward it.
        var cube = Made(1, new Vector3(0.6f, 0.8f, 0) * distance);
        _cubes.CubeStop(cube);
        Assert.Equal(reports, _stops.Count);
        _cubes.Del(cube);
        _cubes.CubeStop(cube); // not managed any more
        Assert.Equal(reports, _stops.Count);
    }

    [Fact]
    public void AShotThatHitsAWallStopsOnNormalFrictionAndReportsOnce()
    {
        Start();
        var wall = _level.Add("Wall", new Vector3(0, 1, 12), Cube.LayerGameElement);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        var shot = (Cube)Made(1, new Vector3(0, 0.5f, 0));
        shot.GoForward();
        // Ends as soon as the cube is back on the normal material or has already reported; the
        // trail must be off by either point.
        Assert.True(_level.Host.RunUntil(() => _stops.Count > 0 || shot._collider.Material!.Name == "Std", 200));
        Assert.False(shot._trailRenderer!.SceneObject.ActiveSelf);
        Assert.True(_level.Host.RunUntil(() => _stops.Count > 0, 1000), $"still moving at {Body(shot).Velocity} {Body(shot).AngularVelocity} sleeping {Body(shot).IsSleeping} at {shot.Transform.Position} {shot.Transform.EulerAngles}");
        // The wall's near face is at 12 - 0.5 = 11.5, so the upper bound says that the cube did
        // not pass through.
        Assert.True(shot.Transform.Position.Z is > 3f and < 11.5f, $"rests at {shot.Transform.Position}");
        // Two further seconds at rest would expose a repeated report.
        _level.Host.RunSeconds(2f);
        Assert.Equal(1, _stops.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACubeTakenOrShotAgainWhileSlidingIsReportedOnceWhenItRests(bool takenIntoHand)
    {
        Start();
        var wall = _level.Add("Wall", new Vector3(0, 1, 24), Cube.LayerGameElement);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        var hand = _level.Add("Hand", new Vector3(0, 0.5f, 10));
        var shot = (Cube)Made(1, new Vector3(0, 0.5f, 10));
        shot.GoForward();
        // Five steps at speed 15 carry the cube about 1.5 units, still well short of the wall face
        // at 23.5, so it is interrupted in mid-slide.
        _level.Host.RunSeconds(0.1f);
        if (takenIntoHand)
        {
            shot.InHold(hand.Transform);
            // The hand is 10 from the origin, beyond the reporting distance, so a rest check left
            // over from the first shot would show up here.
            _level.Host.RunSeconds(1f);
            Assert.Equal(0, _stops.Count); // held in the hand, not at rest on the ground
        }
        shot.GoForward();
        Assert.True(_level.Host.RunUntil(() => _stops.Count > 0, 1000));
        _level.Host.RunSeconds(2f);
        // Two shots but one report: the first shot must not leave a second pending one behind.
        Assert.Equal(1, _stops.Count);
    }

    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which only
        /// a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>A figure for the cube tests: a level, a position, and a record of being disposed.</summary>
internal sealed class FakeFigur : Behaviour, IFigur, IDisposable
{
    public int levelFigur;
    public bool isDisposed;
    public int LevelFigur => levelFigur;
    /// <summary>
    /// Empty because the tests add the figure to the manager themselves.
    /// </summary>
    public void RegistationFigur() { }
    public Vector3 GetPos() => Transform.Position;
    /// <summary>
    /// The flag is set before the object is destroyed, and the test reads it afterwards to see that
    /// the manager disposed of the figure.
    /// </summary>
    public void Dispose() { isDisposed = true; Scene.Destroy(SceneObject); }
}
