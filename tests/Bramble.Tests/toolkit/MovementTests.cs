using System.Numerics;
using Loam.Hosting;
using Loam.Injection;
using Loam.Scenes;

namespace Bramble.Tests.toolkit;

public class MovementTests
{
    /// <summary>A touch service, a running state, and the component under test inside the state.</summary>
    private static (HeadlessHost host, T component) Setup<T>(Action<T>? set = null) where T : Component, new()
    {
        var host = new HeadlessHost(1f / 50f, 1000, 1800);
        ProjectContext.Install(host.Engine);
        var scene = new Scene("movement");
        scene.CreateObject("touch").AddComponent<TouchManager>();
        var state = scene.CreateObject("state");
        state.AddComponent<SceneState>();
        scene.CreateObject("states").AddComponent<SceneStateManager>().InitialStates.Add(state.GetComponent<SceneState>()!);
        var moved = scene.CreateObject("moved", state.Transform).AddComponent<T>();
        set?.Invoke(moved);
        host.Engine.SetActiveScene(scene);
        host.Step();
        return (host, moved);
    }

    [Fact]
    public void DvigPLMovesThreeTimesTheDragWithoutLimits()
    {
        var (host, dvig) = Setup<DvigPL>();
        host.Pointer.Press(new Vector2(500, 900)).MoveTo(new Vector2(900, 900), 4).MoveTo(new Vector2(100, 900), 8).Release();
        host.Run(16);
        // 0.4 screen widths right, then 0.8 back: 3 × -0.4.
        Assert.Equal(-1.2f, dvig.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, dvig.Transform.LocalPosition.Y);
    }

    [Fact]
    public void DvigRotSpinsAboutItsOwnAxesWhileItsStateRuns()
    {
        var (host, rot) = Setup<DvigRot>(r =>
        {
            r.plusRot = new Vector3(0, 90, 0);
            r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        });
        var up = rot.Transform.Up;
        var forward = rot.Transform.Forward;
        host.Run(25);
        // Half a second at 90 degrees per second about its own y axis, which the roll has laid along the world x:
        // its up stays put and its forward turns 45 degrees about it.
        Assert.True(Vector3.Distance(up, rot.Transform.Up) < 1e-4f, $"{up} became {rot.Transform.Up}");
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(forward, rot.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(45f, turned, 2);

        rot.Enabled = false;
        var held = rot.Transform.LocalRotation;
        host.Run(10);
        Assert.Equal(held, rot.Transform.LocalRotation);
    }
}
