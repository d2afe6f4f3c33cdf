using System.Globalization;
using System.Numerics;
using Loam.Rendering;

namespace Loam.Assets;

/// <summary>
/// How a picture is cut into sprite cells, read from a small text file beside it with the same name and the
/// extension ".sheet" (emoji.png → emoji.sheet). One setting per line, '#' starts a comment:
/// <code>
/// columns 4          # cells across (default 1)
/// rows 4             # cells down (default 1)
/// pivot 0.5 0.5      # of every cell, in [0, 1] (default the centre)
/// pixelsPerUnit 100  # when cells are shown in the scene
/// border 32          # pixels a sliced image keeps unstretched at every edge of a cell;
///                    # or four numbers: left bottom right top (default none)
/// names a b c ...    # optional cell names, in cell order
/// </code>
/// Cells are numbered row by row from the top left. A picture without a sheet file is a sheet of one cell.
/// </summary>
public sealed class SheetLayout
{
    /// <summary>Cells across.</summary>
    public int Columns { get; private set; } = 1;

    /// <summary>Cells down.</summary>
    public int Rows { get; private set; } = 1;

    /// <summary>The pivot of every cell.</summary>
    public Vector2 Pivot { get; private set; } = new(0.5f, 0.5f);

    /// <summary>Pixels per world unit of every cell.</summary>
    public float PixelsPerUnit { get; private set; } = 100f;

    /// <summary>The slicing border of every cell in pixels (left, bottom, right, top); zero when none is given.</summary>
    public Vector4 Border { get; private set; }

    /// <summary>Cell names given in the file (may be fewer than the cells).</summary>
    public IReadOnlyList<string> Names { get; private set; } = [];

    /// <summary>The sheet file that belongs to a picture path.</summary>
    public static string SheetPathOf(string picturePath) => System.IO.Path.ChangeExtension(picturePath, ".sheet");

    /// <summary>Parses sheet text; errors name <paramref name="path"/> and the line.</summary>
    public static SheetLayout Parse(string text, string path)
    {
        var layout = new SheetLayout();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var where = $"line {i + 1}";
            switch (parts[0])
            {
                case "columns": layout.Columns = PositiveInt(parts, path, where); break;
                case "rows": layout.Rows = PositiveInt(parts, path, where); break;
                case "pivot":
                    if (parts.Length != 3) throw new AssetException(path, $"{where}: pivot takes two numbers");
                    layout.Pivot = new Vector2(Number(parts[1], path, where), Number(parts[2], path, where));
                    break;
                case "pixelsPerUnit":
                    if (parts.Length != 2) throw new AssetException(path, $"{where}: pixelsPerUnit takes one number");
                    layout.PixelsPerUnit = Number(parts[1], path, where);
                    if (layout.PixelsPerUnit <= 0) throw new AssetException(path, $"{where}: pixelsPerUnit must be positive");
                    break;
                case "border":
                    if (parts.Length is not (2 or 5)) throw new AssetException(path, $"{where}: border takes one number or four (left bottom right top)");
                    var b = parts[1..].Select(p => Number(p, path, where)).ToArray();
                    if (b.Any(v => v < 0)) throw new AssetException(path, $"{where}: border widths cannot be negative");
                    layout.Border = b.Length == 1 ? new Vector4(b[0]) : new Vector4(b[0], b[1], b[2], b[3]);
                    break;
                case "names": layout.Names = parts[1..]; break;
                default: throw new AssetException(path, $"{where}: '{parts[0]}' is not a sheet setting (columns, rows, pivot, pixelsPerUnit, border, names)");
            }
        }
        if (layout.Names.Count > layout.Columns * layout.Rows)
            throw new AssetException(path, $"{layout.Names.Count} names for {layout.Columns * layout.Rows} cells");
        return layout;
    }

    /// <summary>
    /// Cuts <paramref name="texture"/> into this layout's cells; the picture must divide evenly. A layout that does
    /// not fit is the sheet file's fault, so the error names <paramref name="sheetPath"/> (the picture's path when
    /// it has no sheet file).
    /// </summary>
    public SpriteSheet Cut(Texture texture, string name, string sheetPath)
    {
        if (texture.Width % Columns != 0 || texture.Height % Rows != 0)
            throw new AssetException(sheetPath, $"a {texture.Width} x {texture.Height} picture does not divide into {Columns} x {Rows} cells");
        int w = texture.Width / Columns, h = texture.Height / Rows;
        if (Border.X + Border.Z > w || Border.Y + Border.W > h)
            throw new AssetException(sheetPath, $"the border {Border.X} {Border.Y} {Border.Z} {Border.W} does not fit in a {w} x {h} cell");
        var cells = new List<Sprite>(Columns * Rows);
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var index = cells.Count;
                var cellName = index < Names.Count ? Names[index] : Columns * Rows == 1 ? name : $"{name}_{index}";
                cells.Add(new Sprite(texture, c * w, r * h, w, h, cellName) { Pivot = Pivot, PixelsPerUnit = PixelsPerUnit, Border = Border });
            }
        return new SpriteSheet(texture, cells);
    }

    /// <summary>The most cells across or down.</summary>
    public const int MaxCells = 256;

    private static int PositiveInt(string[] parts, string path, string where)
    {
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v <= 0 || v > MaxCells)
            throw new AssetException(path, $"{where}: {parts[0]} takes one whole number from 1 to {MaxCells}");
        return v;
    }

    private static float Number(string s, string path, string where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new AssetException(path, $"{where}: '{s}' is not a finite number");
}
