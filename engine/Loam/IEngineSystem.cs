using Loam.Scenes;

namespace Loam;

/// <summary>
/// A module that the frame loop drives at fixed points (physics, tweens, drawing bookkeeping).
/// Every hook has an empty default; a system overrides the ones it needs.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After input is sampled, before the physics steps.</summary>
    void BeginFrame() { }

    /// <summary>One physics step, after the components' fixed-step calls.</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>After the per-frame calls and routines (tweens run here).</summary>
    void AfterUpdate() { }

    /// <summary>After the late calls, before end-of-frame destruction.</summary>
    void AfterLate() { }

    /// <summary>A scene finished building and is about to start (after injection hooks).</summary>
    void SceneStarted(Scene scene) { }

    /// <summary>A scene is being unloaded; its objects are about to be destroyed.</summary>
    void SceneUnloading(Scene scene) { }
}
