/*
 * Times two pieces of per-frame work with no window: deciding which renderers are visible and
 * advancing particles. Setup fills one scene for both, and neither benchmark adds or removes
 * anything, so each call handles the same load.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loam.Hosting;
using Loam.Particles;
using Loam.Rendering;
using Loam.Scenes;

namespace Graft.Bench;

/// <summary>The per-frame drawing bookkeeping that runs headless too: visibility reports for 300 renderers and a 1000-particle system step.</summary>
[MemoryDiagnoser]
public class RenderingBench
{
    private HeadlessHost _host = null!;
    private ParticleSystem _particles = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var scene = new Scene("bench");
        scene.CreateObject("Camera").AddComponent<Camera>();
        var cube = Primitives.Cube();
        var material = new Material();
        for (var i = 0; i < 300; i++)
        {
            var o = scene.CreateObject("R");
            // Half in view, half behind the camera.
            o.Transform.Position = new Vector3(i % 10 - 5, 0, (i % 2 == 0 ? 1 : -1) * (2 + i / 10));
            o.AddComponent<MeshFilter>().Mesh = cube;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        var p = scene.CreateObject("P");
        _particles = p.AddComponent<ParticleSystem>();
        _particles.PlayOnAwake = false;
        // A million seconds is 60 million steps of 1/60 s, so particles don't expire during a run
        // and the count stays at 1000.
        _particles.StartLifetime = 1e6f;
        _particles.GravityModifier = 1f;
        // Set before Emit, so that the limit admits the whole burst.
        _particles.MaxParticles = 1000;
        _host.Engine.SetActiveScene(scene);
        _particles.Emit(1000);
    }

    /// <summary>
    /// No renderer moves between calls, so the same 300 cases are decided each time.
    /// </summary>
    [Benchmark]
    public void Visibility300Renderers() => _host.Engine.Graphics.UpdateVisibility(1080, 1920);

    [Benchmark]
    public void Simulate1000Particles() => _particles.Simulate(1f / 60f);
}
