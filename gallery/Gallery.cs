using System.Reflection;
using Loam;
using Loam.Scenes.Serialization;

namespace Graft.Gallery;

/// <summary>
/// The toolkit gallery: a menu scene of buttons, one demo scene per framework module, all under
/// assets/scenes/gallery/. Demos open and close through the engine's own scene loader, so the gallery needs no boot
/// scene, save file or level flow.
/// </summary>
public static class Gallery
{
    /// <summary>The menu scene.</summary>
    public const string MenuScene = "scenes/gallery/menu.yaml";

    /// <summary>The folder of the demo scenes.</summary>
    public const string Folder = "scenes/gallery/";

    /// <summary>Lets scene files name the gallery's components.</summary>
    public static void Register() => ComponentTypes.RegisterAssembly(typeof(Gallery).Assembly);

    /// <summary>The scene path of the demo called <paramref name="name"/> ("cutting" is scenes/gallery/cutting.yaml).</summary>
    public static string DemoScene(string name) => Folder + name + ".yaml";

    /// <summary>The demos shipped under the gallery folder of <paramref name="engine"/>'s assets, by name, menu excluded.</summary>
    public static IReadOnlyList<string> DemoNames(Engine engine)
    {
        var dir = engine.Assets.FullPath(Folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, "*.yaml").Select(Path.GetFileNameWithoutExtension).Where(n => n != "menu").Order(StringComparer.Ordinal).ToArray()!;
    }

    /// <summary>
    /// Starts the gallery on <paramref name="engine"/>: its menu, or the demo called <paramref name="demo"/> playing
    /// its scripted gestures (so that it shows itself off, for screenshots).
    /// </summary>
    public static void Start(Engine engine, string? demo)
    {
        Register();
        Loam.Injection.ProjectContext.Install(engine);
        GalleryScript.PlayOnOpen = !string.IsNullOrEmpty(demo);
        engine.Scenes.Load(string.IsNullOrEmpty(demo) ? MenuScene : DemoScene(demo));
    }

    /// <summary>Opens <paramref name="scenePath"/> in place of the active scene once its load finishes (end of a frame).</summary>
    public static void Open(Engine engine, string scenePath) => engine.Scenes.LoadAsync(scenePath);

    internal static Assembly Assembly => typeof(Gallery).Assembly;
}
