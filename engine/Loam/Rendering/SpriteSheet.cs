namespace Loam.Rendering;

/// <summary>A texture cut into cells, each a <see cref="Sprite"/>; text refers to cells by index (<c>&lt;sprite=N&gt;</c>).</summary>
public sealed class SpriteSheet
{
    public SpriteSheet(Texture texture, IReadOnlyList<Sprite> cells)
    {
        Texture = texture;
        Cells = cells;
    }

    public Texture Texture { get; }

    /// <summary>The cells in index order.</summary>
    public IReadOnlyList<Sprite> Cells { get; }

    /// <summary>Cuts a texture into a grid of <paramref name="columns"/> × <paramref name="rows"/> cells, numbered row by row from the top left.</summary>
    public static SpriteSheet Grid(Texture texture, int columns, int rows, string name = "Sheet")
    {
        if (columns <= 0 || rows <= 0) throw new ArgumentOutOfRangeException(nameof(columns), "A sheet needs at least one row and one column.");
        var w = texture.Width / (float)columns;
        var h = texture.Height / (float)rows;
        var cells = new List<Sprite>(columns * rows);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                cells.Add(new Sprite(texture, c * w, r * h, w, h, $"{name}_{cells.Count}"));
        return new SpriteSheet(texture, cells);
    }
}
