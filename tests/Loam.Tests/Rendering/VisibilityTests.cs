using System.Numerics;
using Loam.Hosting;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Tests.Rendering;

public class VisibilityTests
{
    private sealed class Watcher : Component, IVisibilityHandler
    {
        public readonly List<string> Log = new();
        public void OnBecameVisible() => Log.Add("visible");
        public void OnBecameInvisible() => Log.Add("invisible");
    }

    private static (HeadlessHost Host, Scene Scene, SceneObject Camera, SceneObject Thing, Watcher Watcher) Running()
    {
        var host = new HeadlessHost();
        var scene = new Scene("visibility");
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>();
        var thing = scene.CreateObject("Thing");
        thing.Transform.Position = new Vector3(0, 0, 10);
        thing.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        thing.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        var watcher = thing.AddComponent<Watcher>();
        host.Engine.SetActiveScene(scene);
        return (host, scene, cam, thing, watcher);
    }

    [Fact]
    public void Objects_hear_once_when_they_come_into_view_and_once_when_they_leave()
    {
        var (host, _, _, thing, watcher) = Running();
        host.Run(3);
        Assert.Equal(["visible"], watcher.Log);
        thing.Transform.Position = new Vector3(0, 0, -10); // behind the camera
        host.Run(3);
        Assert.Equal(["visible", "invisible"], watcher.Log);
        thing.Transform.Position = new Vector3(100, 0, 10); // far to the side
        host.Run(2);
        thing.Transform.Position = new Vector3(0, 0, 10);
        host.Step();
        Assert.Equal(["visible", "invisible", "visible"], watcher.Log);
        Assert.True(thing.GetComponent<MeshRenderer>()!.IsVisible);
    }

    [Fact]
    public void Hidden_renderers_and_scenes_without_a_camera_are_invisible()
    {
        var (host, _, cam, thing, watcher) = Running();
        host.Step();
        thing.GetComponent<MeshRenderer>()!.Visible = false;
        host.Step();
        thing.GetComponent<MeshRenderer>()!.Visible = true;
        host.Step();
        cam.SetActive(false);
        host.Step();
        Assert.Equal(["visible", "invisible", "visible", "invisible"], watcher.Log);
    }

    [Fact]
    public void A_renderer_switched_back_on_in_view_is_reported_visible_again()
    {
        var (host, _, _, thing, watcher) = Running();
        host.Step();
        thing.SetActive(false);
        host.Step();
        thing.SetActive(true);
        host.Step();
        // Inactive objects get no calls, so the disable passes silently and the return is news.
        Assert.Equal(["visible", "visible"], watcher.Log);
    }

    [Fact]
    public void Any_one_camera_seeing_the_object_keeps_it_visible()
    {
        var (host, scene, cam, thing, watcher) = Running();
        var behind = scene.CreateObject("Rear camera");
        behind.Transform.Position = new Vector3(0, 0, 20);
        behind.Transform.EulerAngles = new Vector3(0, 180, 0);
        behind.AddComponent<Camera>();
        host.Step();
        thing.Transform.Position = new Vector3(0, 0, 15); // still in front of both
        cam.SetActive(false);
        host.Step();
        thing.Transform.Position = new Vector3(0, 0, 25); // behind the rear camera as well
        host.Step();
        Assert.Equal(["visible", "invisible"], watcher.Log);
    }

    /// <summary>
    /// The frame pass works visibility out only where a component listens; a renderer nobody listens to answers
    /// when asked, from where it is against the cameras, and a listener added later hears of it like a new one.
    /// </summary>
    [Fact]
    public void Renderers_nobody_listens_to_answer_when_asked_and_new_listeners_hear_a_first_change()
    {
        var (host, scene, _, _, _) = Running();
        var quiet = scene.CreateObject("Quiet");
        quiet.Transform.Position = new Vector3(0, 0, 10);
        quiet.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        var renderer = quiet.AddComponent<MeshRenderer>();
        host.Step();
        Assert.True(renderer.IsVisible);
        quiet.Transform.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.False(renderer.IsVisible);
        quiet.Transform.Position = new Vector3(0, 0, 10);
        quiet.Transform.LocalScale = new Vector3(2f);
        host.Step();
        Assert.True(renderer.IsVisible);

        var watcher = quiet.AddComponent<Watcher>();
        host.Step();
        Assert.Equal(["visible"], watcher.Log);
        Assert.True(renderer.IsVisible);
        quiet.Transform.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.Equal(["visible", "invisible"], watcher.Log);
        Scene.Destroy(watcher);
        host.Step();
        quiet.Transform.Position = new Vector3(0, 0, 10);
        host.Step();
        Assert.True(renderer.IsVisible);
    }
    private sealed class Recruiter : Component, IVisibilityHandler
    {
        public SceneObject? Recruit;
        public Watcher? Recruited;
        public void OnBecameVisible() { if (Recruit is { } r) Recruited ??= r.AddComponent<Watcher>(); }
        public void OnBecameInvisible() { }
    }

    /// <summary>
    /// Between changes the pass visits only the renderers someone listens to; a listener that a handler adds during
    /// the pass, to a renderer later in it, still hears of it in that pass, and a visibility set from outside the
    /// pass is worked out again by the next one.
    /// </summary>
    [Fact]
    public void The_pass_follows_listeners_added_during_it_and_visibility_set_from_outside()
    {
        var (host, scene, _, thing, watcher) = Running();
        var recruiter = thing.AddComponent<Recruiter>();
        var quiet = scene.CreateObject("Quiet");
        quiet.Transform.Position = new Vector3(0, 0, 10);
        quiet.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        var renderer = quiet.AddComponent<MeshRenderer>();
        host.Run(3);
        // Out of view and back: the recruiter hears it in a pass that had nothing new to look at.
        thing.Transform.Position = new Vector3(0, 0, -10);
        host.Run(3);
        recruiter.Recruit = quiet;
        thing.Transform.Position = new Vector3(0, 0, 10);
        host.Step();
        Assert.Equal(["visible", "invisible", "visible"], watcher.Log);
        Assert.NotNull(recruiter.Recruited);
        Assert.Equal(["visible"], recruiter.Recruited.Log);

        Scene.Destroy(recruiter.Recruited);
        host.Run(3);
        quiet.Transform.Position = new Vector3(0, 0, -10);
        renderer.ReportVisible(true);
        Assert.True(renderer.IsVisible);
        host.Step();
        Assert.False(renderer.IsVisible);
    }
}
