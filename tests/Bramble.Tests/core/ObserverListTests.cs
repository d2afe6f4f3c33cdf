/*
 * Pins down the rules of the observer list, its handles and the handle manager. Observers write
 * their names to a shared log, and Pass runs one enumeration and returns what was logged, so call
 * order and membership can be compared as plain lists. Handles are passed by ref: Add fills or
 * reuses them, and disposing one removes its entry. A separate class measures that repeated passes
 * allocate no memory.
 */
namespace Bramble.Tests.core;

public class ObserverListTests
{
    public interface IOnPing { void Do(int value); }

    private sealed class Pinger(string name, List<string> log) : IOnPing
    {
        public Action? During;
        public void Do(int value)
        {
            // Logged before During runs, so the name is recorded even when During throws.
            log.Add(name);
            During?.Invoke();
        }
    }

    /// <summary>
    /// Returns a copy because the next call clears the shared log. If an observer throws, no copy
    /// is made, but the log keeps the names reached so far.
    /// </summary>
    private static List<string> Pass(ObserverList<IOnPing> list, List<string> log)
    {
        log.Clear();
        foreach (var o in list.Enumerate()) o.Do(0);
        return [.. log];
    }

    [Fact]
    public void RemovalSwapsTheLastEntryIntoThePlace()
    {
        var log = new List<string>();
        var list = new ObserverList<IOnPing>();
        ObserverHandle? a = null, b = null, c = null;
        list.Add(ref a, new Pinger("A", log));
        list.Add(ref b, new Pinger("B", log));
        list.Add(ref c, new Pinger("C", log));
        // A leaves index 0 and the last entry, C, moves there, while B stays at 1. Order is
        // therefore not kept across removals, and the moved entry's handle must have its Index
        // updated.
        a!.Dispose();
        Assert.Equal(["C", "B"], Pass(list, log));
        Assert.Equal(0, c!.Index);
        Assert.Equal(1, b!.Index);
        Assert.Null(a.List);

        // B now moves from index 1 to 0. A repeated dispose that still acted on index 0 would
        // remove B, which the next assertion would show.
        c.Dispose();
        c.Dispose(); // second dispose does nothing
        Assert.Equal(["B"], Pass(list, log));
        Assert.Equal(0, b.Index);
        b.Dispose();
        Assert.Equal(0, list.ObserverCount);
        Assert.Empty(Pass(list, log));
    }

    [Fact]
    public void FreedHandleIsReusedWithAFreshIndex()
    {
        var log = new List<string>();
        var list = new ObserverList<IOnPing>();
        ObserverHandle? first = null, h = null;
        // X takes index 0, so the reused handle must come back with index 1; a handle left with a
        // default index of 0 would be caught.
        list.Add(ref first, new Pinger("X", log));
        list.Add(ref h, new Pinger("A", log));
        var same = h;
        h!.Dispose();
        list.Add(ref h, new Pinger("A", log));
        Assert.Same(same, h);
        Assert.Equal(1, h!.Index);
        Assert.Same(list, h.List);
    }

    [Fact]
    public void ChangesDuringAPassShowInTheNextPass()
    {
        var log = new List<string>();
        var list = new ObserverList<IOnPing>();
        ObserverHandle? ha = null, hb = null, hc = null;
        var a = new Pinger("A", log);
        var b = new Pinger("B", log);
        list.Add(ref ha, a);
        list.Add(ref hb, b);
        // Runs while A is being called: B is removed and C added, yet the running pass still calls
        // B and not C. The count stays 2 (2 - 1 + 1). During clears itself so that the second pass
        // makes no further changes.
        a.During = () => { hb!.Dispose(); list.Add(ref hc, new Pinger("C", log)); a.During = null; };
        Assert.Equal(["A", "B"], Pass(list, log));
        Assert.Equal(2, list.ObserverCount);
        Assert.Equal(["A", "C"], Pass(list, log));
    }

    /// <summary>
    /// True adds the handle to the same list again; false moves it to another list.
    /// </summary>
    public static TheoryData<bool> ReAddTargets => new() { true, false };

    [Theory]
    [MemberData(nameof(ReAddTargets))]
    public void AHandleStillRegisteredOwnsOneEntryWhenAddedAgain(bool sameList)
    {
        var log = new List<string>();
        var first = new ObserverList<IOnPing>();
        var second = sameList ? first : new ObserverList<IOnPing>();
        var manager = new ObserverHandleManager();
        ObserverHandle? other = null, h = null;
        first.Add(ref other, new Pinger("X", log));
        var a = new Pinger("A", log);
        manager.Observe<IOnPing>(ref h, first, a);
        manager.Observe<IOnPing>(ref h, second, a);
        // The filter is needed because, in the same-list case, X is in this list too. One A means
        // the second Observe replaced the first entry and did not add to it.
        Assert.Equal(["A"], Pass(second, log).Where(n => n == "A"));
        Assert.Equal(["X"], Pass(first, log).Where(n => n == "X"));
        Assert.Same(second, h!.List);
        Assert.Equal(0, other!.Index);

        manager.Unobserve(h);
        Assert.Equal(["X"], Pass(first, log));
        // With one shared list X is still there; with two lists the second never held anything but
        // A, so it ends empty.
        Assert.Equal(sameList ? ["X"] : [], Pass(second, log));
        Assert.Equal(0, manager.Count);
    }

    [Fact]
    public void DisposingAFinishedPassAgainLeavesLaterPassesWhole()
    {
        var log = new List<string>();
        var list = new ObserverList<IOnPing>();
        ObserverHandle? ha = null, hb = null, hc = null;
        list.Add(ref ha, new Pinger("A", log));
        list.Add(ref hb, new Pinger("B", log));
        list.Add(ref hc, new Pinger("C", log));

        IEnumerator<IOnPing> finished = list.Enumerate().GetEnumerator();
        while (finished.MoveNext()) { }
        finished.Dispose();

        var later = list.Enumerate();
        // This stale dispose falls after one new pass has been taken and before the next. If it
        // acted again, the two passes could end up sharing state; two full runs of A, B, C show
        // that they do not.
        finished.Dispose();
        var last = list.Enumerate();
        foreach (var o in later) o.Do(0);
        foreach (var o in last) o.Do(0);
        Assert.Equal(["A", "B", "C", "A", "B", "C"], log);
    }

    [Fact]
    public void SameObserverTwiceIsCalledTwice()
    {
        var log = new List<string>();
        var list = new ObserverList<IOnPing>();
        var a = new Pinger("A", log);
        ObserverHandle? h1 = null, h2 = null;
        // Entries belong to handles, not to observers, so the same observer under two handles is
        // not merged.
        list.Add(ref h1, a);
        list.Add(ref h2, a);
        Assert.Equal(2, list.ObserverCount);
        Assert.Equal(["A", "A"], Pass(list, log));
    }

    [Fact]
    public void ErrorEndsThePassAndRewindAndReentryFail()
    {
        var log = new List<string>();
        var list = new ObserverList<IOnPing>();
        ObserverHandle? h1 = null, h2 = null;
        var a = new Pinger("A", log) { During = () => throw new InvalidTimeZoneException() };
        list.Add(ref h1, a);
        list.Add(ref h2, new Pinger("B", log));
        // A logs its name and then throws, which reaches the caller and ends the pass before B.
        // Both entries stay registered.
        Assert.Throws<InvalidTimeZoneException>(() => Pass(list, log));
        Assert.Equal(["A"], log);
        Assert.Equal(2, list.ObserverCount);

        // Starting a pass over the same list from inside a callback is refused with an exception.
        a.During = () => { foreach (var o in list.Enumerate()) { } };
        Assert.Throws<InvalidOperationException>(() => Pass(list, log));

        using var e = list.Enumerate().GetEnumerator();
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }

    [Fact]
    public void UntypedAddIgnoresOtherTypes()
    {
        var list = new ObserverList<IOnPing>();
        ObserverHandle? h = null;
        ((IObserverList)list).Add(ref h, "not an observer");
        Assert.Null(h);
        Assert.Equal(0, list.ObserverCount);
    }

    [Fact]
    public void ManagerObservesUnobservesAndClears()
    {
        var log = new List<string>();
        var l1 = new ObserverList<IOnPing>();
        var l2 = new ObserverList<IOnPing>();
        var m = new ObserverHandleManager();
        var a = new Pinger("A", log);
        var h1 = m.Observe<IOnPing>(l1, a);
        ObserverHandle? reuse = null;
        m.Observe<IOnPing>(ref reuse, l2, a);
        m.Unobserve(h1);
        m.Unobserve(null);
        Assert.Equal(0, l1.ObserverCount);
        Assert.Equal(1, m.Count);
        var before = reuse;
        m.Unobserve(reuse);
        m.Observe<IOnPing>(ref reuse, l2, a);
        Assert.Same(before, reuse);
        // Ends the entry behind the manager's back, so Clear has to cope with a handle that is
        // already disposed.
        reuse!.Dispose();
        m.Clear();
        Assert.Equal(0, m.Count);
        Assert.Equal(0, l2.ObserverCount);
    }
}

public class ObserverListAllocationTests
{
    public interface IOnTick { void Do(); }

    private sealed class Counter : IOnTick
    {
        public int N;
        public void Do() => N++;
    }

    [Fact]
    public void RepeatedPassesAllocateNothing()
    {
        var list = new ObserverList<IOnTick>();
        var c = new Counter();
        ObserverHandle? h1 = null, h2 = null;
        list.Add(ref h1, c);
        list.Add(ref h2, c);
        // Warm-up passes, so that one-time allocations fall before the measurement. Each pass
        // calls the counter twice, once per handle: 10 × 2 here and 1000 × 2 below make the 2020
        // checked at the end.
        for (var i = 0; i < 10; i++) foreach (var o in list.Enumerate()) o.Do();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) foreach (var o in list.Enumerate()) o.Do();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2020, c.N);
    }
}
