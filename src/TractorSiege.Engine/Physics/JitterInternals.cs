using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TractorSiege.Engine.Physics;

/// <summary>
/// The few Jitter internals the engine reaches for speed: a body's shapes and its contact and
/// neighbour sets, given room up front (Jitter grows them the first time a body touches something, which would allocate
/// inside a steady frame's step), the world's spare contacts and islands and its map of contacts, stocked up front for the
/// same reason, and the parts of Jitter's pose setter, so that a trigger can move
/// without the pair queries that cannot find anything for it and a kinematic body can move inside
/// a grown leaf without leaving the tree, and the tree's table of pairs that may touch, kept small (see <see cref="PhysicsWorld"/>). Tests move triggers and pooled bodies
/// through these, so a Jitter update that renames one fails there.
/// </summary>
internal static class JitterInternals
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    public static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    public static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    public static extern ref List<RigidBodyShape> Shapes(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    public static extern void UpdateWorldInertia(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_WorldBoundingBox")]
    public static extern void SetWorldBoundingBox(Shape shape, JBoundingBox box);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    public static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    public static extern ref Stack<Island> IslandPool(World world);

    /// <summary>
    /// The shards of the world's map from body pairs to their contacts: reached by reflection, once
    /// per world, as the map's type is internal to Jitter (the attributes keep both fields in a
    /// build compiled ahead of time).
    /// </summary>
    [DynamicDependency("arbiters", typeof(World))]
    [DynamicDependency("dictionaries", "Jitter2.DataStructures.ShardedDictionary`2", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The map's field is kept by the dependency above.")]
    public static Dictionary<ArbiterKey, Arbiter>[] ContactMapShards(World world)
    {
        const BindingFlags own = BindingFlags.Instance | BindingFlags.NonPublic;
        var map = typeof(World).GetField("arbiters", own)!.GetValue(world)!;
        return (Dictionary<ArbiterKey, Arbiter>[])map.GetType().GetField("dictionaries", own)!.GetValue(map)!;
    }

    /// <summary>
    /// The tree's table of pairs that may touch, and the field that holds its slots (an array of
    /// 8-byte pairs, the two shape ids in one <c>long</c>, 0 for an empty slot): reached by reflection,
    /// once per world, as both types are internal to Jitter.
    /// </summary>
    [DynamicDependency("potentialPairs", typeof(DynamicTree))]
    [DynamicDependency("Slots", "Jitter2.Collision.PairHashSet", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The table's field is kept by the dependency above.")]
    public static (object Pairs, FieldInfo Slots) PairTable(DynamicTree tree)
    {
        const BindingFlags own = BindingFlags.Instance | BindingFlags.NonPublic;
        var pairs = typeof(DynamicTree).GetField("potentialPairs", own)!.GetValue(tree)!;
        return (pairs, pairs.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public)!);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    public static extern ref HashSet<RigidBody> Bodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InternalRemoveProxy")]
    public static extern void RemoveProxy(DynamicTree tree, IDynamicTreeProxy proxy, bool balance);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InternalAddProxy")]
    public static extern void AddProxy(DynamicTree tree, IDynamicTreeProxy proxy, bool balance);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "root")]
    public static extern ref int Root(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckAdd")]
    public static extern void OverlapCheckAdd(DynamicTree tree, int index, int node);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OverlapCheckRemove")]
    public static extern void OverlapCheckRemove(DynamicTree tree, int index, int node);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    public static extern float BroadphaseStepDt(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ActivateBodyNextStep")]
    public static extern void ActivateBodyNextStep(World world, RigidBody body, bool wakeUpStatic);
}
