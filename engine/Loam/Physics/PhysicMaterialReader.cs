using System.Globalization;
using Loam.Assets;

namespace Loam.Physics;

/// <summary>
/// Reads a physic material file (".physicmaterial"): one "field: value" per line, '#' starts a comment.
/// Fields: friction, bounciness (numbers), frictionCombine, bounceCombine (Average, Minimum, Multiply, Maximum).
/// The material is named after the file. A bad line is an error naming the file, the line and the field.
/// </summary>
public static class PhysicMaterialReader
{
    /// <summary>The file extension the asset database maps to this reader.</summary>
    public const string Extension = ".physicmaterial";

    /// <summary>Parses <paramref name="text"/> read from <paramref name="path"/>.</summary>
    public static PhysicMaterial Parse(string text, string path)
    {
        var material = new PhysicMaterial { Name = System.IO.Path.GetFileNameWithoutExtension(path) };
        foreach (var (i, field, value) in FieldLines.Read(text, path, trailingComments: true))
        {
            switch (field)
            {
                case "friction":
                    material.Friction = Number(path, i, field, value, max: float.MaxValue);
                    break;
                case "bounciness":
                    material.Bounciness = Number(path, i, field, value, max: 1f);
                    break;
                case "frictionCombine":
                    material.FrictionCombine = Combine(path, i, field, value);
                    break;
                case "bounceCombine":
                    material.BounceCombine = Combine(path, i, field, value);
                    break;
                default:
                    throw Error(path, i, field, "unknown field (friction, bounciness, frictionCombine, bounceCombine)");
            }
        }
        return material;
    }

    private static float Number(string path, int line, string field, string value, float max)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0f) || f > max)
            throw Error(path, line, field, $"'{value}' is not a number from 0 to {(max == float.MaxValue ? "any" : max.ToString(CultureInfo.InvariantCulture))}");
        return f;
    }

    private static PhysicMaterialCombine Combine(string path, int line, string field, string value)
    {
        if (!Enum.TryParse<PhysicMaterialCombine>(value, ignoreCase: false, out var c) || !Enum.IsDefined(c) || char.IsDigit(value[0]))
            throw Error(path, line, field, $"'{value}' is not one of {string.Join(", ", Enum.GetNames<PhysicMaterialCombine>())}");
        return c;
    }

    private static AssetException Error(string path, int line, string field, string reason) => FieldLines.Error(path, line, field, reason);
}
