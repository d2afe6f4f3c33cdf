/// <summary>Copying append and remove on arrays.</summary>
public static class ArrayExtensions
{
    /// <summary>A new array: <paramref name="target"/> with <paramref name="item"/> appended.</summary>
    public static T[] Add<T>(T[] target, T item)
    {
        var result = new T[target.Length + 1];
        Array.Copy(target, result, target.Length);
        result[^1] = item;
        return result;
    }

    /// <summary>A new array: <paramref name="target"/> without the first element equal to <paramref name="item"/> (a full copy when absent).</summary>
    public static T[] Remove<T>(T[] target, T item)
    {
        var index = Array.IndexOf(target, item);
        if (index < 0) return (T[])target.Clone();
        var result = new T[target.Length - 1];
        Array.Copy(target, 0, result, 0, index);
        Array.Copy(target, index + 1, result, index, target.Length - index - 1);
        return result;
    }
}
