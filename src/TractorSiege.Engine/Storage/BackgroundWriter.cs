using System.Collections.Concurrent;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Storage;

/// <summary>
/// Runs file writes one after another on a thread of their own, so a frame that keeps something on
/// disk hands over bytes it has already made and never waits on the disk. Writes run in the order
/// they were queued; <see cref="Flush"/> waits for those queued so far, and <see cref="Dispose"/>
/// finishes them all before it returns. The thread begins with the first write, so a run that
/// keeps nothing (most runs keep no best time) never starts one.
/// </summary>
/// <remarks>
/// A write reports its own failures (one warning, as it would on the main thread); anything else it
/// throws is logged as an error and the writes after it still run. Once disposed, a write runs at
/// once on the caller's thread, so nothing queued late is lost.
/// </remarks>
public sealed class BackgroundWriter : IDisposable
{
    /// <summary>How long closing waits for a stuck disk before the game goes on without the last writes.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(30);

    private readonly BlockingCollection<Action> queue = new(new ConcurrentQueue<Action>());
    private readonly object gate = new();
    private readonly string name;
    private Thread? thread;
    private int pending;

    public BackgroundWriter(string name) => this.name = name;

    /// <summary>Queues <paramref name="write"/>; it must own everything it touches.</summary>
    public void Enqueue(Action write)
    {
        lock (gate)
        {
            pending++;
            if (thread is null && !queue.IsAddingCompleted)
            {
                thread = new Thread(Drain) { IsBackground = true, Name = name };
                thread.Start();
            }
        }
        bool added;
        try { added = queue.TryAdd(write); }
        catch (InvalidOperationException) { added = false; }
        if (added) return;
        // Closed already: write now rather than drop it.
        Run(write);
    }

    /// <summary>Waits until every write queued so far is done.</summary>
    public void Flush()
    {
        lock (gate)
            while (pending > 0) Monitor.Wait(gate);
    }

    private void Drain()
    {
        foreach (var write in queue.GetConsumingEnumerable()) Run(write);
    }

    private void Run(Action write)
    {
        try { write(); }
        catch (Exception e) { Log.Error($"A background write failed: {e.GetType().Name}: {e.Message}"); }
        finally
        {
            lock (gate)
            {
                pending--;
                Monitor.PulseAll(gate);
            }
        }
    }

    public void Dispose()
    {
        Thread? started;
        lock (gate)
        {
            if (queue.IsAddingCompleted) return;
            queue.CompleteAdding();
            started = thread;
        }
        if (started is not null && !started.Join(CloseTimeout)) Log.Warning($"The {name} did not finish within {CloseTimeout.TotalSeconds:0} seconds; its last files may not be kept.");
    }
}
