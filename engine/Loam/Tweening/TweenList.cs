namespace Loam.Tweening;

/// <summary>The slots one frame pass walks. Items added during a pass wait aside until the next one.</summary>
internal sealed class TweenList(int capacity)
{
    public int[] Items = new int[Math.Max(4, capacity)];
    public int Count;

    public void Add(int slot)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = slot;
    }

    public void EnsureCapacity(int capacity)
    {
        if (Items.Length < capacity) Array.Resize(ref Items, capacity);
    }
}
