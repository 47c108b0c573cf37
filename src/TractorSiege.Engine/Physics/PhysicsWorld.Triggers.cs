using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

// Triggers are found by querying the tree after every step rather than through contacts: contacts
// only exist while a dynamic body is awake, which would miss kinematic and static pairs and report a
// false exit whenever a body falls asleep inside a trigger. Only colliders that moved, or whose shape
// or layer changed, are looked at: a pair whose two sides both stayed put is the pair it was. A
// static trigger that moved (a bone on an animated enemy) tries the neighbours it keeps from step to
// step; anything else that moved asks the tree.
public sealed partial class PhysicsWorld
{
    // Room up front for a busy level's bodies, triggers, moved colliders and overlaps (these lists and
    // the world's others): grown in play, they would allocate inside steady frames whenever a level
    // reached a new high.
    private const int TriggerRoom = 256;
    private readonly List<Collider> triggers = new(TriggerRoom);
    private readonly List<Collider> moved = new(TriggerRoom);
    private readonly List<TriggerPair> unsorted = new(TriggerRoom);
    private long[] order = new long[TriggerRoom];
    private long triggerStep;
    private readonly List<IDynamicTreeProxy> candidates = new(TriggerRoom);
    private List<TriggerPair> currentPairs = new(TriggerRoom);
    private List<TriggerPair> previousPairs = new(TriggerRoom);
    private HashSet<long> currentKeys = new(TriggerRoom);
    private HashSet<long> previousKeys = new(TriggerRoom);

    /// <summary>Trigger overlaps found by the last step.</summary>
    public int TriggerOverlapCount => previousPairs.Count;

    private void AddTrigger(Collider c)
    {
        c.InTriggerList = true;
        c.NearShape = null;
        c.TriggerIndex = triggers.Count;
        triggers.Add(c);
        MarkMoved(c);
    }

    private void RemoveTrigger(Collider c)
    {
        c.InTriggerList = false;
        c.NearShape = null;
        var index = c.TriggerIndex;
        c.TriggerIndex = -1;
        if (index < 0 || index >= triggers.Count || triggers[index] != c) index = triggers.IndexOf(c);
        if (index < 0) return;
        triggers.RemoveAt(index);
        for (var i = index; i < triggers.Count; i++) triggers[i].TriggerIndex = i;
    }

    private void UpdateTriggers()
    {
        FindOverlaps();
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        // Now "previous" holds this step's overlaps and "current" the last step's.
        SendMessages(lastStep: currentPairs, thisStep: previousPairs, thisStepKeys: previousKeys, lastStepKeys: currentKeys);
    }

    /// <summary>Trigger pairs are looked for anew around <paramref name="c"/> after the coming step.</summary>
    private void MarkMoved(Collider c)
    {
        if (c.MovedStep == triggerStep) return;
        c.MovedStep = triggerStep;
        moved.Add(c);
    }

    /// <summary>Every trigger looks for its pairs anew (the layer matrix changed).</summary>
    private void MarkTriggersMoved()
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            triggers[i].NearShape = null;
            MarkMoved(triggers[i]);
        }
    }

    private void FindOverlaps()
    {
        currentPairs.Clear();
        currentKeys.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            // A sleeping body that a neighbour woke moved in the step too.
            if (!body.SteppedActive && !body.Rigid!.IsActive) continue;
            for (var k = 0; k < body.Colliders.Count; k++) MarkMoved(body.Colliders[k]);
        }

        // When more colliders moved than there are triggers, asking every trigger is the cheaper way.
        if (moved.Count > triggers.Count)
        {
            ScanEveryTrigger();
            return;
        }

        // Pairs whose two sides stayed put still overlap.
        for (var i = 0; i < previousPairs.Count; i++)
        {
            var pair = previousPairs[i];
            if (!pair.StillRegistered || pair.First.MovedStep == triggerStep || pair.Second.MovedStep == triggerStep) continue;
            if (pair.First.Node.Destroyed || pair.Second.Node.Destroyed) continue;
            currentKeys.Add(pair.Key);
            currentPairs.Add(pair);
        }

        for (var i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (c.Id == 0 || c.Shape is not { } shape || c.JitterBody is null || c.Node.Destroyed) continue;
            if (c.InTriggerList && c.Host is null)
            {
                MeetNeighbours(c, shape);
                continue;
            }
            // Anything else that moved finds what it reaches, and becomes a neighbour of the static
            // triggers whose leaves it reaches.
            var box = shape.WorldBoundingBox;
            QueryLeaves(in box);
            var nodes = tree.Nodes;
            for (var k = 0; k < leafCount; k++)
            {
                var proxy = nodes[leaves[k]].Proxy;
                if (proxy is not IColliderShape owned) continue;
                var other = owned.Owner;
                if (other == c || other.Id == 0 || other.Node.Destroyed) continue;
                if (other.InTriggerList) Befriend(other, c);
                if (JBoundingBox.Disjoint(proxy.WorldBoundingBox, box)) continue;
                // Two triggers meet as the earlier one in the list finds the later.
                if (c.InTriggerList && (!other.InTriggerList || c.TriggerIndex < other.TriggerIndex)) TryPair(c, other);
                else if (other.InTriggerList) TryPair(other, c);
            }
        }
        EndFind();
    }

    private void ScanEveryTrigger()
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            // Colliders that moved in this step told no trigger they came near: each looks its neighbours up anew.
            trigger.NearShape = null;
            if (trigger.Shape is not { } shape || trigger.JitterBody is null || trigger.Node.Destroyed) continue;
            candidates.Clear();
            var sink = new ProxySink(candidates);
            var box = shape.WorldBoundingBox;
            tree.Query(ref sink, in box);
            for (var k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not IColliderShape owned) continue;
                var other = owned.Owner;
                if (other != trigger && other.Id != 0 && !other.Node.Destroyed) TryPair(trigger, other);
            }
        }
        EndFind();
    }

    /// <summary>
    /// A static trigger that moved tries the colliders near it. While the trigger stays inside its
    /// leaf's box those are all it can reach: every collider that came near since moved, asked the tree,
    /// met the leaf and joined the list (a static trigger meets only colliders on bodies). So a bone
    /// swaying on an animated enemy never asks the tree, which it would otherwise do every step.
    /// </summary>
    private void MeetNeighbours(Collider trigger, RigidBodyShape shape)
    {
        var leaf = tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
        if (trigger.NearShape != shape || !TreeBox.Equals(leaf, trigger.NearBox)) LookUpNeighbours(trigger, shape, leaf);
        var near = trigger.Near!;
        var box = shape.WorldBoundingBox;
        var kept = 0;
        for (var i = 0; i < near.Count; i++)
        {
            var neighbour = near[i];
            var other = neighbour.Collider;
            if (!neighbour.Current) continue;
            var otherShape = other.Shape!;
            // Gone out of reach: it comes back by moving (and asking the tree), or when this leaf is looked up anew.
            if (TreeBox.Disjoint(tree.Nodes[((IDynamicTreeProxy)otherShape).NodePtr].ExpandedBox, leaf)) continue;
            near[kept++] = neighbour;
            if (JBoundingBox.Disjoint(otherShape.WorldBoundingBox, box)) continue;
            // Two triggers meet as the earlier one in the list finds the later.
            if (!other.InTriggerList || trigger.TriggerIndex < other.TriggerIndex) TryPair(trigger, other);
            else TryPair(other, trigger);
        }
        near.RemoveRange(kept, near.Count - kept);
    }

    /// <summary>Asks the tree for every leaf that meets the trigger's own.</summary>
    private void LookUpNeighbours(Collider trigger, RigidBodyShape shape, in TreeBox leaf)
    {
        var near = trigger.Near!;
        near.Clear();
        trigger.NearShape = shape;
        trigger.NearBox = leaf;
        QueryLeaves(leaf.AsJBoundingBox());
        var nodes = tree.Nodes;
        for (var k = 0; k < leafCount; k++)
        {
            if (nodes[leaves[k]].Proxy is not IColliderShape owned) continue;
            var other = owned.Owner;
            if (other == trigger || other.Id == 0 || other.Node.Destroyed || !MayMeet(trigger, other)) continue;
            near.Add(new Neighbour(other));
        }
    }

    /// <summary>
    /// Every leaf whose box in the tree meets <paramref name="box"/>, as its node's index in the tree,
    /// into <see cref="leaves"/>. The tree's own query tests a leaf's shape where it is now; this one
    /// tests the leaf's box, which reaches further for a trigger that moves, so that whatever comes
    /// near it can say so. Indices, not the proxies: storing an interface into an array checks its type.
    /// </summary>
    private void QueryLeaves(in JBoundingBox box)
    {
        leafCount = 0;
        var root = tree.Root;
        if (root < 0) return;
        var reach = new TreeBox(box);
        var nodes = tree.Nodes;
        var top = 0;
        leafStack[top++] = root;
        while (top > 0)
        {
            var index = leafStack[--top];
            ref readonly var node = ref nodes[index];
            if (TreeBox.Disjoint(node.ExpandedBox, reach)) continue;
            if (node.IsLeaf)
            {
                if (leafCount == leaves.Length) Array.Resize(ref leaves, leafCount * 2);
                leaves[leafCount++] = index;
                continue;
            }
            if (top + 2 > leafStack.Length) Array.Resize(ref leafStack, leafStack.Length * 2);
            leafStack[top++] = node.Right;
            leafStack[top++] = node.Left;
        }
    }

    private int[] leafStack = new int[TriggerRoom];
    private int[] leaves = new int[TriggerRoom];
    private int leafCount;

    /// <summary>Puts <paramref name="other"/> on the list of colliders near <paramref name="trigger"/>, unless that list waits to be looked up anew.</summary>
    private void Befriend(Collider trigger, Collider other)
    {
        if (trigger.Host is not null || trigger.Near is not { } near || trigger.NearShape is null || trigger.NearShape != trigger.Shape) return;
        if (!MayMeet(trigger, other)) return;
        for (var i = 0; i < near.Count; i++)
            if (near[i].Collider == other && near[i].Id == other.Id) return;
        if (near.Count == near.Capacity) DropStale(trigger, near);
        near.Add(new Neighbour(other));
    }

    /// <summary>
    /// Whether two colliders can make a pair as they are: not both static, and in layers that meet.
    /// One that cannot is no neighbour; what would change that looks the neighbours up anew: a
    /// collider moving onto a body or changing layer moves, and a change of the matrix clears every list.
    /// </summary>
    private bool MayMeet(Collider trigger, Collider other) =>
        (trigger.Host is not null || other.Host is not null) && LayerMatrix.Collides(trigger.CachedLayer, other.CachedLayer);

    /// <summary>Before a full list grows: drops neighbours switched off or out of reach (a still trigger that shots fly through gathers them).</summary>
    private void DropStale(Collider trigger, List<Neighbour> near)
    {
        var kept = 0;
        for (var i = 0; i < near.Count; i++)
        {
            var neighbour = near[i];
            if (!neighbour.Current) continue;
            if (TreeBox.Disjoint(tree.Nodes[((IDynamicTreeProxy)neighbour.Collider.Shape!).NodePtr].ExpandedBox, trigger.NearBox)) continue;
            near[kept++] = neighbour;
        }
        near.RemoveRange(kept, near.Count - kept);
    }

    /// <summary>
    /// Room for a static trigger's neighbours, made as it joins (a level's, as it loads): a tower's hit
    /// volume holds its blocks and every bone of the enemies on it. A list that grew in play would
    /// allocate inside a steady frame. Triggers on bodies (shots) keep none: they ask the tree.
    /// </summary>
    private const int NeighbourRoom = 64;

    private void EndFind()
    {
        moved.Clear();
        triggerStep++;
        SortPairs();
    }

    /// <summary>
    /// Puts the pairs in a fixed order: by the finding trigger's place in the trigger list, then by
    /// the other side's registration. Messages go out in this order, and handlers may draw random numbers.
    /// </summary>
    private void SortPairs()
    {
        var count = currentPairs.Count;
        if (count < 2) return;
        if (order.Length < count) order = new long[int.Max(count, order.Length * 2)];
        if (SortShortTail(count)) return;
        for (var i = 0; i < count; i++) order[i] = ((long)FinderIndex(currentPairs[i]) << 40) | (uint)i;
        KeySort.Sort(order.AsSpan(0, count));
        // Within one finder's run, by the other side's id (the index bits stay below it).
        for (var start = 0; start < count;)
        {
            var finder = order[start] >> 40;
            var end = start + 1;
            while (end < count && order[end] >> 40 == finder) end++;
            if (end - start > 1)
            {
                for (var i = start; i < end; i++)
                {
                    var index = (int)(order[i] & IndexBits);
                    var pair = currentPairs[index];
                    var other = pair.First.InTriggerList && pair.First.TriggerIndex == finder ? pair.SecondId : pair.FirstId;
                    order[i] = ((long)other << 20) | (uint)index;
                }
                KeySort.Sort(order.AsSpan(start, end - start));
            }
            start = end;
        }
        unsorted.Clear();
        unsorted.AddRange(currentPairs);
        for (var i = 0; i < count; i++) currentPairs[i] = unsorted[(int)(order[i] & IndexBits)];
    }

    private const long IndexBits = 0xFFFFF;

    /// <summary>
    /// Most steps keep the last step's pairs, already in order, and find a few more after them (those
    /// of the bones that moved): when no more than <see cref="ShortTail"/> pairs follow the ordered
    /// run, those few are ordered among themselves and merged into the run from its end, in place, so
    /// that only the pairs after the first one's place move, once each. False, with nothing changed,
    /// when the tail is longer. The order is the one the full sort makes: no two pairs share a finder
    /// and an other side.
    /// </summary>
    private bool SortShortTail(int count)
    {
        var pairs = CollectionsMarshal.AsSpan(currentPairs);
        var ordered = 1;
        order[0] = Rank(pairs[0]);
        for (; ordered < count; ordered++)
        {
            order[ordered] = Rank(pairs[ordered]);
            if (order[ordered] < order[ordered - 1]) break;
        }
        if (ordered == count) return true;
        var tailCount = count - ordered;
        if (tailCount > ShortTail) return false;
        for (var i = 0; i < tailCount; i++)
        {
            var pair = pairs[ordered + i];
            var rank = i == 0 ? order[ordered] : Rank(pair);
            var j = i - 1;
            for (; j >= 0 && tailRanks[j] > rank; j--)
            {
                tailRanks[j + 1] = tailRanks[j];
                tail[j + 1] = tail[j];
            }
            tailRanks[j + 1] = rank;
            tail[j + 1] = pair;
        }
        var from = ordered - 1;
        for (int to = count - 1, t = tailCount - 1; t >= 0; to--)
        {
            if (from >= 0 && order[from] > tailRanks[t]) pairs[to] = pairs[from--];
            else pairs[to] = tail[t--];
        }
        Array.Clear(tail, 0, tailCount);
        return true;
    }

    private readonly TriggerPair[] tail = new TriggerPair[ShortTail];
    private readonly long[] tailRanks = new long[ShortTail];

    private const int ShortTail = 16;

    /// <summary>Where a pair goes out: by its finder's place in the trigger list, then by the other side's id.</summary>
    private static long Rank(in TriggerPair pair)
    {
        var finder = FinderIndex(pair);
        var other = pair.First.InTriggerList && pair.First.TriggerIndex == finder ? pair.SecondId : pair.FirstId;
        return ((long)finder << 32) | (uint)other;
    }

    /// <summary>The trigger whose scan meets the pair first: the one earlier in the list when both sides are triggers.</summary>
    private static int FinderIndex(in TriggerPair pair)
    {
        var a = pair.First.InTriggerList ? pair.First.TriggerIndex : int.MaxValue;
        var b = pair.Second.InTriggerList ? pair.Second.TriggerIndex : int.MaxValue;
        return int.Min(a, b);
    }

    /// <summary>Adds the pair of <paramref name="trigger"/> and <paramref name="other"/> when they may meet and their shapes overlap.</summary>
    private void TryPair(Collider trigger, Collider other)
    {
        if (trigger.Shape is not { } shape || trigger.JitterBody is not { } body) return;
        if (other.Shape is not { } otherShape || otherShape.RigidBody is not { } otherBody || otherBody == body) return;
        if (trigger.Host is null && other.Host is null) return;
        if (!LayerMatrix.Collides(trigger.CachedLayer, other.CachedLayer)) return;
        var key = trigger.Id < other.Id ? ((long)trigger.Id << 32) | (uint)other.Id : ((long)other.Id << 32) | (uint)trigger.Id;
        if (currentKeys.Contains(key)) return;
        if (!NarrowPhase.Overlap(shape, otherShape, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position)) return;
        currentKeys.Add(key);
        currentPairs.Add(Order(trigger, other, key));
    }

    /// <summary>The side on a kinematic body hears first, then a dynamic body, then a static collider; ties by age.</summary>
    private static TriggerPair Order(Collider a, Collider b, long key)
    {
        var ra = a.MotionRank;
        var rb = b.MotionRank;
        var aFirst = ra < rb || (ra == rb && a.Id < b.Id);
        return aFirst ? new TriggerPair(a, b, key) : new TriggerPair(b, a, key);
    }

    private void SendMessages(List<TriggerPair> lastStep, List<TriggerPair> thisStep, HashSet<long> thisStepKeys, HashSet<long> lastStepKeys)
    {
        // Ended overlaps first, so that a body leaving one volume and entering the next hears it in that order.
        for (var i = 0; i < lastStep.Count; i++)
        {
            var pair = lastStep[i];
            if (thisStepKeys.Contains(pair.Key) || !pair.StillValid) continue;
            Send(pair, TriggerPhase.Exited);
        }
        for (var i = 0; i < thisStep.Count; i++)
        {
            var pair = thisStep[i];
            if (!pair.StillRegistered) continue;
            Send(pair, lastStepKeys.Contains(pair.Key) ? TriggerPhase.Stayed : TriggerPhase.Entered);
        }
    }

    private void Send(in TriggerPair pair, TriggerPhase phase)
    {
        SendTo(pair.First, pair.Second, phase);
        // A handler may have switched either collider off: the pair is then dropped without a word. A
        // node destroyed by the handler still lets the other side hear, as destruction waits for the
        // end of the frame; it only stops messages to the destroyed node itself.
        if (!pair.StillRegistered) return;
        SendTo(pair.Second, pair.First, phase);
    }

    /// <summary>To the collider's node, and to its body's node when the collider sits on a child.</summary>
    private void SendTo(Collider receiver, Collider other, TriggerPhase phase)
    {
        var node = receiver.Node;
        var bodyNode = receiver.Host?.Node;
        SendTrigger(node, other, phase);
        if (bodyNode is not null && bodyNode != node && receiver.Id != 0) SendTrigger(bodyNode, other, phase);
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
