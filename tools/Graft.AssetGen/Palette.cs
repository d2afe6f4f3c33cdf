/*
 * Holds the shared colours as RGBA vectors with components from 0 to 1, and turns a colour into a
 * named material through M. Model builders pick a colour here, wrap it with M and list the results
 * in slot order on a mesh node.
 */
using System.Numerics;
using Graft.AssetGen.Geometry;

namespace Graft.AssetGen;

/// <summary>
/// The one palette every asset is drawn from: the seven game colours of the level catalogue first, then the few
/// neutral and accent colours of props and scenery. Bright and saturated; greys stay warm.
/// </summary>
internal static class Palette
{
    /// <summary>
    /// Callers pick these by index, so the order is part of the contract: trees use 0, while the
    /// track uses 3 for yellow, 5 for red and 6 for magenta. Reordering would recolour them without
    /// any compile error.
    /// </summary>
    public static readonly Vector4[] Game =
    [
        new(0f, 1f, 0.09638781f, 1), new(0f, 0.2352941f, 1f, 1), new(0f, 0.6422915f, 0.6886792f, 1),
        new(0.9058824f, 0.8117648f, 0f, 1), new(0.745283f, 0.5221103f, 0.2988163f, 1), new(1f, 0f, 0f, 1), new(1f, 0f, 1f, 1),
    ];

    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Cream = new(1f, 0.96f, 0.88f, 1);
    public static readonly Vector4 Road = new(0.96f, 0.92f, 0.86f, 1);
    public static readonly Vector4 Rail = new(1f, 0.42f, 0.36f, 1);
    public static readonly Vector4 Wood = new(0.62f, 0.38f, 0.2f, 1);
    public static readonly Vector4 DarkWood = new(0.42f, 0.24f, 0.12f, 1);
    public static readonly Vector4 Leaf = new(0.2f, 0.8f, 0.25f, 1);
    public static readonly Vector4 DarkLeaf = new(0.1f, 0.55f, 0.2f, 1);
    public static readonly Vector4 Grass = new(0.45f, 0.88f, 0.3f, 1);
    public static readonly Vector4 Stone = new(0.72f, 0.72f, 0.78f, 1);
    public static readonly Vector4 Metal = new(0.82f, 0.86f, 0.92f, 1);
    public static readonly Vector4 Dark = new(0.16f, 0.16f, 0.22f, 1);
    public static readonly Vector4 Water = new(0.15f, 0.62f, 1f, 1);
    public static readonly Vector4 WaterLight = new(0.55f, 0.85f, 1f, 1);
    public static readonly Vector4 Toxic = new(0.5f, 0.12f, 0.7f, 1);
    public static readonly Vector4 ToxicBubble = new(0.68f, 1f, 0.18f, 1);
    public static readonly Vector4 Orange = new(1f, 0.55f, 0.1f, 1);
    public static readonly Vector4 Pink = new(1f, 0.55f, 0.75f, 1);
    public static readonly Vector4 Sand = new(0.98f, 0.85f, 0.55f, 1);
    public static readonly Vector4 Skin = new(1f, 0.8f, 0.6f, 1);
    public static readonly Vector4 Snow = new(0.95f, 0.98f, 1f, 1);

    /// <summary>
    /// The name labels the material and does not affect its colour, so one colour can serve under
    /// several names, as White does for the splash, the debris and the kerbs.
    /// </summary>
    public static MaterialSpec M(string name, Vector4 c) => new(name, c);
}
