/*
 * Builds the smallest running scene a surface manager needs and plays its first frame, so a test
 * receives a surface that is already built. The order in the constructor matters: the manager's
 * fields and the tracker are set before the scene is activated and stepped.
 */
using Loam.Hosting;
using Loam.Injection;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble.Tests.toolkit.surfaces;

/// <summary>A running scene state with a surface manager (sand or sea), its mesh object, its background and a tracked object.</summary>
internal sealed class SurfaceLevel<T> where T : Component, new()
{
    public readonly HeadlessHost Host = new(1f / 50f);
    public readonly T Manager;
    public readonly SceneObject Main, Background, Tracked;
    public readonly Mesh SharedMesh = new("shared");

    public SurfaceLevel(Action<T, SceneObject, SceneObject>? set = null, Action<Scene, SceneObject>? addTracker = null)
    {
        ProjectContext.Install(Host.Engine);
        var scene = new Scene("surface");
        var state = scene.CreateObject("state");
        state.AddComponent<SceneState>();
        // The state must be listed as initial for the objects under it to run.
        scene.CreateObject("states").AddComponent<SceneStateManager>().InitialStates.Add(state.GetComponent<SceneState>()!);
        var root = scene.CreateObject("surface", state.Transform);
        Main = scene.CreateObject("main", root.Transform);
        var view = scene.CreateObject("view", Main.Transform);
        view.AddComponent<MeshFilter>().Mesh = SharedMesh;
        view.AddComponent<MeshRenderer>();
        Background = scene.CreateObject("background", root.Transform);
        Manager = root.AddComponent<T>();
        set?.Invoke(Manager, Main, Background);
        Tracked = scene.CreateObject("tracked", state.Transform);
        addTracker?.Invoke(scene, Tracked);
        Host.Engine.SetActiveScene(scene);
        Host.Step();
    }

    /// <summary>
    /// Looked up on each call, because the manager may swap the filter's mesh for its own and leave
    /// SharedMesh untouched.
    /// </summary>
    public Mesh Mesh => Main.GetComponentInChildren<MeshFilter>()!.Mesh!;
}
