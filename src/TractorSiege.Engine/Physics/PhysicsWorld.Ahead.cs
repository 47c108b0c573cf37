using Jitter2;

namespace TractorSiege.Engine.Physics;

// Jitter's world made on a worker while the program's start goes on.
public sealed partial class PhysicsWorld
{
    private static readonly Lock aheadLock = new();
    private static Thread? aheadBuilder;
    private static World? aheadWorld;

    /// <summary>
    /// Starts making one Jitter world on a worker thread, for the next physics world made in this
    /// process to take. Jitter's world takes no size and fills its own buffers, tree and pair table
    /// before anything can be set, which is the slowest part of a game's start; a program that is
    /// about to start a game calls this first, so that the work runs beside what the program does
    /// before its engine exists (the command line, the data folder, the preferences) and beside the
    /// physics world's own spare contacts and islands. A world made here is made by the same code as
    /// one made in place, and the next physics world joins the worker before it makes any Jitter
    /// object that takes an id (a body, a shape), so Jitter's ids come out in the same order. A
    /// second call before that take does nothing.
    /// </summary>
    public static void BuildAhead()
    {
        lock (aheadLock)
        {
            if (aheadBuilder is not null) return;
            aheadBuilder = new Thread(() =>
            {
                // The starting thread goes on first: placed on its processor, a new thread otherwise runs
                // to its end while the starting thread still waits in Start.
                Thread.Yield();
                // A world that fails here (out of memory) is made again in place, and fails there with its own error.
                try { aheadWorld = MakeWorld(); }
                catch (Exception) { aheadWorld = null; }
            })
            {
                IsBackground = true,
                Name = "Physics world ahead",
            };
            aheadBuilder.Start();
        }
    }

    /// <summary>The world <see cref="BuildAhead"/> made, once its worker is done; else one made here.</summary>
    private static World TakeWorld()
    {
        Thread? builder;
        lock (aheadLock)
        {
            builder = aheadBuilder;
            aheadBuilder = null;
        }
        if (builder is null) return MakeWorld();
        builder.Join();
        var made = aheadWorld;
        aheadWorld = null;
        return made ?? MakeWorld();
    }

    /// <summary>True while a world made ahead waits to be taken (tests).</summary>
    internal static bool WorldWaitingAhead
    {
        get
        {
            lock (aheadLock) return aheadBuilder is not null;
        }
    }
}
