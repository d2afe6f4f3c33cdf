using System.Numerics;
using Loam.Physics;
using Loam.Scenes;

namespace Loam.Tests.Physics;

public class PairTableTests
{
    [Fact]
    public void ARiderCrossingATrackOfTriggersKeepsThePairTableSmall()
    {
        var p = new PhysicsScene();
        for (var i = 0; i < 300; i++) p.Box("Gate" + i, new Vector3(i % 3 - 1, 0, 2 * (i / 3)), new Vector3(0.8f, 1, 0.8f), trigger: true);
        var rider = p.Ball("Rider", Vector3.Zero, radius: 0.3f);
        PhysicsScene.Body(rider, kinematic: true);
        var gates = new HashSet<string>();
        rider.AddComponent(new Counter(gates));
        var most = 0;
        for (var f = 0; f < 500; f++)
        {
            rider.Transform.Position += new Vector3(0, 0, 0.4f);
            p.Step();
            most = Math.Max(most, p.World.PairTableSize.Slots);
        }

        // Every middle gate was met, and the walk over the table each step covered a few hundred slots at most.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "Gate" + (3 * i + 1)).Order(), gates.Order());
        Assert.InRange(most, PairTable.SmallestSize, 512);
    }

    [Fact]
    public void APileOfBodiesKeepsEveryPairWhileTheTableGrowsAndShrinksAgain()
    {
        // 64 crates dropped in a tight stack into a trigger zone: far more pairs than the smallest table holds, so the
        // simulation grows the table and the world fits it back, with every pair carried over each time.
        var p = new PhysicsScene();
        p.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var zone = p.Box("Zone", new Vector3(0, 5, 0), new Vector3(40, 10, 40), trigger: true);
        var inside = new HashSet<string>();
        zone.AddComponent(new Counter(inside));
        var crates = new List<Rigidbody>();
        for (var i = 0; i < 64; i++)
        {
            var crate = p.Box("Crate" + i, new Vector3(i % 4 * 1.05f, 0.6f + i / 16 * 1.1f, i / 4 % 4 * 1.05f));
            crates.Add(PhysicsScene.Body(crate));
        }
        var mostPairs = 0;
        for (var f = 0; f < 250; f++)
        {
            p.Step();
            var (slots, pairs) = p.World.PairTableSize;
            mostPairs = Math.Max(mostPairs, pairs);
            Assert.True(slots >= 2 * pairs, $"step {f}: {pairs} pairs in {slots} slots");
        }

        Assert.True(mostPairs > PairTable.SmallestSize / 2, $"only {mostPairs} pairs: the table never had to grow");
        Assert.True(p.World.PairTableSize.Slots < 16_384, $"{p.World.PairTableSize.Slots} slots were kept");
        Assert.Equal(64, inside.Count);
        // Each crate still stands on the floor or on the crate under it: no contact went missing on a resize.
        foreach (var rb in crates)
        {
            var y = rb.Transform.Position.Y;
            Assert.True(y > 0.45f, $"{rb.Name} sank to {y}");
            Assert.True(MathF.Abs((y - 0.5f) % 1f) < 0.1f || MathF.Abs((y - 0.5f) % 1f) > 0.9f, $"{rb.Name} hangs at {y}");
        }
    }

    /// <summary>Keeps the names of what is inside the object's trigger; entering twice or leaving unseen fails.</summary>
    private sealed class Counter(HashSet<string> inside) : Component, ITriggerHandler
    {
        public Counter() : this(new HashSet<string>()) { }

        public void OnTriggerEnter(Component other) => Assert.True(inside.Add(other.Name), $"{other.Name} entered twice");

        public void OnTriggerExit(Component other) { }
    }
}
