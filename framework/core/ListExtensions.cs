namespace Bramble;

/// <summary>Constant-time removal from growable lists.</summary>
public static class ListExtensions
{
    /// <summary>Removes the element at <paramref name="index"/> by moving the last element into its place (order changes).</summary>
    public static void RemoveAtOptimized<T>(this List<T> list, int index)
    {
        var last = list.Count - 1;
        if (index != last) list[index] = list[last];
        list.RemoveAt(last);
    }
}
