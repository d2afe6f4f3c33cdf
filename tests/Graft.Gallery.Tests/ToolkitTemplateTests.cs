/*
 * Loads every YAML template of three asset folders, one test case per file, so a failure names the
 * template that does not read. Two physic materials are also checked for their friction.
 */
using Loam.Assets;
using Loam.Physics;
using Loam.Scenes;

namespace Graft.Gallery.Tests;

/// <summary>The toolkit's templates as a scene would load them: every file reads, names real fields and assets.</summary>
public class ToolkitTemplateTests
{
    /// <summary>
    /// Shared by all cases, so the loaders are registered once, before the first load.
    /// </summary>
    private static readonly AssetDatabase Db = Assets();

    private static AssetDatabase Assets()
    {
        var db = new AssetDatabase(GalleryFixture.AssetsFolder());
        StandardAssets.Register(db);
        Loam.Scenes.Serialization.SceneReader.RegisterTemplateLoader(db);
        Loam.Scenes.Serialization.DataAssetReader.Register(db);
        Loam.Audio.AudioAssets.Register(db);
        Gallery.Register();
        return db;
    }

    /// <summary>
    /// Paths are made relative with forward slashes and sorted by ordinal value, so the case names
    /// and their order are the same on each platform.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var root = GalleryFixture.AssetsFolder();
        var data = new TheoryData<string>();
        foreach (var dir in new[] { "prefabs/toolkit", "prefabs/gallery", "prefabs/ui/prompts" })
            foreach (var f in Directory.GetFiles(Path.Combine(root, dir), "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                data.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryTemplateReads(string path) => Assert.NotNull(Db.Load<SceneObject>(path));

    /// <summary>
    /// The ranges do not overlap: ice may reach 0.1 at most, while the normal material starts at
    /// 0.4.
    /// </summary>
    [Theory]
    [InlineData("prefabs/toolkit/cubes/ice.physicmaterial", 0f, 0.1f)]
    [InlineData("prefabs/toolkit/cubes/normal.physicmaterial", 0.4f, 1f)]
    public void TheCubesSlideOnIceAndGripOtherwise(string path, float min, float max)
    {
        var m = Db.Load<PhysicMaterial>(path);
        Assert.InRange(m.Friction, min, max);
        Assert.Equal(0f, m.Bounciness);
    }
}
