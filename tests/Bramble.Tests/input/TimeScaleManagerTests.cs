/*
 * Checks that the manager keeps the engine's time scale equal to the product of the open requests,
 * and that the debug component's request lasts only while it is enabled. Both tests activate a
 * scene holding the manager, then read the scale straight from the engine.
 */
using Loam.Hosting;
using Loam.Scenes;

namespace Bramble.Tests.input;

public class TimeScaleManagerTests
{
    [Fact]
    public void TheGlobalScaleIsTheProductOfOpenRequests()
    {
        var host = new HeadlessHost();
        // A leftover scale of 3 shows that activating the manager resets the scale to 1.
        host.Engine.Time.TimeScale = 3;
        var scene = new Scene("t");
        var m = scene.CreateObject("m").AddComponent<TimeScaleManager>();
        host.Engine.SetActiveScene(scene);
        var time = host.Engine.Time;
        Assert.Equal(1f, time.TimeScale);

        TimeScaleHandle a = new(), b = new(), zero = new();
        m.BeginTimeScale(a, 0.5f);
        m.BeginTimeScale(b, 0.5f);
        Assert.Equal(0.25f, time.TimeScale);
        m.EndTimeScale(a);
        Assert.Equal(0.5f, time.TimeScale);
        Assert.False(a.IsValid);
        Assert.Equal(0f, a.Scale);
        m.EndTimeScale(a); // not open: nothing removed
        Assert.Equal(0.5f, time.TimeScale);
        m.EndTimeScale(b);
        Assert.Equal(1f, time.TimeScale);

        // A zero request makes the whole product zero, so ending it must restore the scale from
        // the requests still open; dividing by zero could not.
        m.BeginTimeScale(zero, 0f);
        host.Step();
        Assert.Equal(0f, time.DeltaTime);
        m.EndTimeScale(zero);
        host.Step();
        Assert.True(time.DeltaTime > 0);
    }
}

public class TimeScaleDebugTests
{
    [Fact]
    public void TheDebugSlowDownActsOnlyWhileSwitchedOnByHand()
    {
        var host = new HeadlessHost();
        Loam.Injection.ProjectContext.Install(host.Engine);
        var scene = new Scene("t");
        scene.CreateObject("m").AddComponent<TimeScaleManager>();
        var debug = scene.CreateObject("debug").AddComponent<TimeScaleDebug>();
        host.Engine.SetActiveScene(scene);
        // The component starts disabled, so activating the scene must leave the scale at 1.
        Assert.False(debug.Enabled);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        debug.Enabled = true;
        Assert.Equal(0.5f, host.Engine.Time.TimeScale);
        debug.Enabled = false;
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }
}
