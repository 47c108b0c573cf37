using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

// Trigger messages: the world found the overlaps, and it tells the nodes' handlers.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Sends a trigger message to every enabled <see cref="ITriggerHandler"/> component of
    /// <paramref name="node"/>, in the node's component order; nothing reaches a node marked for
    /// destruction, nor the rest of a node that a handler destroyed.
    /// </summary>
    private void SendTrigger(Node node, Collider other, TriggerPhase phase)
    {
        if (node.Destroyed || !node.ActiveInHierarchyFlag || !HasTriggerHandler(node)) return;
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ITriggerHandler handler || !c.NotifiedEnabled || !c.IsCreated) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Entered: handler.OnTriggerEntered(other); break;
                    case TriggerPhase.Stayed: handler.OnTriggerStayed(other); break;
                    case TriggerPhase.Exited: handler.OnTriggerExited(other); break;
                }
            }
            catch (Exception e) { Log.Exception(e, c); }
            if (node.Destroyed) return;
        }
    }

    /// <summary>
    /// Whether any component of the node can hear trigger messages, looked up again only after its
    /// components change: a tower's blocks and an enemy's bones hear none, yet meet a trigger every step.
    /// </summary>
    private static bool HasTriggerHandler(Node node)
    {
        if (node.TriggerHandlersSeen == node.ComponentsVersion) return node.HasTriggerHandler;
        var found = false;
        var components = node.ComponentList;
        for (var i = 0; i < components.Count && !found; i++) found = components[i] is ITriggerHandler;
        node.HasTriggerHandler = found;
        node.TriggerHandlersSeen = node.ComponentsVersion;
        return found;
    }
}
