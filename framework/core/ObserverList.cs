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
    private int passesIssued;
    private int lastWalked;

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
        // A handle owns one entry: one still registered (a subscriber that subscribes again without ending the old
        // subscription) gives up its old entry first, or that entry would be left where no Dispose can reach it.
        handle.List?.Remove(handle);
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

    /// <summary>
    /// One notification pass. The pass is a value, not a pooled object, so nothing a caller does with a finished
    /// pass (disposing it again, keeping it) can reach a later pass; walking it with foreach allocates nothing.
    /// </summary>
    public Pass Enumerate() => new(this, ++passesIssued);

    IEnumerable<T> IObserverList<T>.Enumerate() => Enumerate();

    IEnumerable IObserverList.Enumerate() => Enumerate();

    /// <summary>A lazily started, single-use notification pass over the list's observers.</summary>
    public readonly struct Pass : IEnumerable<T>
    {
        private readonly ObserverList<T> _owner;
        private readonly int _ticket;

        internal Pass(ObserverList<T> owner, int ticket)
        {
            _owner = owner;
            _ticket = ticket;
        }

        /// <summary>Starts walking the pass; a pass walked a second time fails.</summary>
        public Enumerator GetEnumerator()
        {
            if (_owner.lastWalked == _ticket) throw new NotSupportedException("An observer pass can be walked only once.");
            _owner.lastWalked = _ticket;
            return new Enumerator(_owner);
        }

        IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// The cursor of one pass. Starting a pass refills the list's one snapshot buffer, so a pass that starts inside
    /// another pass over the same list makes the outer one fail at its next step.
    /// </summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly ObserverList<T> _owner;
        private int _index;
        private int _version;

        internal Enumerator(ObserverList<T> owner)
        {
            _owner = owner;
            _index = -1;
            _version = -1;
            Current = default!;
        }

        /// <inheritdoc/>
        public T Current { get; private set; }

        readonly object? IEnumerator.Current => Current;

        /// <inheritdoc/>
        public bool MoveNext()
        {
            var owner = _owner;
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
            if (_index >= owner.cachedList.Count) return false;
            _index++;
            if (_index >= owner.cachedList.Count) return false;
            Current = owner.cachedList[_index].observer;
            return true;
        }

        /// <inheritdoc/>
        public readonly void Reset() => throw new NotSupportedException("An observer pass cannot be rewound.");

        /// <inheritdoc/>
        public void Dispose() => Current = default!;
    }
}
