using Loam.Scenes;

namespace Loam.Physics;

/// <summary>
/// Steps the physics worlds of the project scene and the active scene in every fixed step of the frame loop, and
/// lets go of a scene's world when the scene unloads. Every engine has one.
/// </summary>
public sealed class PhysicsSystem(Engine engine) : IEngineSystem
{
    /// <summary>One physics step of both worlds, after the components' fixed-step calls.</summary>
    public void FixedStep(float fixedDeltaTime)
    {
        engine.ProjectScene.GetService<PhysicsWorld>()?.Step(fixedDeltaTime);
        engine.ActiveScene?.GetService<PhysicsWorld>()?.Step(fixedDeltaTime);
    }

    /// <summary>The scene's world goes with it.</summary>
    public void SceneUnloading(Scene scene) => scene.GetService<PhysicsWorld>()?.Dispose();
}
