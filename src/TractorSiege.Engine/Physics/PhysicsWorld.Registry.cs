using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

// Bodies and colliders joining and leaving the Jitter world. All of it happens between Jitter steps:
// components are enabled and disabled by the frame, never from inside the solver.
public sealed partial class PhysicsWorld
{
    internal void Register(Body body)
    {
        if (disposed || body.Rigid is not null) return;
        // A body switched off and on again (a pooled object) takes back its Jitter body.
        var rb = body.ParkedIn == this ? body.Parked : null;
        body.Parked = null;
        body.ParkedIn = null;
        body.Rejoined = rb is not null;
        rb ??= NewBody(body);
        var t = body.Node.Transform;
        rb.Position = body.MassCentreOf(t.Position, t.Rotation);
        rb.Orientation = t.Rotation;
        body.Configure(rb);
        rb.SetActivationState(true);
        rb.Tag = body;
        body.Rigid = rb;
        body.World = this;
        body.SyncedVersion = t.Version;
        bodies.Add(body);
        Adopt(body, body.Node);
        UpdateMass(body);
    }

    internal void Unregister(Body body)
    {
        if (body.Rigid is not { } rb) return;
        if (disposed)
        {
            // The Jitter world is gone already (the engine is shutting down): only let go of it.
            body.Rigid = null;
            body.World = null;
            body.Colliders.Clear();
            return;
        }
        body.Release(rb);
        bodies.Remove(body);
        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var c = body.Colliders[i];
            Detach(c);
            homeless.Add(c);
        }
        // Kept for the next enabling, without shapes and static: it takes no part in any step.
        rb.MotionType = MotionType.Static;
        body.Parked = rb;
        body.ParkedIn = this;
        body.Rigid = null;
        body.World = null;
        // Colliders that stay on an active node fall back to a body further up, or become static.
        for (var i = homeless.Count - 1; i >= 0; i--)
        {
            var c = homeless[i];
            if (IsLive(c.Node)) Home(c, allowPending: false);
        }
    }

    internal void Register(Collider collider)
    {
        if (disposed || collider.Id != 0) return;
        collider.World = this;
        collider.Id = ++nextColliderId;
        collider.CachedLayer = collider.Node.Layer;
        if (collider.IsTrigger) AddTrigger(collider);
        Home(collider, allowPending: true);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.Id == 0) return;
        if (disposed)
        {
            collider.Host = null;
            collider.OwnBody = null;
            collider.Shape = null;
            collider.Id = 0;
            collider.World = null;
            return;
        }
        var host = collider.Host;
        Detach(collider);
        if (host is not null) UpdateMass(host);
        homeless.Remove(collider);
        if (collider.InTriggerList) RemoveTrigger(collider);
        collider.LayerDirty = false;
        collider.Id = 0;
        collider.World = null;
    }

    /// <summary>
    /// A Jitter body whose contact and neighbour sets already hold room for a few contacts: Jitter grows
    /// them on a body's first contacts, inside the step, which a steady frame would pay for. A body
    /// prepared at load brings these and its list of shapes made then, so joining in play builds fewer.
    /// </summary>
    private RigidBody NewBody(Body? owner = null)
    {
        EnsureJitter();
        KeepIslandsAhead(1);
        var rb = world.CreateRigidBody();
        if (owner is { SpareContacts: { } contacts, SpareConnections: { } connections, SpareShapes: { } shapes })
        {
            // Jitter's own lists are new and empty, and nothing else holds them yet.
            JitterInternals.Contacts(rb) = contacts;
            JitterInternals.Connections(rb) = connections;
            JitterInternals.Shapes(rb) = shapes;
        }
        else
        {
            JitterInternals.Contacts(rb).EnsureCapacity(ContactRoom);
            JitterInternals.Connections(rb).Capacity = ContactRoom;
        }
        if (owner is not null)
        {
            owner.SpareContacts = null;
            owner.SpareConnections = null;
            owner.SpareShapes = null;
        }
        return rb;
    }

    private readonly int ContactRoom;

    /// <summary>
    /// Builds ahead of time the shapes of the colliders under <paramref name="node"/> that are not in
    /// the world yet (parts of the level switched off until later, such as the ragdolls of enemies), as
    /// a switched-off collider keeps its shape: switching them on during play then builds none. Bodies
    /// there get their list of colliders and the room for their Jitter contacts now. Their Jitter
    /// bodies are still made when they join: making them earlier would change the order in which Jitter
    /// meets its bodies, and so the results.
    /// </summary>
    internal void Prepare(Node node)
    {
        if (disposed) return;
        var joining = PrepareTree(node);
        // Islands for the Jitter bodies these will bring, made now rather than in play.
        KeepIslandsAhead(joining);
    }

    /// <summary>Prepares what is under <paramref name="node"/>; answers how many Jitter bodies it will bring.</summary>
    private int PrepareTree(Node node)
    {
        if (node.Destroyed) return 0;
        var joining = 0;
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Id: 0, SpareShape: null } collider)
            {
                if (PrepareShape(collider)) joining++;
            }
            else if (components[i] is Body { Rigid: null, Parked: null, SpareContacts: null } body)
            {
                PrepareBody(body);
                joining++;
            }
        }
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++) joining += PrepareTree(children[i]);
        return joining;
    }

    private void PrepareBody(Body body)
    {
        // The same room a list of colliders takes at its first collider.
        body.Colliders.EnsureCapacity(4);
        body.SpareContacts = new HashSet<Arbiter>(ContactRoom);
        body.SpareConnections = new List<RigidBody>(ContactRoom);
        // The room Jitter's list of shapes takes at its first shape.
        body.SpareShapes = new List<RigidBodyShape>(4);
    }

    /// <summary>
    /// The shape the collider will most likely be given: on the nearest body at or above its node, or standing alone;
    /// true when it stands alone, and so will have a static Jitter body of its own.
    /// </summary>
    private static bool PrepareShape(Collider c)
    {
        c.PrepareLayerListener();
        Body? host = null;
        for (var n = c.Node; n is not null && host is null; n = n.Parent) host = n.GetComponent<Body>();
        RelativePose(c, host?.Node ?? c.Node, host?.CenterOfMass ?? Vector3.Zero, out var translation, out var rotation);
        var scale = c.Node.Transform.LossyScale;
        if (c.IsTrigger && host is null) c.Near ??= new List<Neighbour>(NeighbourRoom);
        var raw = c.CreateShape(scale);
        c.ShapeScale = scale;
        var offset = !(translation.LengthSquared() < 1e-12f && IsIdentity(rotation));
        c.SpareShape = offset ? new OwnedOffsetShape(c, raw, translation, JMatrix.CreateFromQuaternion(rotation)) : raw;
        return host is null;
    }

    /// <summary>A destroyed body lets go of the Jitter body it kept.</summary>
    internal void Discard(Body body)
    {
        var rb = body.Parked;
        body.Parked = null;
        body.ParkedIn = null;
        if (rb is not null && !disposed) world.Remove(rb);
    }

    /// <summary>A destroyed collider lets go of the static Jitter body it kept.</summary>
    internal void Discard(Collider collider)
    {
        var rb = collider.ParkedBody;
        collider.ParkedBody = null;
        collider.ParkedIn = null;
        if (rb is not null && !disposed) world.Remove(rb);
    }

    /// <summary>A size, the centre or the trigger flag changed: the shape is built anew.</summary>
    internal void Rebuild(Collider collider)
    {
        if (collider.Id == 0 || disposed) return;
        var host = collider.Host;
        Detach(collider);
        collider.SpareShape = null;
        if (host is not null) UpdateMass(host);
        if (collider.IsTrigger && !collider.InTriggerList) AddTrigger(collider);
        else if (!collider.IsTrigger && collider.InTriggerList) RemoveTrigger(collider);
        Home(collider, allowPending: false);
    }

    internal void MarkLayerChanged(Collider collider)
    {
        if (collider.Id == 0) return;
        if (collider.Host is not null)
        {
            bodyCollidersByLayer[collider.CachedLayer]--;
            bodyCollidersByLayer[collider.Node.Layer]++;
        }
        else StaticVersion++;
        collider.CachedLayer = collider.Node.Layer;
        if (collider.LayerDirty) return;
        collider.LayerDirty = true;
        layerChanges.Add(collider);
    }

    internal void UpdateMass(Body body)
    {
        if (body.Rigid is not { } rb) return;
        if (rb.Shapes.Count > 0) rb.SetMassInertia(body.Mass);
        else
        {
            // A body without colliders still needs an inertia: that of a solid ball half a metre across.
            var inertia = 0.1f * body.Mass;
            var tensor = new JSymmetricMatrix(inertia, 0f, 0f, inertia, 0f, inertia);
            rb.SetMassInertia(tensor, body.Mass);
        }
    }

    internal void UpdateCenterOfMass(Body body)
    {
        if (body.Rigid is not { } rb || disposed) return;
        var t = body.Node.Transform;
        rb.Position = body.MassCentreOf(t.Position, t.Rotation);
        // The shapes sit relative to the centre of mass, so each is placed anew.
        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var c = body.Colliders[i];
            Detach(c);
            Attach(c, body);
        }
        UpdateMass(body);
    }

    internal void UpdateMotion(Body body)
    {
        if (body.Rigid is not { } rb) return;
        rb.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        UpdateMass(body);
        rb.SetActivationState(true);
        // Which side of a trigger pair hears first follows the motion.
        for (var i = 0; i < body.Colliders.Count; i++) MarkMoved(body.Colliders[i]);
    }

    /// <summary>Moves every registered collider under <paramref name="node"/> (down to the next body) onto <paramref name="body"/>.</summary>
    private void Adopt(Body body, Node node)
    {
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || c.Id == 0 || c.Host == body) continue;
            Detach(c, keepOwnBody: false);
            homeless.Remove(c);
            Attach(c, body);
        }
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<Body>() is { EnabledFlag: true } own && own.State != ComponentState.Destroyed) continue;
            Adopt(body, child);
        }
    }

    /// <summary>
    /// Gives a collider its place: the nearest enabled body at or above its node, else a static body of
    /// its own. With <paramref name="allowPending"/> a body that is about to be enabled in the same
    /// activation is waited for (it adopts the collider when it joins).
    /// </summary>
    private void Home(Collider c, bool allowPending)
    {
        homeless.Remove(c);
        for (var n = c.Node; n is not null; n = n.Parent)
        {
            var body = n.GetComponent<Body>();
            if (body is null || !body.EnabledFlag || body.State == ComponentState.Destroyed) continue;
            if (body.Rigid is not null)
            {
                Attach(c, body);
                UpdateMass(body);
                return;
            }
            if (allowPending && body.Node.ActiveInHierarchyFlag && !body.Node.Destroyed)
            {
                homeless.Add(c);
                return;
            }
        }
        AttachStatic(c);
    }

    private void Attach(Collider c, Body body)
    {
        var rb = body.Rigid!;
        c.Host = body;
        bodyCollidersByLayer[c.CachedLayer]++;
        c.Shape = BuildShape(c, body.Node);
        body.Colliders.Add(c);
        c.SyncedVersion = c.Node.Transform.Version;
        rb.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        MarkMoved(c);
    }

    private void AttachStatic(Collider c)
    {
        var rb = c.ParkedIn == this ? c.ParkedBody : null;
        c.ParkedBody = null;
        c.ParkedIn = null;
        if (rb is null)
        {
            rb = NewBody();
            rb.MotionType = MotionType.Static;
        }
        var t = c.Node.Transform;
        rb.Position = t.Position;
        rb.Orientation = t.Rotation;
        rb.Tag = c;
        c.Shape = BuildShape(c, c.Node);
        rb.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        c.OwnBody = rb;
        if (c.IsTrigger) c.Near ??= new List<Neighbour>(NeighbourRoom);
        ListStatic(c);
        StaticVersion++;
        MarkMoved(c);
    }

    /// <summary>Takes the collider's shape out of the world; a static collider keeps its own body parked unless it moves onto a body for good.</summary>
    private void Detach(Collider c, bool keepOwnBody = true)
    {
        // A trigger back in the world looks its neighbours up anew.
        c.NearShape = null;
        if (c.Host is { } body)
        {
            if (body.Rigid is { } rb && c.Shape is not null) rb.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Remove(c);
            bodyCollidersByLayer[c.CachedLayer]--;
            c.Host = null;
        }
        if (c.OwnBody is { } own)
        {
            // The static body stays in the world without its shape, for the collider's next time alone.
            if (!keepOwnBody) world.Remove(own);
            else
            {
                if (c.Shape is not null) own.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.ParkedBody = own;
                c.ParkedIn = this;
            }
            StaticVersion++;
            UnlistStatic(c);
            c.OwnBody = null;
        }
        if (c.Shape is not null) c.SpareShape = c.Shape;
        c.Shape = null;
    }

    private static RigidBodyShape BuildShape(Collider c, Node bodyNode)
    {
        var t = c.Node.Transform;
        var scale = t.LossyScale;
        RelativePose(c, bodyNode, c.Host?.CenterOfMass ?? Vector3.Zero, out var translation, out var rotation);
        var offset = !(translation.LengthSquared() < 1e-12f && IsIdentity(rotation));
        // The shape kept from the collider's last time in the world serves again when it was built
        // for the same scale and has the same kind: a pooled object's reuse builds nothing.
        var spare = c.SpareShape;
        c.SpareShape = null;
        var reusable = spare is not null && scale == c.ShapeScale && spare is OwnedOffsetShape == offset;
        c.ShapeTranslation = translation;
        c.ShapeRotation = rotation;
        if (reusable && !offset) return spare!;
        var matrix = offset ? JMatrix.CreateFromQuaternion(rotation) : default;
        if (reusable)
        {
            var kept = (OwnedOffsetShape)spare!;
            kept.Translation = translation;
            kept.Transformation = matrix;
            return kept;
        }
        var raw = c.CreateShape(scale);
        c.ShapeScale = scale;
        return offset ? new OwnedOffsetShape(c, raw, translation, matrix) : raw;
    }

    /// <summary>
    /// Where the collider's shape sits in its body's frame (origin at the centre of mass, axes the body
    /// node's): its node's pose relative to the body's node, plus the collider's centre.
    /// </summary>
    private static void RelativePose(Collider c, Node bodyNode, Vector3 centerOfMass, out Vector3 translation, out Quaternion rotation)
    {
        var t = c.Node.Transform;
        if (bodyNode == c.Node)
        {
            translation = c.Center * t.LossyScale - centerOfMass;
            rotation = Quaternion.Identity;
            return;
        }
        var bt = bodyNode.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        translation = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inverse) - centerOfMass;
        rotation = Quaternion.Normalize(inverse * t.Rotation);
    }

    private static bool IsIdentity(Quaternion q) =>
        float.Abs(q.X) < 1e-6f && float.Abs(q.Y) < 1e-6f && float.Abs(q.Z) < 1e-6f;

    /// <summary>Active in the hierarchy and not in the middle of a deactivation from above.</summary>
    private static bool IsLive(Node node) =>
        node.ActiveInHierarchyFlag && !node.Destroyed && (node.Parent is null || node.Parent.ActiveInHierarchyFlag);
}
