/*
 * Pins down the order, timing and cost of raising a Signal. Content listeners run before runtime
 * ones, and a list changed during a raise takes effect from the next raise. The tests log calls
 * into a list or counter and compare the log after one or more raises. The allocation tests run
 * the code once before measuring, then read the thread's allocated bytes before and after a loop.
 */
using TractorSiege.Engine.Events;

namespace TractorSiege.Engine.Tests.Events;

public class SignalTests
{
    [Fact]
    public void Raise_CallsContentListenersFirst_ThenRuntimeInOrder()
    {
        var calls = new List<string>();
        var signal = new Signal<int>();
        signal.AddListener(v => calls.Add($"run1:{v}"));
        // Added between the two runtime listeners, yet expected first: the kind of listener
        // outranks the order of adding.
        signal.AddContentListener(v => calls.Add($"content:{v}"));
        signal.AddListener(v => calls.Add($"run2:{v}"));
        signal.Raise(7);
        Assert.Equal(new[] { "content:7", "run1:7", "run2:7" }, calls);
    }

    [Fact]
    public void ChangesDuringRaise_AffectTheNextRaiseOnly()
    {
        var calls = new List<string>();
        var signal = new Signal();
        void Late() => calls.Add("late");
        void Second() => calls.Add("second");
        void First()
        {
            calls.Add("first");
            // Second is still due in the raise now running, so it is called once more even though
            // it has just been removed.
            signal.RemoveListener(Second);
            signal.AddListener(Late);
        }
        signal.AddListener(First);
        signal.AddListener(Second);

        signal.Raise();
        Assert.Equal(new[] { "first", "second" }, calls);
        calls.Clear();
        signal.Raise();
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    private sealed class Target
    {
        public int Count;
        public void Handle() => Count++;
    }

    [Fact]
    public void RemoveListener_MatchesTargetAndMethod_AndRemoveAllKeepsContent()
    {
        var a = new Target();
        var b = new Target();
        var signal = new Signal();
        signal.AddContentListener(a.Handle);
        signal.AddListener(a.Handle);
        signal.AddListener(b.Handle);
        // A fresh delegate object, so removal cannot rely on reference identity; b.Handle must go
        // while a.Handle, the same method on another target, stays.
        signal.RemoveListener(new Action(b.Handle));
        signal.Raise();
        Assert.Equal((2, 0), (a.Count, b.Count));

        signal.RemoveAllListeners();
        signal.Raise();
        // Two calls came from the first raise, content and runtime; only the content one is left
        // to add a third.
        Assert.Equal(3, a.Count);
        Assert.Equal(1, signal.ListenerCount);
    }

    [Fact]
    public void ThrowingListener_DoesNotStopTheRest()
    {
        var reached = false;
        var signal = new Signal();
        signal.AddListener(() => throw new InvalidOperationException("listener failed"));
        signal.AddListener(() => reached = true);
        // The exception must not come out of Raise either, or the test would fail on this line.
        signal.Raise();
        Assert.True(reached);
    }

    [Fact]
    public void Raise_AllocatesNothing()
    {
        var sum = 0;
        var signal = new Signal<int>();
        signal.AddListener(v => sum += v);
        signal.AddContentListener(v => sum -= 1);
        // Warms up the path so that one-time allocations fall outside the measurement.
        signal.Raise(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) signal.Raise(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the listeners really ran: the warm-up adds 1 - 1 = 0 and the loop 499500 - 1000 =
        // 498500.
        Assert.NotEqual(0, sum);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as a pooled shot does: it leaves from inside its own hit, and comes back later
    public void ALoneListenerComingAndGoing_ReusesItsSlot_AndAllocatesNothing(bool leavesDuringTheRaise)
    {
        var calls = 0;
        var signal = new Signal<int>();
        Action<int>? listener = null;
        // Assigned after its declaration because the lambda refers to itself; reusing this one
        // delegate keeps the test's own code from allocating in the loop.
        listener = _ =>
        {
            calls++;
            if (leavesDuringTheRaise) signal.RemoveListener(listener!);
        };
        void Cycle(int i)
        {
            signal.AddListener(listener);
            signal.Raise(i);
            if (!leavesDuringTheRaise) signal.RemoveListener(listener);
        }
        Cycle(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 100; i++) Cycle(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(101, calls);
        Assert.Equal(0, signal.ListenerCount);
    }

    public enum Swapper { Content, TheListenerItself }

    [Theory]
    [InlineData(Swapper.Content)]
    [InlineData(Swapper.TheListenerItself)]
    public void ALoneListenerSwappedDuringARaise_IsTheOneThatRaiseCalls(Swapper swapper)
    {
        var calls = new List<string>();
        var signal = new Signal();
        void New() => calls.Add("new");
        void Swap()
        {
            signal.RemoveListener(Old);
            signal.AddListener(New);
        }
        void Old()
        {
            calls.Add("old");
            if (swapper == Swapper.TheListenerItself) Swap();
        }
        // Content runs before the runtime listener, so this swaps Old out before its turn, and Old
        // must still be called. The empty-log check limits the swap to the first raise; by the
        // second the log holds "old".
        if (swapper == Swapper.Content) signal.AddContentListener(() => { if (calls.Count == 0) Swap(); });
        signal.AddListener(Old);

        signal.Raise();
        signal.Raise();

        Assert.Equal(new[] { "old", "new" }, calls);
    }
}
