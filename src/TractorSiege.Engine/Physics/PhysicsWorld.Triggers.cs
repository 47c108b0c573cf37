using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

// Triggers are found by querying the tree after every step rather than through contacts: contacts
// only exist while a dynamic body is awake, which would miss kinematic and static pairs and report a
// false exit whenever a body falls asleep inside a trigger. Only colliders that moved, or whose shape
// or layer changed, are queried: a pair whose two sides both stayed put is the pair it was.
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
    private long rankStamp;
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
        c.TriggerIndex = triggers.Count;
        triggers.Add(c);
        MarkMoved(c);
    }

    private void RemoveTrigger(Collider c)
    {
        c.InTriggerList = false;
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
        for (var i = 0; i < triggers.Count; i++) MarkMoved(triggers[i]);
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
            candidates.Clear();
            var sink = new ProxySink(candidates);
            var box = shape.WorldBoundingBox;
            tree.Query(ref sink, in box);
            for (var k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not IColliderShape owned) continue;
                var other = owned.Owner;
                if (other == c || other.Id == 0 || other.Node.Destroyed) continue;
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

    private void EndFind()
    {
        moved.Clear();
        triggerStep++;
        SortPairs();
    }

    /// <summary>
    /// Puts the pairs in a fixed order, as a scan of every trigger would meet them: by the finding
    /// trigger's place in the trigger list, then in the order the tree hands that trigger its
    /// candidates. Messages go out in this order, and handlers may draw random numbers.
    /// </summary>
    private void SortPairs()
    {
        var count = currentPairs.Count;
        if (count < 2) return;
        if (order.Length < count) order = new long[int.Max(count, order.Length * 2)];
        for (var i = 0; i < count; i++) order[i] = ((long)FinderIndex(currentPairs[i]) << 40) | (uint)i;
        KeySort.Sort(order.AsSpan(0, count));
        // Within one finder's run, the tree's order: one query per trigger that found several pairs.
        for (var start = 0; start < count;)
        {
            var finder = order[start] >> 40;
            var end = start + 1;
            while (end < count && order[end] >> 40 == finder) end++;
            if (end - start > 1) RankByCandidates(triggers[(int)finder], start, end);
            start = end;
        }
        unsorted.Clear();
        unsorted.AddRange(currentPairs);
        for (var i = 0; i < count; i++) currentPairs[i] = unsorted[(int)(order[i] & 0xFFFFF)];
    }

    /// <summary>Orders <c>order[start..end)</c>, the pairs <paramref name="finder"/> found, as its tree query hands out their other sides.</summary>
    private void RankByCandidates(Collider finder, int start, int end)
    {
        candidates.Clear();
        if (finder.Shape is { } shape)
        {
            var sink = new ProxySink(candidates);
            var box = shape.WorldBoundingBox;
            tree.Query(ref sink, in box);
        }
        var stamp = ++rankStamp;
        for (var k = 0; k < candidates.Count; k++)
        {
            if (candidates[k] is not IColliderShape owned || owned.Owner.RankStamp == stamp) continue;
            owned.Owner.RankStamp = stamp;
            owned.Owner.QueryRank = k;
        }
        for (var i = start; i < end; i++)
        {
            var index = (int)(order[i] & 0xFFFFF);
            var pair = currentPairs[index];
            var other = pair.First == finder ? pair.Second : pair.First;
            var rank = other.RankStamp == stamp ? other.QueryRank : candidates.Count;
            order[i] = (order[i] & ~0xFFFFFFFFFFL) | ((long)rank << 20) | (uint)index;
        }
        KeySort.Sort(order.AsSpan(start, end - start));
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
