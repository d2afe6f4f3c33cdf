using System.Globalization;
using Loam.Assets;

namespace Loam.Rendering;

/// <summary>
/// Reads a render-texture file (".rendertexture"): "width: N" and "height: N" lines, '#' starts a comment line.
/// A canvas that draws into the texture and the materials that show it name the same file, so they share the one
/// surface the asset database keeps for it. A bad line is an error naming the file, the line and the field.
/// </summary>
public static class RenderTextureReader
{
    /// <summary>The file extension the asset database maps to this reader.</summary>
    public const string Extension = ".rendertexture";

    /// <summary>The largest side a render texture may have.</summary>
    public const int MaxSize = 8192;

    /// <summary>Parses <paramref name="text"/> read from <paramref name="path"/>.</summary>
    public static RenderTexture Parse(string text, string path)
    {
        int? width = null, height = null;
        foreach (var (i, field, value) in FieldLines.Read(text, path))
        {
            switch (field)
            {
                case "width": width = Size(path, i, field, value); break;
                case "height": height = Size(path, i, field, value); break;
                default: throw Error(path, i, field, "unknown field (width, height)");
            }
        }
        if (width is null || height is null)
            throw new AssetException(path, $"needs both 'width' and 'height' (missing {(width is null ? "width" : "height")})");
        return new RenderTexture(width.Value, height.Value) { Path = path };
    }

    private static int Size(string path, int line, string field, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= MaxSize
            ? n
            : throw Error(path, line, field, $"'{value}' is not a whole number from 1 to {MaxSize}");

    private static AssetException Error(string path, int line, string field, string reason) => FieldLines.Error(path, line, field, reason);
}
