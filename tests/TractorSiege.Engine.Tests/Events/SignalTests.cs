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
        signal.RemoveListener(new Action(b.Handle));
        signal.Raise();
        Assert.Equal((2, 0), (a.Count, b.Count));

        signal.RemoveAllListeners();
        signal.Raise();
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
        signal.Raise(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) signal.Raise(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(0, sum);
    }
}
