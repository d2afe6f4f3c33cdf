/*
 * Tests how render texture files load through an asset database rooted in a temporary folder. The
 * Db helper writes the given files, opens a database on that folder and registers the standard
 * assets, after which a test loads by relative path. One test checks that separate users of a path
 * get the same object, the other that a broken file is reported precisely.
 */
using Loam.Assets;
using Loam.Rendering;
using Loam.UI;

namespace Loam.Tests.Rendering;

public sealed class RenderTextureReaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases never see each
    /// other's files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("loam-rt-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private AssetDatabase Db(params (string name, string text)[] files)
    {
        foreach (var (name, text) in files)
        {
            var full = Path.Combine(_root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        var db = new AssetDatabase(_root);
        StandardAssets.Register(db);
        return db;
    }

    [Fact]
    public void ACanvasAndAMaterialNamingTheFileShareOneSurface()
    {
        var db = Db(("textures/grid.rendertexture", "# the grid\nwidth: 256\nheight: 128\n"),
            ("materials/bark.mat", "color: #FFFFFF\ntexture: textures/grid.rendertexture\n"));
        var rt = db.Load<RenderTexture>("textures/grid.rendertexture");
        Assert.Equal((256, 128), (rt.Width, rt.Height));
        Assert.Equal("textures/grid.rendertexture", rt.Path);
        var canvas = new Canvas { TargetTexture = db.Load<RenderTexture>("textures/grid.rendertexture") };
        // The canvas got the texture by a direct load, the material through its texture field;
        // drawing into one shows on the other only if both hold the same object.
        Assert.Same(canvas.TargetTexture, db.Load<Material>("materials/bark.mat").Texture);
    }

    [Theory]
    [InlineData("width: 64\n", "missing height")]
    [InlineData("width: 64\nheight: 0\n", "line 2, field 'height'")]
    [InlineData("width: wide\nheight: 2\n", "line 1, field 'width'")]
    [InlineData("width: 4\nheight: 4\ndepth: 2\n", "line 3, field 'depth'")]
    public void ABrokenFileNamesTheFileLineAndField(string text, string expected)
    {
        var db = Db(("textures/bad.rendertexture", text));
        var e = Assert.Throws<AssetException>(() => db.Load<RenderTexture>("textures/bad.rendertexture"));
        Assert.Contains("textures/bad.rendertexture", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
