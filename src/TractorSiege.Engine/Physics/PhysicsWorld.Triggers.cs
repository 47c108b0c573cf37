using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

// Triggers are found by querying the tree after every step rather than through contacts: contacts
// only exist while a dynamic body is awake, which would miss kinematic and static pairs and report a
// false exit whenever a body falls asleep inside a trigger.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> triggers = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private List<TriggerPair> currentPairs = new();
    private List<TriggerPair> previousPairs = new();
    private HashSet<long> currentKeys = new();
    private HashSet<long> previousKeys = new();

    /// <summary>Trigger overlaps found by the last step.</summary>
    public int TriggerOverlapCount => previousPairs.Count;

    private void AddTrigger(Collider c)
    {
        c.InTriggerList = true;
        triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        c.InTriggerList = false;
        triggers.Remove(c);
    }

    private void UpdateTriggers()
    {
        FindOverlaps();
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        // Now "previous" holds this step's overlaps and "current" the last step's.
        SendMessages(lastStep: currentPairs, thisStep: previousPairs, thisStepKeys: previousKeys, lastStepKeys: currentKeys);
    }

    private void FindOverlaps()
    {
        currentPairs.Clear();
        currentKeys.Clear();
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger.Shape is not { } shape || trigger.JitterBody is not { } body || trigger.Node.Destroyed) continue;
            candidates.Clear();
            var sink = new ProxySink(candidates);
            var box = shape.WorldBoundingBox;
            tree.Query(ref sink, in box);
            for (var k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not IColliderShape owned || candidates[k] is not RigidBodyShape otherShape) continue;
                var other = owned.Owner;
                if (other == trigger || other.Id == 0 || other.Node.Destroyed) continue;
                if (otherShape.RigidBody is not { } otherBody || otherBody == body) continue;
                if (trigger.Host is null && other.Host is null) continue;
                if (!LayerMatrix.Collides(trigger.CachedLayer, other.CachedLayer)) continue;
                var key = trigger.Id < other.Id ? ((long)trigger.Id << 32) | (uint)other.Id : ((long)other.Id << 32) | (uint)trigger.Id;
                if (currentKeys.Contains(key)) continue;
                var oa = body.Orientation;
                var ob = otherBody.Orientation;
                var pa = body.Position;
                var pb = otherBody.Position;
                if (!NarrowPhase.Overlap(shape, otherShape, oa, ob, pa, pb)) continue;
                currentKeys.Add(key);
                currentPairs.Add(Order(trigger, other, key));
            }
        }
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
        engine.SendTrigger(node, other, phase);
        if (bodyNode is not null && bodyNode != node && receiver.Id != 0) engine.SendTrigger(bodyNode, other, phase);
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
