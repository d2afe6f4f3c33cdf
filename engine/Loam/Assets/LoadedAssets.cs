using System.Runtime.CompilerServices;

namespace Loam.Assets;

/// <summary>
/// Every object an <see cref="AssetDatabase"/> handed out as an asset (loaded from a file or added under a path).
/// Copies of objects share these rather than copying them, even when the asset's type is plain data (a curve or a
/// physic material file). Held weakly: it never keeps an asset alive.
/// </summary>
internal static class LoadedAssets
{
    private static readonly ConditionalWeakTable<object, object?> Table = new();

    public static void Mark(object asset) => Table.TryAdd(asset, null);

    public static bool Contains(object value) => Table.TryGetValue(value, out _);
}
