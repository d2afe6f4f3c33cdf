using System.Collections;

namespace Bramble;

/// <summary>
/// An event: a list of observers called in order by one notification pass. Removal swaps the last entry into the
/// removed place (constant time, the handle carries its index). A pass walks a snapshot taken when its first
/// element is asked for, so observers may come and go during it: one added is first called by the next pass, one
/// removed is still called in this pass if it lies later in the snapshot.
/// </summary>
public sealed class ObserverList<T> : IObserverList<T>
{
    private readonly List<Item> list = new();
    private readonly List<Item> cachedList = new();
    private int passVersion;
    private Pass? spare;

    /// <summary>One live entry.</summary>
    public struct Item
    {
        public ObserverHandle handle;
        public T observer;
    }

    /// <inheritdoc/>
    public int ObserverCount => list.Count;

    /// <inheritdoc/>
    public void Add(ref ObserverHandle? handle, T observer)
    {
        handle ??= new ObserverHandle();
        handle.Index = list.Count;
        handle.List = this;
        list.Add(new Item { handle = handle, observer = observer });
    }

    /// <inheritdoc/>
    public void Add(ref ObserverHandle? handle, object observer)
    {
        if (observer is T typed) Add(ref handle, typed);
    }

    /// <inheritdoc/>
    public void Remove(ObserverHandle handle)
    {
        var last = list.Count - 1;
        if (handle.Index != last)
        {
            var moved = list[last];
            list[handle.Index] = moved;
            moved.handle.Index = handle.Index;
        }
        handle.List = null;
        list.RemoveAt(last);
    }

    /// <inheritdoc/>
    public IEnumerable<T> Enumerate()
    {
        // A finished pass is kept and handed out again, so notifying allocates nothing in steady state.
        var pass = spare ?? new Pass(this);
        spare = null;
        pass.Begin();
        return pass;
    }

    IEnumerable IObserverList.Enumerate() => Enumerate();

    /// <summary>
    /// A lazily started, single-use pass. Starting a pass refills the list's one snapshot buffer, so a pass that
    /// starts inside another pass over the same list makes the outer one fail at its next step.
    /// </summary>
    private sealed class Pass(ObserverList<T> owner) : IEnumerable<T>, IEnumerator<T>
    {
        private int _index;
        private int _version;
        private bool _used;
        private bool _open;

        public T Current { get; private set; } = default!;
        object? IEnumerator.Current => Current;

        public void Begin()
        {
            _index = -1;
            _version = -1;
            _used = false;
            _open = true;
            Current = default!;
        }

        public IEnumerator<T> GetEnumerator()
        {
            if (_used) throw new NotSupportedException("An observer pass can be walked only once.");
            _used = true;
            return this;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public bool MoveNext()
        {
            if (_index < 0)
            {
                owner.cachedList.Clear();
                owner.cachedList.AddRange(owner.list);
                _version = ++owner.passVersion;
            }
            else if (_version != owner.passVersion)
            {
                throw new InvalidOperationException("The observer list was walked again from inside its own notification pass.");
            }
            _index++;
            if (_index >= owner.cachedList.Count) return false;
            Current = owner.cachedList[_index].observer;
            return true;
        }

        public void Reset() => throw new NotSupportedException("An observer pass cannot be rewound.");

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            Current = default!;
            owner.spare ??= this;
        }
    }
}
