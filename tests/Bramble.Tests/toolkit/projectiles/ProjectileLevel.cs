using System.Numerics;
using Loam.Hosting;
using Loam.Injection;
using Loam.Particles;
using Loam.Scenes;

namespace Bramble.Tests.toolkit.projectiles;

/// <summary>
/// A running level for the projectile modules: a state stack with one game state, a haptics service that records
/// what it is asked to play, and whatever the test adds under the state before the level starts.
/// </summary>
internal sealed class ProjectileLevel
{
    public readonly HeadlessHost Host = new(1f / 50f);
    public readonly Scene Scene = new("projectiles");
    public readonly SceneObject State;
    public readonly SceneState GameState;
    public readonly SceneStateManager States;
    public readonly RecordingVibro Vibro;

    public ProjectileLevel()
    {
        ProjectContext.Install(Host.Engine);
        Vibro = Scene.CreateObject("Vibro").AddComponent<RecordingVibro>();
        State = Scene.CreateObject("Game");
        GameState = State.AddComponent<SceneState>();
        States = Scene.CreateObject("States").AddComponent<SceneStateManager>();
        States.InitialStates.Add(GameState);
    }

    /// <summary>An object under the game state (so its components receive the state).</summary>
    public SceneObject Add(string name) => Scene.CreateObject(name, State.Transform);

    /// <summary>Starts the level and runs its first frame, on which the stack pushes the game state.</summary>
    public ProjectileLevel Start()
    {
        Host.Engine.SetActiveScene(Scene);
        Host.Step();
        return this;
    }

    /// <summary>A detached template object carrying <typeparamref name="T"/> and, when asked, a particle system on the same object.</summary>
    public static T Template<T>(string name, bool particles = false) where T : Component, new()
    {
        var o = new SceneObject(name);
        if (particles)
        {
            var p = o.AddComponent<ParticleSystem>();
            p.Looping = true;
            p.RateOverTime = 20;
        }
        return o.AddComponent<T>();
    }
}

/// <summary>A haptics service that only writes down the kinds asked for.</summary>
internal sealed class RecordingVibro : AbstractService<IVibroManager>, IVibroManager
{
    public readonly List<HapticKind> Played = new();

    public void Vibro(HapticKind hapticKind) => Played.Add(hapticKind);
}

internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
