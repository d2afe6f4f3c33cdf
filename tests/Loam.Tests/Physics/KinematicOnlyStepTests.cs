using System.Globalization;
using System.Numerics;
using Loam.Physics;
using Loam.Scenes;

namespace Loam.Tests.Physics;

public class KinematicOnlyStepTests
{
    /// <summary>
    /// A ride through a track of triggers and solid blocks with everything that decides whether a step may go without the
    /// simulation's own: a rider that weaves and turns, stops long enough to fall asleep and sets off again, is asked to
    /// sleep while it moves, a crate dropped beside it that lands and falls asleep, a trigger swept into its way by code,
    /// a second rider that joins late. Stepped with and without the kinematic-only steps, the two rides must match in
    /// every call, pose and sleep, step by step.
    /// </summary>
    [Fact]
    public void ARideSteppedWithoutTheSimulationWhereItCanMatchesTheRideSteppedByItEveryStep()
    {
        var (with, taken, steps) = Ride(kinematicOnly: true);
        var (without, none, _) = Ride(kinematicOnly: false);

        Assert.Equal(0, none);
        Assert.InRange(taken, 100, steps - 100);
        for (var i = 0; i < Math.Min(with.Count, without.Count); i++) Assert.Equal(without[i], with[i]);
        Assert.Equal(without.Count, with.Count);
        Assert.Contains(without, l => l.Contains("Rider enter Gate", StringComparison.Ordinal));
        Assert.Contains(without, l => l.Contains("Rider exit Sweeper", StringComparison.Ordinal));
        Assert.Contains(without, l => l.Contains("asleep", StringComparison.Ordinal));
    }

    private static (List<string> Trace, int KinematicOnly, int Steps) Ride(bool kinematicOnly)
    {
        var p = new PhysicsScene();
        p.World.KinematicOnlyStepping = kinematicOnly;
        for (var i = 0; i < 60; i++)
            p.Record(p.Box("Gate" + i, new Vector3(i % 3 - 1, 0.5f, 3 + i), new Vector3(0.6f, 1, 0.4f), trigger: i % 4 != 3));
        p.Box("Floor", new Vector3(6, -0.5f, 20), new Vector3(4, 1, 60));
        var sweeper = p.Box("Sweeper", new Vector3(-8, 0.5f, 40), new Vector3(1, 1, 1), trigger: true);
        p.Record(sweeper);

        var rider = p.Ball("Rider", new Vector3(0, 0.5f, 0), radius: 0.3f, trigger: true);
        var hull = p.Box("Hull", new Vector3(0, 1.2f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        hull.Transform.SetParent(rider.Transform, worldPositionStays: true);
        var body = PhysicsScene.Body(rider, kinematic: true);
        p.Record(rider);

        SceneObject? crate = null;
        SceneObject? second = null;
        // Rides of 30 steps between stops of about the time a body takes to fall asleep, on either side of it.
        int[] stops = [40, 48, 49, 50, 51, 52, 55, 90];
        var still = new HashSet<int>();
        for (int k = 0, at = 30; k < stops.Length; at += stops[k] + 30, k++)
            for (var j = 0; j < stops[k]; j++) still.Add(at + j);
        var steps = still.Count + 30 * (stops.Length + 1);
        var trace = new List<string>();
        var hits = new Collider[8];
        var z = 0f;
        for (var f = 0; f < steps; f++)
        {
            if (!still.Contains(f))
            {
                z += 0.12f;
                // Every other ride between stops turns as it weaves; the others only slide.
                var turn = (int)(z / 3.6f) % 2 == 1 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Cos(z * 0.7f) * 0.4f) : Quaternion.Identity;
                rider.Transform.SetPositionAndRotation(new Vector3(MathF.Sin(z * 0.7f), 0.5f, z % 62f), turn);
            }
            if (f == 600)
            {
                crate = p.Box("Crate", new Vector3(6, 3, 30));
                PhysicsScene.Body(crate);
                p.Record(crate);
            }
            if (f is >= 220 and < 260) sweeper.Transform.Position = new Vector3(-8 + (f - 220) * 0.25f, 0.5f, rider.Transform.Position.Z + 0.5f);
            if (f == 235) body.Sleep();
            if (f == 400)
            {
                second = p.Ball("Second", new Vector3(1, 0.5f, 10), radius: 0.3f, trigger: true);
                PhysicsScene.Body(second, kinematic: true);
                p.Record(second);
            }
            if (second is not null && f % 3 != 0) second.Transform.Position += new Vector3(0, 0, 0.1f);
            p.Step();

            // What queries find of the rider where its body is now.
            var at = body.Position;
            var ray = p.World.Raycast(at + new Vector3(-5, 0.7f, 0), Vector3.UnitX, out var hit, 10f) ? $"{hit.Collider!.Name} {hit.Distance:R}" : "-";
            var near = p.World.OverlapSphere(at + new Vector3(0, 0.7f, 0), 0.2f, hits);
            var line = string.Create(CultureInfo.InvariantCulture,
                $"{f}: {at.X:R} {at.Y:R} {at.Z:R} {(body.IsSleeping ? "asleep" : "awake")} pairs {p.World.TriggerPairCount} ray {ray} near {near}");
            if (crate is not null) line += string.Create(CultureInfo.InvariantCulture, $" crate {crate.Transform.Position.Y:R}");
            trace.Add(line);
            foreach (var call in p.Log) trace.Add($"{f}: {call}");
            p.Log.Clear();
        }
        return (trace, p.World.KinematicOnlySteps, p.World.StepCount);
    }
}
