/*
 * Checks that shutting the engine down calls OnApplicationQuit once on each enabled Keeper,
 * project scene first, and that one throwing doesn't stop the next.
 */
using Loam.Hosting;
using Loam.Scenes;

namespace Loam.Tests.Scenes;

public class ShutdownTests
{
    private sealed class Keeper : Component, IApplicationQuit
    {
        /// <summary>
        /// Shared by all instances, so the test clears it before use.
        /// </summary>
        public static readonly List<string> Calls = new();
        public bool Fail;
        public void OnApplicationQuit()
        {
            // Recorded before the throw, so a failing keeper still counts as called.
            Calls.Add(Name);
            if (Fail) throw new IOException("disk full");
        }
    }

    [Fact]
    public void The_end_of_the_run_reaches_every_enabled_keeper_once_project_scene_first_even_after_one_fails()
    {
        Keeper.Calls.Clear();
        var host = new HeadlessHost();
        var scene = new Scene("level");
        scene.CreateObject("level keeper").AddComponent<Keeper>();
        scene.CreateObject("disabled keeper").AddComponent<Keeper>().Enabled = false;
        host.Engine.SetActiveScene(scene);
        // Created after the level's objects, so creation order alone would fail the check.
        var run = host.Engine.ProjectScene.CreateObject("store");
        run.AddComponent<Keeper>().Fail = true;
        host.Step();

        var logged = new List<string>();
        using (Log.AddSink((_, m) => logged.Add(m)))
        {
            host.Engine.Shutdown();
            // The second call must add no names.
            host.Engine.Shutdown();
        }
        Assert.Equal(["store", "level keeper"], Keeper.Calls);
        Assert.Contains(logged, m => m.Contains("disk full"));
    }
}
