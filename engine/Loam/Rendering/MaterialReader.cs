using System.Globalization;
using Loam.Assets;

namespace Loam.Rendering;

/// <summary>
/// Reads a material file (".mat"): one "field: value" per line, '#' at the start of a line is a comment.
/// Fields: color, emission and specular ("#RRGGBB" or "#RRGGBBAA"), texture (a picture's asset path, or a render-texture file's), lit and transparent
/// (true or false), renderQueue (a whole number), shininess (1 or more: how tight the highlight is). The material is named after the file. A bad line is an error
/// naming the file, the line and the field.
/// </summary>
public static class MaterialReader
{
    /// <summary>The file extension the asset database maps to this reader.</summary>
    public const string Extension = ".mat";

    /// <summary>Parses <paramref name="text"/> read from <paramref name="path"/>; textures load through <paramref name="db"/>.</summary>
    public static Material Parse(string text, string path, AssetDatabase db)
    {
        var material = new Material(Path.GetFileNameWithoutExtension(path));
        foreach (var (i, field, raw) in FieldLines.Read(text, path))
        {
            var value = raw.Trim('"');
            switch (field)
            {
                case "color": material.Color = Colour(path, i, field, value); break;
                case "emission": material.Emission = Colour(path, i, field, value); break;
                case "lit": material.Lit = Flag(path, i, field, value); break;
                case "specular": material.Specular = Colour(path, i, field, value); break;
                case "shininess":
                    material.Shininess = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var sh) && float.IsFinite(sh) && sh >= 1f
                        ? sh : throw Error(path, i, field, $"'{value}' is not a number of 1 or more");
                    break;
                case "transparent": material.Transparent = Flag(path, i, field, value); break;
                case "renderQueue":
                    material.RenderQueue = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var q)
                        ? q : throw Error(path, i, field, $"'{value}' is not a whole number");
                    break;
                case "texture":
                    try
                    {
                        material.Texture = value.EndsWith(RenderTextureReader.Extension, StringComparison.OrdinalIgnoreCase)
                            ? db.Load<RenderTexture>(value)
                            : db.Load<Texture2D>(value);
                    }
                    catch (AssetException e) { throw Error(path, i, field, e.Message); }
                    break;
                default:
                    throw Error(path, i, field, "unknown field (color, emission, specular, shininess, texture, lit, transparent, renderQueue)");
            }
        }
        return material;
    }

    private static Color Colour(string path, int line, string field, string value)
    {
        try { return Color.FromHex(value); }
        catch (FormatException e) { throw Error(path, line, field, e.Message); }
    }

    private static bool Flag(string path, int line, string field, string value) => value switch
    {
        "true" => true,
        "false" => false,
        _ => throw Error(path, line, field, $"'{value}' is not true or false"),
    };

    private static AssetException Error(string path, int line, string field, string reason) => FieldLines.Error(path, line, field, reason);
}
