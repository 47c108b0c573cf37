/*
 * Checks on which thread queued writes run, in what order, and what closing the writer guarantees.
 * The tests enqueue small actions that record a thread id or a number, then use Flush or Dispose
 * as the point after which the results may be read.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Storage;

namespace TractorSiege.Engine.Tests.Storage;

public sealed class BackgroundWriterTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWrite_RunsOnTheWritersThread_UntilItCloses_ThenOnTheCallers(bool usedBefore)
    {
        var writer = new BackgroundWriter("test writer");
        var caller = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        // The other row closes a writer that was given no work at all.
        if (usedBefore)
        {
            writer.Enqueue(() => ranOn = Environment.CurrentManagedThreadId);
            writer.Flush();
            Assert.NotEqual(caller, ranOn);
        }

        writer.Dispose();
        writer.Enqueue(() => ranOn = Environment.CurrentManagedThreadId);

        Assert.Equal(caller, ranOn);
    }

    [Fact]
    public void Writes_RunInOrder_PastOneThatThrows_AndAreAllDoneWhenItCloses()
    {
        var done = new List<int>();
        using var release = new ManualResetEventSlim();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var writer = new BackgroundWriter("test writer");
            // The first write holds the thread, so all the others are still queued when it closes.
            writer.Enqueue(release.Wait);
            for (var i = 0; i < 200; i++)
            {
                // The loop variable is shared by all the lambdas, so each needs its own copy.
                var n = i;
                // This is an extra write ahead of number 50, so the expected numbers still run
                // from 0 to 199 without a gap.
                if (n == 50) writer.Enqueue(() => throw new InvalidOperationException("broken"));
                writer.Enqueue(() =>
                {
                    // Slows each write, so a Dispose that did not wait for the queue would leave
                    // the list short.
                    Thread.SpinWait(2000);
                    lock (done) done.Add(n);
                });
            }
            release.Set();
            writer.Dispose();
            lock (done) Assert.Equal(Enumerable.Range(0, 200), done);
            Assert.Single(sink.Of(LogLevel.Error), line => line.Contains("broken", StringComparison.Ordinal));

            // Once closed, a late write runs at once rather than being lost.
            writer.Enqueue(() => done.Add(-1));
            Assert.Equal(-1, done[^1]);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
