/*
 * Runs particle systems in a headless host and checks particle counts, motion and play state after
 * a known number of frames. Tests get their system from Running, which applies their settings
 * before the scene becomes active. From then on only host.Step and host.Run move time forward,
 * while Emit, Play, Stop and Clear show their effect at once, between frames. Each call to Running
 * builds its own host and scene, so tests share no state.
 */
using System.Numerics;
using Loam.Hosting;
using Loam.Particles;
using Loam.Scenes;

namespace Loam.Tests.Particles;

public class ParticleSystemTests
{
    // 0.05 s frames: 20 per second, no rounding drift in the counts below.
    private static (HeadlessHost Host, Scene Scene, SceneObject Object, ParticleSystem System) Running(Action<ParticleSystem> setup, bool activeAtStart = true)
    {
        var host = new HeadlessHost(frameSeconds: 0.05f);
        var scene = new Scene("particles");
        var o = scene.CreateObject("Effect");
        var ps = o.AddComponent<ParticleSystem>();
        // A fixed seed makes random directions and positions repeat from run to run.
        ps.RandomSeed = 7;
        // Set before setup runs, so a test sees only its bursts and Emit calls unless it chooses a
        // rate itself.
        ps.RateOverTime = 0f;
        setup(ps);
        // Switched off before the scene becomes active, so the system has not yet been enabled
        // when the test receives it.
        if (!activeAtStart) o.SetActive(false);
        host.Engine.SetActiveScene(scene);
        return (host, scene, o, ps);
    }

    [Theory]
    // Frame k covers the time (0.05 (k − 1), 0.05 k]; the first frame also holds time 0, and a burst at 0
    // of a later cycle belongs to the frame that reaches the cycle's end.
    [InlineData(0f, new[] { 1, 20, 40, 60 })]
    [InlineData(0.32f, new[] { 7, 27, 47 })]
    [InlineData(0.93f, new[] { 19, 39, 59 })]
    public void Bursts_fire_once_per_cycle_in_the_frame_that_reaches_their_time(float time, int[] frames)
    {
        var (host, _, _, ps) = Running(p =>
        {
            p.Duration = 1f;
            // Shorter than the 19 or 20 frames between bursts, so the old particles are gone
            // before new ones arrive and the rise in the count equals the births.
            p.StartLifetime = 0.12f;
            p.Bursts = [new ParticleBurst(time, 12)];
        });
        var births = new List<(int Frame, int Count)>();
        var before = 0;
        for (var f = 1; f <= 60; f++)
        {
            host.Step();
            // Frames count from 1. A burst at 0.32 s falls in (0.30, 0.35], which is frame 7, and
            // returns 20 frames later at 1.32 s.
            if (ps.ParticleCount > before) births.Add((f, ps.ParticleCount - before));
            before = ps.ParticleCount;
        }
        Assert.Equal(frames.Select(f => (f, 12)), births);
    }

    [Fact]
    public void Rate_emits_that_many_per_second_and_each_particle_dies_after_its_lifetime()
    {
        var (host, _, _, ps) = Running(p =>
        {
            p.RateOverTime = 10f;
            p.StartLifetime = 1f;
            p.Duration = 100f;
        });
        host.Run(10); // 0.5 s
        Assert.Equal(5, ps.ParticleCount);
        // 40 frames in total have emitted 20 particles, and the 10 from the first second have
        // passed their lifetime.
        host.Run(30); // 2 s: a steady state of one second's worth
        Assert.Equal(10, ps.ParticleCount);
        foreach (var p in ps.Particles) Assert.InRange(p.Age, 0f, 1f);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive, "stopping lets live particles finish");
        // 19 frames are 0.95 s, so the youngest particle is still within its 1 s lifetime; two
        // more make 1.05 s and outlast them all.
        host.Run(19);
        Assert.True(ps.ParticleCount > 0);
        host.Run(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_one_shot_system_stops_playing_once_its_cycle_ended_and_its_particles_died()
    {
        var (host, _, _, ps) = Running(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.StartLifetime = 0.25f;
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.45f, 3)];
        });
        host.Run(10); // exactly the cycle
        // The five from time 0 died after 0.25 s, leaving the three born at 0.45 s. These keep
        // IsPlaying true although emission has ended.
        Assert.Equal(3, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        // Reaches 0.8 s, past the 0.7 s at which the last three die.
        host.Run(6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        host.Run(40);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play(); // plays the cycle again from the start
        host.Step();
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Emission_stops_at_the_particle_limit()
    {
        var (host, _, _, ps) = Running(p =>
        {
            p.MaxParticles = 30;
            p.StartLifetime = 10f;
            p.Bursts = [new ParticleBurst(0f, 100)];
        });
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        // At the limit Emit adds nothing and replaces nothing; the earlier burst of 100 was
        // likewise cut to 30.
        ps.Emit(5);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_while_local_ones_follow_it()
    {
        foreach (var space in new[] { ParticleSimulationSpace.World, ParticleSimulationSpace.Local })
        {
            var (host, _, o, ps) = Running(p =>
            {
                p.PlayOnAwake = false;
                // Without speed or radius the particle is born exactly at the emitter, so only the
                // simulation space decides where it is drawn.
                p.StartSpeed = 0f;
                p.ShapeRadius = 0f;
                p.StartLifetime = 10f;
                p.SimulationSpace = space;
            });
            o.Transform.Position = new Vector3(3, 0, 0);
            ps.Emit(1);
            o.Transform.Position = new Vector3(10, 0, 0);
            host.Step();
            var p0 = ps.Particles[0].Position;
            // Position is stored in the simulation space. A world particle stays at x = 3, while a
            // local one near the origin must go through the emitter's transform, which is now at x
            // = 10.
            var drawnAt = space == ParticleSimulationSpace.World ? p0 : o.Transform.TransformPoint(p0);
            Assert.Equal(space == ParticleSimulationSpace.World ? 3f : 10f, drawnAt.X, 4);
        }
    }

    [Fact]
    public void Gravity_pulls_down_and_shapes_send_particles_their_way()
    {
        var (host, _, o, ps) = Running(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 2f;
            // A zero angle and radius narrow the cone to its axis, so the start velocity is
            // exactly known.
            p.ShapeAngle = 0f;
            p.ShapeRadius = 0f;
            p.StartLifetime = 10f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
        });
        o.Transform.EulerAngles = new Vector3(0, 90, 0); // the cone's axis (+z) now points along +x
        ps.Emit(1);
        var v = ps.Particles[0].Velocity;
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), v) < 1e-4f, $"velocity {v}");
        host.Run(20); // 1 s
        v = ps.Particles[0].Velocity;
        // One second at 9.81 m/s² with a modifier of 1; the start velocity had no y part to add.
        Assert.Equal(-9.81f, v.Y, 3);

        // Removes the falling particle, which would fail the position and speed checks below.
        ps.Clear();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1f;
        ps.GravityModifier = 0f;
        ps.Emit(50);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Length() <= 1.0001f);
            Assert.Equal(2f, p.Velocity.Length(), 3);
            // Close to the centre the outward direction is undefined, so those particles are
            // skipped.
            if (p.Position.LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(p.Position, p.Velocity) > 0, "sphere particles fly outward");
        }
    }

    [Fact]
    public void Play_on_awake_starts_each_enable_unless_stopped_while_disabled()
    {
        var (host, _, o, ps) = Running(p => p.RateOverTime = 20f, activeAtStart: false);
        // Stop holds back the automatic start of the next enable only; the enable after that plays
        // again.
        ps.Stop(); // a pooled copy silenced before it ever ran
        o.SetActive(true);
        host.Run(5);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        o.SetActive(false);
        o.SetActive(true); // taken from the pool again
        host.Run(5);
        Assert.True(ps.IsPlaying);
        // 5 frames are 0.25 s, which at 20 per second gives 5 particles.
        Assert.Equal(5, ps.ParticleCount);
        o.SetActive(false);
        // Switching the object off drops its live particles at once, without a step.
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_systems_of_children()
    {
        var (host, scene, o, ps) = Running(p => p.PlayOnAwake = false);
        var child = scene.CreateObject("Sparks", o.Transform).AddComponent<ParticleSystem>();
        child.PlayOnAwake = false;
        ps.Play();
        Assert.True(child.IsPlaying);
        ps.Stop();
        Assert.False(child.IsPlaying);
        // Play goes down the hierarchy and not up, so the parent stays stopped.
        child.Play();
        Assert.False(ps.IsPlaying);
        host.Step();
    }
}
