using Jitter2;

namespace TractorSiege.Engine.Physics;

// Jitter's world made on a worker while the program's start goes on.
public sealed partial class PhysicsWorld
{
    /// <summary>What a world is stocked with: spare contacts, spare islands and the room for bodies in each island.</summary>
    private readonly record struct Stock(int Contacts, int Islands, int IslandRoom);

    private static readonly Lock aheadLock = new();
    private static Thread? aheadBuilder;
    private static Stock aheadStock;
    private static World? aheadWorld;

    /// <summary>
    /// Starts making one Jitter world, stocked as the arguments say (the engine options'
    /// <c>PhysicsSpareContacts</c>, <c>PhysicsSpareIslands</c> and <c>PhysicsIslandRoom</c>), on a
    /// worker thread, for the next physics world made in this process to take. Jitter's world takes
    /// no size and fills its own buffers, tree and pair table before anything can be set; with the
    /// spare contacts and islands that is the slowest part of a game's start. A program that is
    /// about to start a game calls this first, so that the work runs beside what the program does
    /// before its engine exists (the command line, the data folder, the preferences). A world made
    /// here is made by the same code as one made in place, and the next physics world joins the
    /// worker before it does anything else, so no other Jitter object is made in between and
    /// Jitter's ids come out in the same order. A second call before that take does nothing; a
    /// physics world asking for another stock makes its own.
    /// </summary>
    public static void BuildAhead(int spareContacts, int spareIslands, int islandRoom)
    {
        lock (aheadLock)
        {
            if (aheadBuilder is not null) return;
            var stock = new Stock(spareContacts, spareIslands, islandRoom);
            aheadStock = stock;
            aheadBuilder = new Thread(() =>
            {
                // The starting thread goes on first: placed on its processor, a new thread otherwise runs
                // to its end while the starting thread still waits in Start.
                Thread.Yield();
                // A world that fails here (out of memory) is made again in place, and fails there with its own error.
                try { aheadWorld = MakeWorld(stock); }
                catch (Exception) { aheadWorld = null; }
            })
            {
                IsBackground = true,
                Name = "Physics world ahead",
            };
            aheadBuilder.Start();
        }
    }

    /// <summary>The world <see cref="BuildAhead"/> made, once its worker is done, when it has this stock; else one made here.</summary>
    private static World TakeWorld(Stock stock)
    {
        Thread? builder;
        lock (aheadLock)
        {
            builder = aheadBuilder;
            aheadBuilder = null;
        }
        if (builder is null) return MakeWorld(stock);
        builder.Join();
        var made = aheadWorld;
        aheadWorld = null;
        if (made is not null && aheadStock == stock) return made;
        made?.Dispose();
        return MakeWorld(stock);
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
