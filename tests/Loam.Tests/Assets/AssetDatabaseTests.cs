/*
 * Checks that Load and FullPath refuse paths which climb out of the root, with either slash, or
 * name a drive; the message tells this refusal apart from a file that is merely missing.
 */
using Loam.Assets;
using Loam.Rendering;

namespace Loam.Tests.Assets;

public class AssetDatabaseTests
{
    [Theory]
    [InlineData("../x.mat")]
    [InlineData("materials/../../x.mat")]
    [InlineData("..\\x.mat")]
    [InlineData("C:/Windows/x.mat")]
    [InlineData("c:x.mat")]
    public void PathsThatLeaveTheAssetsFolderAreRefused(string path)
    {
        var db = new AssetDatabase(Path.GetTempPath());
        StandardAssets.Register(db);
        var e = Assert.Throws<AssetException>(() => db.Load<Material>(path));
        Assert.Contains("may not leave the assets folder", e.Message);
        Assert.Throws<AssetException>(() => db.FullPath(path));
    }
}
