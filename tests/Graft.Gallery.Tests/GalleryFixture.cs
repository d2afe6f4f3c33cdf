using System.Numerics;
using Loam.Assets;
using Loam.Hosting;
using Loam.Injection;
using Loam.Input;
using Loam.Scenes;

namespace Graft.Gallery.Tests;

/// <summary>
/// A gallery demo opened headless on the shipped assets, as `--gallery NAME` opens it in the window: a portrait
/// screen, the demo's own scripted gestures playing through the pointer, a fixed 50 Hz clock.
/// </summary>
internal sealed class GalleryFixture
{
    public readonly HeadlessHost Host;
    public Scene Scene => Host.Engine.ActiveScene!;

    public GalleryFixture(string demo, bool playScript = true)
    {
        var assets = new AssetDatabase(AssetsFolder());
        StandardAssets.Register(assets);
        Host = new HeadlessHost(1f / 50f, 540, 960, assets: assets);
        Host.Engine.PersistentDataPath = Directory.CreateTempSubdirectory("graft-gallery-").FullName;
        Gallery.Register();
        ProjectContext.Install(Host.Engine);
        GalleryScript.PlayOnOpen = false;
        Host.Engine.Scenes.Load(demo.EndsWith(".yaml") ? demo : Gallery.DemoScene(demo));
        if (playScript) foreach (var s in Scene.FindAll<GalleryScript>()) s.Play();
        Host.Step();
    }

    public T Find<T>() where T : class => Scene.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the demo");

    /// <summary>Pixel of a screen share (0 to 1 from the bottom left).</summary>
    public Vector2 At(float x, float y) => new(x * Host.Engine.Screen.Width, y * Host.Engine.Screen.Height);

    public void Run(float seconds) => Host.RunSeconds(seconds);

    internal static string AssetsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Graft.sln"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("The repository's assets folder was not found.");
    }
}
