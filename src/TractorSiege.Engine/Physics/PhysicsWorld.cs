using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

/// <summary>
/// The engine's physics world over a Jitter2 world: bodies, colliders, the layer matrix, triggers and
/// casts. Stepped inside the frame, once per fixed step, after every component's physics hook.
/// </summary>
/// <remarks>
/// Everything runs on the thread that runs the frame: the Jitter world steps single-threaded in its
/// deterministic mode, so the same inputs give the same poses on every run. Jitter's own gravity and
/// damping are switched off: the world applies gravity, forces and drag to velocities itself just
/// before each step, so that what a component adds in its physics hook acts within that step.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly FrameStages stages;
    // Jitter's world and its tree, made when the first body joins (see EnsureJitter): null before.
    private World world = null!;
    private DynamicTree tree = null!;
    private readonly List<Body> bodies = new(TriggerRoom);
    private readonly List<Collider> staticColliders = new(TriggerRoom);
    private readonly List<Collider> homeless = new(TriggerRoom);
    private readonly List<Collider> layerChanges = new(TriggerRoom);
    private readonly int[] bodyCollidersByLayer = new int[32];
    private int matrixVersion;
    private int nextColliderId;
    private bool disposed;

    /// <param name="layerNames">The engine's layer names, which the layer matrix reads.</param>
    /// <param name="stages">Where the world marks what its steps cost.</param>
    /// <param name="spareContacts">Spare contacts stocked at start.</param>
    /// <param name="spareIslands">Spare islands kept ahead of the bodies.</param>
    /// <param name="islandRoom">Room for bodies in each spare island.</param>
    /// <param name="contactRoom">Room for contacts and connections made for each body as it joins.</param>
    internal PhysicsWorld(LayerTable layerNames, FrameStages stages, int spareContacts, int spareIslands, int islandRoom, int contactRoom)
    {
        this.stages = stages;
        SpareArbiters = spareContacts;
        SpareIslands = spareIslands;
        IslandRoom = islandRoom;
        ContactRoom = contactRoom;
        LayerMatrix = new LayerMatrix(layerNames);
        rayPre = AcceptRayProxy;
        sweepPre = AcceptSweepProxy;
        matrixVersion = LayerMatrix.Version;
    }

    /// <summary>Whether Jitter's world has been made: it is, once the first body has joined.</summary>
    internal bool HasJitterWorld => world is not null;

    /// <summary>
    /// Makes Jitter's world on first need: the first body to join (a body's own, or the static one a
    /// collider standing on its own is given). Making it writes every element of its buffers,
    /// the largest single cost before a program's first frame, which a scene without physics (the
    /// start scene, a menu) need not pay; until then the world has nothing to step or cast against.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(world), nameof(tree))]
    private void EnsureJitter()
    {
        if (world is not null && tree is not null) return;
        world = new World
        {
            Gravity = JVector.Zero,
            SolveMode = SolveMode.Deterministic,
        };
        tree = world.DynamicTree;
        StockPools();
        (pairSet, pairSlots) = JitterInternals.PairTable(tree);
        pairTables = MakePairTables(pairSlots.GetValue(pairSet)!.GetType());
        KeepPairTableSmall();
        tree.Filter = Collides;
        // Jitter spends a share of every step rotating the tree's nodes towards a cheaper tree; a
        // level's few hundred leaves gain nothing measurable from it in queries or steps, and a leaf
        // re-placed as it moves is inserted where it costs least, its path kept balanced.
        tree.AutomaticOptimizationBudget = 0;
    }

    /// <summary>
    /// Fills Jitter's store of spare contacts, and gives its map of contacts room, which it otherwise grows one object at a time
    /// inside the step whenever more bodies touch than ever before. Which spare object
    /// Jitter takes changes nothing in the results: only the objects, never their order, come from the store.
    /// </summary>
    private void StockPools()
    {
        var arbiters = JitterInternals.ArbiterPool(world);
        for (var i = 0; i < SpareArbiters; i++) arbiters.Push(new Arbiter());
        // The map from body pairs to contacts is split in shards, each grown to its share up front.
        var shards = JitterInternals.ContactMapShards(world);
        foreach (var shard in shards) shard.EnsureCapacity(SpareArbiters / shards.Length + 16);
    }

    /// <summary>
    /// Keeps an island in Jitter's store for every body Jitter holds and <paramref name="joining"/> more, topped up by
    /// <see cref="SpareIslands"/> beyond them whenever it runs short. Jitter gives each of its bodies an island (a
    /// parked or static one too) and never has more islands than bodies, so with this many made its step never
    /// builds one. The first stock is made with the first body (Jitter's world with it), so a scene without
    /// bodies makes none, and a level's load makes enough for its play. As with the contacts, which island Jitter
    /// takes changes no result.
    /// </summary>
    private void KeepIslandsAhead(int joining)
    {
        var wanted = (world?.RigidBodies.Count ?? 0) + joining;
        if (IslandsMade >= wanted) return;
        EnsureJitter();
        var islands = JitterInternals.IslandPool(world);
        for (var target = wanted + SpareIslands; IslandsMade < target; IslandsMade++)
        {
            var island = new Island();
            // Room for the bodies of a ragdoll or a heap of debris that fall together into one island.
            JitterInternals.Bodies(island).EnsureCapacity(IslandRoom);
            islands.Push(island);
        }
    }

    /// <summary>Islands made for Jitter's store so far.</summary>
    internal int IslandsMade { get; private set; }

    private readonly int IslandRoom;

    /// <summary>
    /// Keeps the tree's table of pairs that may touch in a small array of the world's own, sized to
    /// the pairs there are. Jitter walks every slot of that table in every step, and never lets it
    /// shrink below 16,384 slots: walking those cost more than the rest of a quiet step, and walking
    /// a table far larger than its pairs still costs more than they do. The pairs get a table they
    /// fill to a quarter at most, so that they can double within a step before Jitter grows the
    /// table by itself (to its own size, allocating); once they fill no more than a sixteenth, they
    /// move to a smaller one. A crowd of pairs too large for the largest table (while a level loads,
    /// when every static shape meets its neighbours) stays in Jitter's own until it thins out. The
    /// small arrays are made with the world, so moving between them allocates nothing. Which slot a
    /// pair takes changes no result: Jitter's pair hash already differs from one process to the
    /// next, and its deterministic mode orders the contacts it finds by itself.
    /// </summary>
    private void KeepPairTableSmall()
    {
        var (length, count) = tree.HashSetInfo;
        if (count * 4 > LargestPairSlots) return;
        var fits = 0;
        while (count * 4 > pairTables[fits].Length) fits++;
        var to = Unsafe.As<long[]>(pairTables[fits]);
        if (length == to.Length) return;
        var ours = length <= LargestPairSlots;
        if (ours && count * 4 <= length && count * 16 > length) return;
        // Jitter's pair is one long (the two ids); its table is read as such, and the world's own tables,
        // made as Jitter's own type, written as such.
        var from = Unsafe.As<long[]>(pairSlots.GetValue(pairSet)!);
        Array.Clear(to);
        var mask = to.Length - 1;
        for (var i = 0; i < from.Length; i++)
        {
            var id = from[i];
            if (id == 0) continue;
            // Jitter's own placement: open addressing from the pair's hash, probing one slot on.
            var at = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[at] != 0) at = (at + 1) & mask;
            to[at] = id;
        }
        pairSlots.SetValue(pairSet, pairTables[fits]);
    }

    /// <summary>The world's own pair tables, from <see cref="SmallestPairSlots"/> slots doubling up to <see cref="LargestPairSlots"/>.</summary>
    private static Array[] MakePairTables(Type slotsType)
    {
        var tables = new Array[BitOperations.Log2(LargestPairSlots / SmallestPairSlots) + 1];
        for (var i = 0; i < tables.Length; i++) tables[i] = Array.CreateInstanceFromArrayType(slotsType, SmallestPairSlots << i);
        return tables;
    }

    /// <summary>Slots of the smallest pair table: a quiet level's few dozen pairs, with room for a tower's burst within one step.</summary>
    private const int SmallestPairSlots = 512;

    /// <summary>Slots of the largest pair table: room for a busy level's touching pairs at a quarter full.</summary>
    private const int LargestPairSlots = 2048;

    private object pairSet = null!;
    private System.Reflection.FieldInfo pairSlots = null!;
    private Array[] pairTables = null!;

    /// <summary>Spare contacts stocked at start (the engine options' <c>PhysicsSpareContacts</c>).</summary>
    internal readonly int SpareArbiters;

    /// <summary>Spare islands kept ahead of the bodies (the engine options' <c>PhysicsSpareIslands</c>).</summary>
    internal readonly int SpareIslands;

    /// <summary>Gravity in metres per second squared (default (0, −9.81, 0)), for bodies that use it.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Which layers collide; the game may change it at any time.</summary>
    public LayerMatrix LayerMatrix { get; }

    /// <summary>
    /// Changes whenever a static collider joins, leaves, changes layer or shape, or moves (a trigger's
    /// move aside), or the layer matrix changes: a cast that leaves triggers out and meets only static
    /// colliders gives the same answer while it stays.
    /// </summary>
    public int StaticVersion { get; private set; }

    /// <summary>True when no collider on a body is in a layer of <paramref name="mask"/>: casts against it meet static colliders only.</summary>
    public bool OnlyStaticIn(LayerMask mask)
    {
        var bits = mask.Bits;
        for (var layer = 0; bits != 0; layer++, bits >>= 1)
            if ((bits & 1u) != 0 && bodyCollidersByLayer[layer] > 0) return false;
        return true;
    }

    /// <summary>Bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders in the world: on bodies and standing on their own.</summary>
    public int ColliderCount
    {
        get
        {
            var count = staticColliders.Count;
            for (var i = 0; i < bodies.Count; i++) count += bodies[i].Colliders.Count;
            return count;
        }
    }

    /// <summary>Triggers in the world.</summary>
    public int TriggerCount => triggers.Count;

    /// <summary>The Jitter world underneath, for the benchmark and diagnostics only.</summary>
    internal World JitterWorld
    {
        get
        {
            EnsureJitter();
            return world;
        }
    }

    /// <summary>One fixed step of <paramref name="dt"/> scaled seconds, after every component's physics hook.</summary>
    internal void Step(float dt)
    {
        // Before the first body joins there is nothing to move, step or trigger.
        if (disposed || !(dt > 0f) || world is null) return;
        ApplyPendingChanges();
        PushMovedNodes();
        ApplyForces(dt);
        KeepPairTableSmall();
        stages.Mark(FrameStage.PhysicsSync);
        world.Step(dt, multiThread: false);
        stages.Mark(FrameStage.PhysicsStep);
        WriteBack();
        stages.Mark(FrameStage.PhysicsSync);
        UpdateTriggers();
        stages.Mark(FrameStage.Triggers);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world?.Dispose();
    }

    // The tree's pair filter: no contacts for triggers, none between layers the matrix keeps apart.
    private bool Collides(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is not IColliderShape sa || b is not IColliderShape sb) return true;
        var ca = sa.Owner;
        var cb = sb.Owner;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        return LayerMatrix.Collides(ca.CachedLayer, cb.CachedLayer);
    }
}
