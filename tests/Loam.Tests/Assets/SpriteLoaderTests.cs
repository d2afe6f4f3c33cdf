/*
 * Exercises loading one picture as a texture, a sprite or a sprite sheet, with and without a
 * ".sheet" text file beside it. Each test that needs its own sheet text calls WithPicture, which
 * builds a fresh scratch folder and returns a database over it, so cases cannot affect each other.
 * The valid cases check how the settings become cells, and the failing ones check that the message
 * leads to the file, the line and the reason.
 */
using Loam.Assets;
using Loam.Rendering;

namespace Loam.Tests.Assets;

public class SpriteLoaderTests
{
    /// <summary>A scratch folder holding a copy of a shipped 256 x 256 picture as "pic.png", and an optional sheet file.</summary>
    private static AssetDatabase WithPicture(string? sheet)
    {
        var dir = AssetFolders.Scratch();
        File.Copy(Path.Combine(AssetFolders.Shipped, "sprites", "trees", "round.png"), Path.Combine(dir, "pic.png"));
        // The sheet is paired with the picture by base name, and a null argument writes none,
        // which leaves the picture as one whole sprite.
        if (sheet is not null) File.WriteAllText(Path.Combine(dir, "pic.sheet"), sheet);
        File.WriteAllText(Path.Combine(dir, "broken.png"), "not a picture");
        return AssetFolders.Database(dir);
    }

    [Fact]
    public void PictureLoadsHeadlessAsTextureAndWholeSprite()
    {
        var db = WithPicture(null);
        var tex = db.Load<Texture2D>("pic.png");
        Assert.Equal((256, 256), (tex.Width, tex.Height));
        Assert.Equal(256 * 256 * 4, tex.Pixels.Length);
        Assert.Equal(0f, tex.GetPixel(0, 0).A); // the corners are transparent
        Assert.True(tex.GetPixel(128, 128).A > 0.9f);
        var sprite = db.Load<Sprite>("pic.png");
        // Sprite and texture requests share one decoded picture, and asking by the base type below
        // returns that same object again.
        Assert.Same(tex, sprite.Texture);
        Assert.Equal((0f, 0f, 256f, 256f), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Equal("pic", sprite.Name);
        Assert.Same(tex, db.Load<Texture>("pic.png"));
    }

    [Fact]
    public void SheetFileCutsCellsRowByRowFromTheTopLeft()
    {
        var db = WithPicture("# four by two\ncolumns 4\nrows 2\npivot 0.5 0\npixelsPerUnit 64\nnames a b c\n");
        var sheet = db.Load<SpriteSheet>("pic.png");
        Assert.Equal(8, sheet.Cells.Count);
        // Four columns and two rows cut 256 x 256 into cells of 64 x 128. Index 5 is row 1, column
        // 1, hence x = 64 and y = 128.
        var c5 = sheet.Cells[5];
        Assert.Equal((64f, 128f, 64f, 128f), (c5.X, c5.Y, c5.Width, c5.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), c5.Pivot);
        Assert.Equal(64f, c5.PixelsPerUnit);
        // Fewer names than cells is allowed: the rest take the file name and their index. More
        // names than cells is an error, tested below.
        Assert.Equal(["a", "b", "c", "pic_3"], sheet.Cells.Take(4).Select(c => c.Name));
        Assert.Same(sheet.Cells[0], db.Load<Sprite>("pic.png"));
        Assert.Equal(System.Numerics.Vector4.Zero, c5.Border); // no border given: nothing kept when sliced
    }

    [Theory]
    [InlineData("border 32\n", 32f, 32f, 32f, 32f)]
    [InlineData("columns 2\nborder 4 8 12 16\n", 4f, 8f, 12f, 16f)]
    public void SheetBorderReachesEveryCellForSlicing(string sheet, float left, float bottom, float right, float top)
    {
        // A single number applies to all four sides; four numbers are read as left, bottom, right,
        // top.
        var db = WithPicture(sheet);
        Assert.All(db.Load<SpriteSheet>("pic.png").Cells, c => Assert.Equal(new System.Numerics.Vector4(left, bottom, right, top), c.Border));
    }

    [Fact]
    public void TheShippedPanelKeepsItsRoundedCornersWhenSliced()
    {
        var panel = AssetFolders.Database(AssetFolders.Shipped).Load<Sprite>("sprites/ui/panel.png");
        Assert.Equal(new System.Numerics.Vector4(32f), panel.Border);
    }

    /// <summary>
    /// Mistakes visible within one setting report its line, while those that depend on the picture
    /// size or on several settings report the sheet file. 256 does not divide by 3, and a border of
    /// 40 on both sides needs 80 of a 64-wide cell. 1e39 is beyond the float range, and 65536 x
    /// 65536 would overflow a 32-bit cell count to 0, so each count is limited by itself.
    /// </summary>
    [Theory]
    [InlineData("colums 4\n", "line 1", "'colums' is not a sheet setting")]
    [InlineData("columns 4\nrows zero\n", "line 2", "rows takes one whole number")]
    [InlineData("columns 3\n", "pic.sheet", "does not divide into 3 x 1")]
    [InlineData("columns 2\nnames a b c\n", "pic.sheet", "3 names for 2 cells")]
    [InlineData("pivot 0.5\n", "line 1", "pivot takes two numbers")]
    [InlineData("border 1 2\n", "line 1", "border takes one number or four")]
    [InlineData("\nborder -3\n", "line 2", "cannot be negative")]
    [InlineData("columns 4\nborder 40\n", "pic.sheet", "does not fit in a 64 x 256 cell")]
    [InlineData("pivot NaN 0.5\n", "line 1", "'NaN' is not a finite number")]
    [InlineData("pixelsPerUnit Infinity\n", "line 1", "'Infinity' is not a finite number")]
    [InlineData("border 1e39\n", "line 1", "'1e39' is not a finite number")]
    [InlineData("columns 65536\nrows 65536\n", "line 1", "from 1 to 256")]
    public void BadSheetFileNamesTheFileAndLine(string sheet, string where, string reason)
    {
        var db = WithPicture(sheet);
        var e = Assert.Throws<AssetException>(() => db.Load<SpriteSheet>("pic.png"));
        Assert.Contains(where, e.Message);
        Assert.Contains(reason, e.Message);
        // Matches both "pic.png" and "pic.sheet", since either may be the file named.
        Assert.Contains("pic.", e.Message);
    }

    [Theory]
    [InlineData("gone.png", "file not found")]
    [InlineData("broken.png", "not a readable picture")]
    public void MissingOrBrokenPictureNamesTheFile(string file, string reason)
    {
        var db = WithPicture(null);
        // The three loads share one database, so a failure under one type must not leave something
        // behind that lets the next succeed.
        foreach (var load in new Func<object>[] { () => db.Load<Texture2D>(file), () => db.Load<Sprite>(file), () => db.Load<SpriteSheet>(file) })
        {
            var e = Assert.Throws<AssetException>(load);
            Assert.Equal(file, e.AssetPath);
            Assert.Contains(reason, e.Message);
        }
    }
}
