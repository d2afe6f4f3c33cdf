/*
 * Checks that text material files load through AssetDatabase into Material objects, and that a bad
 * line is reported with its place. Each test calls Db, which writes one file under a temporary
 * root and opens a database on that root with the standard assets registered, and then loads the
 * file by its relative path. The test framework creates a new instance per test, so each has its
 * own folder, which Dispose removes.
 */
using Loam.Assets;
using Loam.Rendering;

namespace Loam.Tests.Rendering;

public sealed class MaterialReaderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("loam-mat-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private AssetDatabase Db(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(_root, "materials"));
        File.WriteAllText(Path.Combine(_root, "materials", name), text);
        var db = new AssetDatabase(_root);
        StandardAssets.Register(db);
        return db;
    }

    [Fact]
    public void AMaterialFileSetsEveryField()
    {
        // A leading # makes a comment line, but after a field name it begins a colour, with or
        // without quotes.
        var db = Db("glass.mat", "# see-through blue\ncolor: \"#3080FF80\"\nemission: #101010\nspecular: #FFFFFF\nshininess: 24\nlit: false\ntransparent: true\nrenderQueue: 3\n");
        var m = db.Load<Material>("materials/glass.mat");
        // The file has no name field; the name is the file name without its extension.
        Assert.Equal("glass", m.Name);
        Assert.Equal(Color.FromHex("#3080FF80"), m.Color);
        Assert.False(m.Lit);
        Assert.True(m.Transparent);
        Assert.Equal(3, m.RenderQueue);
        Assert.Equal(Color.White, m.Specular);
        Assert.Equal(24f, m.Shininess);
        Assert.Equal(Color.Black, new Material().Specular); // no highlight unless asked for
        // Loading the same path again gives the same object, so a change to it is seen by everyone
        // who loaded it.
        Assert.Same(m, db.Load<Material>("materials/glass.mat"));
    }

    [Theory]
    [InlineData("color: red\n", "line 1, field 'color'")]
    [InlineData("lit: yes\n", "line 1, field 'lit'")]
    [InlineData("\nshiny: true\n", "line 2, field 'shiny'")]
    [InlineData("texture: sprites/none.png\n", "line 1, field 'texture'")]
    [InlineData("specular: white\n", "line 1, field 'specular'")]
    [InlineData("shininess: 0\n", "line 1, field 'shininess'")]
    public void ABrokenLineNamesTheFileLineAndField(string text, string expected)
    {
        var db = Db("bad.mat", text);
        var e = Assert.Throws<AssetException>(() => db.Load<Material>("materials/bad.mat"));
        Assert.Contains("materials/bad.mat", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
