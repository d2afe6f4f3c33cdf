/*
 * Checks the small helpers: random draws, float and vector comparison, clamped interpolation,
 * animation stepping, list and array edits, and debug text. Most cases call a static helper
 * directly and compare its result with a worked value; the random ones take many draws and check
 * their range or set. A second class activates two small components in a headless scene and
 * inspects the objects they changed.
 */
using System.Numerics;

namespace Bramble.Tests.core;

/// <summary>Tests that draw from the shared generator run one at a time so that a seeded sequence is not interleaved.</summary>
[Collection("shared random generator")]
public class UtilityTests
{
    [Fact]
    public void RandRangesFollowTheirBoundRules()
    {
        // A fixed seed makes the statistical checks below give the same outcome on each run.
        Rand.Seed(1234);
        var ints = Enumerable.Range(0, 2000).Select(_ => Rand.Int(5)).ToHashSet();
        Assert.Equal([0, 1, 2, 3, 4], ints.Order());
        // The upper bound is exclusive, as Int(5) giving 0 to 4 shows, but equal bounds return
        // that bound and do not throw. Only a reversed range or a negative maximum throws.
        Assert.Equal(3, Rand.Int(3, 3));
        Assert.Equal(0, Rand.Int(0));
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.InRange(Rand.Int(2, 4), 2, 3));
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.InRange(Rand.Float(1), 0f, 1f));
        // The percentage behaves as if a draw from 0 to 99 were compared with "at most": 100 is
        // true, -1 is false, and 0 still succeeds about once in 100, or some 200 times in 20000.
        Assert.True(Rand.Bool(100));
        Assert.False(Rand.Bool(-1));
        var trues = Enumerable.Range(0, 20000).Count(_ => Rand.Bool(0));
        Assert.InRange(trues, 100, 320); // about 1 in 100
        Assert.Throws<ArgumentOutOfRangeException>(() => Rand.Int(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Rand.Int(5, 4));
        Assert.All(Enumerable.Range(0, 500), _ => Assert.InRange(Rand.Char(), '\u0410', '\u042F'));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.NotEqual(2, Rand.Int_without(4, 2)));
        // Excluding 0, 1 and 2 from the four possible values leaves 3 as the only result.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(3, Rand.Int_without(4, [0, 1, 2])));
    }

    [Fact]
    public void SeedReplaysTheSameDraws()
    {
        Rand.Seed(7);
        var a = Enumerable.Range(0, 20).Select(_ => (Rand.Int(100), Rand.Float(0, 10))).ToList();
        Rand.Seed(7);
        var b = Enumerable.Range(0, 20).Select(_ => (Rand.Int(100), Rand.Float(0, 10))).ToList();
        Assert.Equal(a, b);
    }

    [Fact]
    public void DrawsOnAnotherThreadDoNotDisturbASeededSequence()
    {
        Rand.Seed(11);
        var a = Enumerable.Range(0, 50).Select(_ => (Rand.Int(1000), Rand.Float(1))).ToList();
        Rand.Seed(11);
        // Draws from both generators while the test thread repeats its seeded sequence. If the
        // threads shared state, these draws would shift that sequence and the two lists would
        // differ.
        var busy = new Thread(() => { for (var i = 0; i < 100_000; i++) { Rand.Int(10); Loam.GlobalRandom.Range(0, 1); } });
        busy.Start();
        var b = Enumerable.Range(0, 50).Select(_ => (Rand.Int(1000), Rand.Float(1))).ToList();
        busy.Join();
        Assert.Equal(a, b);
    }

    private enum Three { Zero = 0, Ten = 10, Twenty = 20 }

    [Fact]
    public void EnumWithout0NeverGivesTheSmallestValue()
    {
        var drawn = Enumerable.Range(0, 300).Select(_ => Rand.Enum_Without_0<Three>()).ToHashSet();
        Assert.Equal([Three.Ten, Three.Twenty], drawn.Order());
    }

    [Fact]
    public void UniqueIntPicksTheFreeSlotOrTheLastDraw()
    {
        // True marks a taken slot. The call returns the index it settled on and marks that slot as
        // taken in the caller's array.
        var slots = new[] { true, true, true, false };
        var r = Rand.uniqueInt(ref slots, 50);
        Assert.Equal(3, r); // 50 tries miss the one free slot of four with odds (3/4)^50
        Assert.All(slots, Assert.True);
        var none = new[] { false, false };
        // With zero tries the result is index 1, which exists in an array of two; the array of one
        // below has no such index, so the call throws.
        Assert.Equal(1, Rand.uniqueInt(ref none, 0));
        Assert.True(none[1]);
        var single = new[] { false };
        Assert.Throws<IndexOutOfRangeException>(() => Rand.uniqueInt(ref single, 0));
    }

    /// <summary>
    /// The difference must be strictly below the tolerance: 1 against 1.5 differs by exactly 0.5
    /// and fails, while 1.4 differs by 0.4 and passes. The last row checks the opposite order.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f, 0.5f, false)]
    [InlineData(1f, 1.4f, 0.5f, true)]
    [InlineData(2f, 1.5f, 0.5f, false)]
    public void IdenticalFloatIsStrict(float a, float b, float p, bool expected) => Assert.Equal(expected, Matt.Identical_float(a, b, p));

    [Fact]
    public void IdenticalVectorIsABoxTest()
    {
        // Each axis is compared on its own. The distance here is about 0.156, above the tolerance
        // of 0.1, yet the vectors count as identical because no axis differs by more than 0.09.
        Assert.True(Matt.Identical_vektor(new Vector3(0, 0, 0), new Vector3(0.09f, 0.09f, 0.09f), 0.1f));
        Assert.False(Matt.Identical_vektor(new Vector2(0, 0), new Vector2(0.05f, 0.2f), 0.1f));
    }

    /// <summary>
    /// Maps x2 from the range x1..x3 onto y1..y3: 5 in 0..10 gives 50 in 0..100. Values outside the
    /// range, such as -1 and 12, give the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 10, 0, 100, 50)]
    [InlineData(0, -1, 10, 0, 100, 0)]
    [InlineData(0, 12, 10, 0, 100, 100)]
    [InlineData(5, 5, 10, 0, 100, 0)]
    public void GetY2ClampsToTheEnds(float x1, float x2, float x3, float y1, float y3, float expected) =>
        Assert.Equal(expected, Matt.Get_Y2(x1, x2, x3, y1, y3), 4);

    /// <summary>
    /// Overshoot is cut to the end and reverses the direction: 0.95 + 0.1 becomes 1 and turns down,
    /// 0.05 - 0.1 becomes 0 and turns up. In between, 0.5 simply moves to 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.1f, true, 1f, false)]
    [InlineData(0.05f, 0.1f, false, 0f, true)]
    [InlineData(0.5f, 0.1f, true, 0.6f, true)]
    public void PingPongTurnsAtTheEnds(float now, float dt, bool goUp, float expectedNow, bool expectedUp)
    {
        ProcessAnim.ProcessAnimation(0, 1, 1, ref goUp, ref now, dt);
        Assert.Equal(expectedNow, now, 4);
        Assert.Equal(expectedUp, goUp);
    }

    /// <summary>
    /// Passing the finish jumps back to the start, dropping the overshoot: 0.95 + 0.1 gives 0.
    /// Landing exactly on it, as 0.9 + 0.1 does, stays at 1. The last row runs downwards, from 1 to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.95f, 0f)]
    [InlineData(0f, 1f, 0.9f, 1f)]
    [InlineData(1f, 0f, 0.05f, 1f)]
    public void SawToothWrapsOnlyWhenPassingTheEnd(float start, float finish, float now, float expected)
    {
        ProcessAnim.ProcessAnimation2(start, finish, 1, ref now, 0.1f);
        Assert.Equal(expected, now, 4);
    }

    [Fact]
    public void SwapRemovalAndArrayCopies()
    {
        var list = new List<string> { "a", "b", "c" };
        // The last element fills the gap, so "c" lands in front of "b". Use it only where order
        // does not matter.
        list.RemoveAtOptimized(0);
        Assert.Equal(["c", "b"], list);
        list.RemoveAtOptimized(1);
        Assert.Equal(["c"], list);

        int[] arr = [1, 2, 3];
        Assert.Equal([1, 2, 3, 4], ArrayExtensions.Add(arr, 4));
        Assert.Equal([1, 3], ArrayExtensions.Remove(arr, 2));
        // Remove takes a value, not an index, and returns a new array even when the value is
        // absent.
        var copy = ArrayExtensions.Remove(arr, 9);
        Assert.Equal(arr, copy);
        Assert.NotSame(arr, copy);
    }

    [Fact]
    public void DebugListFormatsIndexAndValue()
    {
        // The "#.##" format drops a leading zero and trailing zeros, so 0.123 prints as .12 and 2
        // as 2. The invariant culture keeps the separators the same on each machine.
        var text = DebugOnly.Join(new[] { new Vector2(1.5f, 2f), new Vector2(0.123f, 3.456f) }, v => v.ToString("#.##", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("0 - <1.5, 2> ...1 - <.12, 3.46> ...", text);
    }
}

/// <summary>
/// Being in the same collection as UtilityTests keeps the two classes from running at the same
/// time.
/// </summary>
[Collection("shared random generator")]
public class SmallComponentTests
{
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, 0)]
    public void GobRandomShowsOneChildOrNone(float chance, int expectedShown)
    {
        var host = new Loam.Hosting.HeadlessHost();
        var scene = new Loam.Scenes.Scene("g");
        var root = scene.CreateObject("root");
        for (var i = 0; i < 4; i++) scene.CreateObject("c" + i, root.Transform);
        var g = root.AddComponent<GOBRandom>();
        // The test never fills GOBs itself; the four entries checked below come from root's
        // children.
        g.isAllChild = true;
        g.procentShow_0_1 = chance;
        host.Engine.SetActiveScene(scene);
        host.Step();
        Assert.Equal(4, g.GOBs.Length);
        Assert.Equal(expectedShown, g.GOBs.Count(o => o.ActiveSelf));
    }

    /// <summary>
    /// Keeping the placement leaves world x at 10, so local x becomes 10 - 10 = 0. Otherwise local
    /// x stays 5 and world x becomes 10 + 5 = 15.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 0f)]
    [InlineData(false, 15f, 5f)]
    public void ReparentOnAwakeKeepsWorldOrLocalPlacement(bool keep, float worldX, float localX)
    {
        var host = new Loam.Hosting.HeadlessHost();
        var scene = new Loam.Scenes.Scene("r");
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var o = scene.CreateObject("o");
        o.Transform.LocalPosition = new Vector3(keep ? 10 : 5, 0, 0);
        var r = o.AddComponent<ReparentOnAwake>();
        r.NewParent = parent.Transform;
        r.KeepTransform = keep;
        host.Engine.SetActiveScene(scene);
        Assert.Same(parent.Transform, o.Transform.Parent);
        Assert.Equal(worldX, o.Transform.Position.X, 4);
        Assert.Equal(localX, o.Transform.LocalPosition.X, 4);
    }
}
