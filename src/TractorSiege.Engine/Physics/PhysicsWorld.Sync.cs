using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

// Keeping nodes and Jitter bodies in step, and the velocity work Jitter would otherwise do a step late.
public sealed partial class PhysicsWorld
{
    /// <summary>Colliders still waiting for a body, layer changes and matrix changes, before the step.</summary>
    private void ApplyPendingChanges()
    {
        for (var i = homeless.Count - 1; i >= 0; i--)
        {
            if (i >= homeless.Count) continue;
            var c = homeless[i];
            if (c.Id != 0) Home(c, allowPending: false);
            else homeless.RemoveAt(i);
        }

        if (matrixVersion != LayerMatrix.Version)
        {
            matrixVersion = LayerMatrix.Version;
            StaticVersion++;
            for (var i = 0; i < bodies.Count; i++)
                for (var k = 0; k < bodies[i].Colliders.Count; k++) RefreshPairs(bodies[i].Colliders[k]);
            for (var i = 0; i < staticColliders.Count; i++) RefreshPairs(staticColliders[i]);
            MarkTriggersMoved();
        }

        for (var i = 0; i < layerChanges.Count; i++)
        {
            var c = layerChanges[i];
            if (!c.LayerDirty) continue;
            c.LayerDirty = false;
            if (c.Id != 0) RefreshPairs(c);
        }
        layerChanges.Clear();
    }

    /// <summary>
    /// Makes the broad phase ask the pair filter again for a collider: drops contacts the matrix now
    /// forbids, and finds pairs it now allows although nothing moved.
    /// </summary>
    private void RefreshPairs(Collider c)
    {
        if (c.Shape is not { } shape || c.JitterBody is not { } rb) return;
        MarkMoved(c);
        // A trigger's neighbours were chosen by layer.
        c.NearShape = null;
        rb.ClearContactCache();
        tree.Update(shape);
        if (rb.MotionType == MotionType.Static)
        {
            // Setting a static body's pose wakes whatever rests on it, so that it meets the change.
            rb.Position = rb.Position;
        }
        else rb.SetActivationState(true);
    }

    /// <summary>Nodes that game code moved since the last step carry their bodies and static colliders along.</summary>
    private void PushMovedNodes()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var rb = body.Rigid!;
            var t = body.Node.Transform;
            if (t.Version != body.SyncedVersion)
            {
                var centre = body.MassCentreOf(t.Position, t.Rotation);
                if (rb.MotionType == MotionType.Kinematic) PlaceKinematic(rb, centre, t.Rotation);
                else Place(rb, centre, t.Rotation);
                body.SyncedVersion = t.Version;
                for (var k = 0; k < body.Colliders.Count; k++) MarkMoved(body.Colliders[k]);
            }
            var colliders = body.Colliders;
            // The body's mass and inertia follow its shapes: taken once, after every child that moved
            // is in place (a running enemy's head and chest move in the same step).
            var offsetsMoved = false;
            for (var k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Node == body.Node) continue;
                var version = c.Node.Transform.Version;
                if (version == c.SyncedVersion) continue;
                c.SyncedVersion = version;
                RelativePose(c, body.Node, body.CenterOfMass, out var translation, out var rotation);
                if (Vector3.DistanceSquared(translation, c.ShapeTranslation) > 1e-10f
                    || float.Abs(Quaternion.Dot(rotation, c.ShapeRotation)) < 1f - 1e-7f
                    || ScaleChanged(c))
                {
                    if (MoveOffset(c, translation, rotation))
                    {
                        offsetsMoved = true;
                        continue;
                    }
                    Rebuild(c);
                    k = -1; // the list changed order; start over (rebuilt colliders now match)
                }
            }
            if (offsetsMoved) UpdateMass(body);
        }
        // The static colliders' transforms and the versions last pushed sit in arrays of their own:
        // most static colliders never move, and each is one read of its transform.
        for (var i = 0; i < staticColliders.Count; i++)
        {
            var t = staticTransforms[i];
            var version = t.Version;
            if (version == staticVersions[i]) continue;
            staticVersions[i] = version;
            var c = staticColliders[i];
            var rb = c.OwnBody!;
            if (c.IsTrigger) PlaceTrigger(rb, c.Shape!, t.Position, t.Rotation);
            else Place(rb, t.Position, t.Rotation);
            // A cast that leaves triggers out meets the same statics as before (bone triggers move every step).
            if (!c.IsTrigger) StaticVersion++;
            MarkMoved(c);
        }
    }

    /// <summary>Each static collider's transform, at its place in the list of static colliders.</summary>
    private Transform[] staticTransforms = new Transform[TriggerRoom];

    /// <summary>Each static collider's transform version when its pose was last pushed into Jitter.</summary>
    private int[] staticVersions = new int[TriggerRoom];

    /// <summary>The static collider <paramref name="c"/> takes the list's next place, at its node's pose now.</summary>
    private void ListStatic(Collider c)
    {
        var index = c.StaticIndex = staticColliders.Count;
        staticColliders.Add(c);
        if (index == staticTransforms.Length)
        {
            Array.Resize(ref staticTransforms, index * 2);
            Array.Resize(ref staticVersions, index * 2);
        }
        staticTransforms[index] = c.Node.Transform;
        staticVersions[index] = c.Node.Transform.Version;
    }

    /// <summary>Takes <paramref name="c"/> off the list of static colliders; the last one takes its place.</summary>
    private void UnlistStatic(Collider c)
    {
        var index = c.StaticIndex;
        var last = staticColliders.Count - 1;
        var moved = staticColliders[last];
        staticColliders[index] = moved;
        staticTransforms[index] = staticTransforms[last];
        staticVersions[index] = staticVersions[last];
        moved.StaticIndex = index;
        staticColliders.RemoveAt(last);
        staticTransforms[last] = null!;
        c.StaticIndex = -1;
    }

    /// <summary>
    /// Puts a Jitter body at a new pose. Jitter's pose setters each re-insert the body's shapes in the
    /// tree and look for their pairs; the position goes in directly so that this happens once.
    /// </summary>
    private static void Place(RigidBody rb, JVector position, Quaternion rotation)
    {
        rb.Data.Position = position;
        rb.Orientation = rotation;
    }

    /// <summary>
    /// Puts a static trigger's own body at a new pose as Jitter's pose setter would, but without the
    /// pair queries around the re-insertion into the tree: the tree's filter keeps triggers out of
    /// every pair, so they cannot find or drop one. Nor is the body woken, as the setter does: a
    /// trigger has no contacts to wake, and a static body woken each step put its island on the
    /// solver's active list every step (about a tenth of the step in a level of animated enemies);
    /// the engine finds triggers' overlaps itself.
    /// </summary>
    /// <remarks>
    /// A trigger riding on an animated bone moves a little every step. Its leaf in the tree holds a
    /// box grown by <see cref="TriggerMargin"/> on every side, and the trigger goes back into the
    /// tree only when its shape leaves that box: a query meets it wherever its shape is, and the
    /// overlap test on the shape itself decides. Most steps then touch the tree not at all.
    /// </remarks>
    private void PlaceTrigger(RigidBody rb, RigidBodyShape shape, JVector position, Quaternion rotation)
    {
        ref var data = ref rb.Data;
        data.Position = position;
        data.Orientation = rotation;
        JitterInternals.UpdateWorldInertia(rb);
        rb.ClearContactCache();
        shape.UpdateWorldBoundingBox();
        var exact = shape.WorldBoundingBox;
        if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(in exact)) return;
        var grown = new JBoundingBox(exact.Min - new JVector(TriggerMargin), exact.Max + new JVector(TriggerMargin));
        // The tree takes a leaf's box from the shape as it inserts it.
        JitterInternals.SetWorldBoundingBox(shape, grown);
        JitterInternals.RemoveProxy(tree, shape, balance: false);
        JitterInternals.AddProxy(tree, shape, balance: false);
        JitterInternals.SetWorldBoundingBox(shape, exact);
    }

    /// <summary>How far, in metres, a moving trigger's leaf in the tree reaches beyond its shape.</summary>
    private const float TriggerMargin = 0.15f;

    /// <summary>
    /// Puts a kinematic body that game code moved (an animated bone, a carried part) at its new pose as
    /// Jitter's pose setter would, but with each shape's leaf in the tree grown by
    /// <see cref="KinematicMargin"/> on every side and by <see cref="KinematicLead"/> times its last
    /// move ahead of it: a shape that stays inside its leaf's box keeps its place in the tree and its
    /// pairs, so that a body moved every step is re-inserted, and its pairs looked for again, only
    /// every few steps (Jitter's step then finds the leaf still holds the shape, too). The pairs then
    /// reach a little further than the shapes; the narrow phase decides on the shapes themselves, as
    /// it does for any pair of overlapping leaves.
    /// </summary>
    private void PlaceKinematic(RigidBody rb, JVector position, Quaternion rotation)
    {
        ref var data = ref rb.Data;
        // A jump (a pooled body put where it is needed) leads no further than a stride.
        Vector3 moved = position - data.Position;
        var lead = (JVector)Vector3.Clamp(moved * KinematicLead, new Vector3(-KinematicLeadLimit), new Vector3(KinematicLeadLimit));
        data.Position = position;
        data.Orientation = rotation;
        JitterInternals.UpdateWorldInertia(rb);
        rb.ClearContactCache();
        var dt = JitterInternals.BroadphaseStepDt(world);
        var shapes = JitterInternals.Shapes(rb);
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox(dt);
            KeepInLeaf(shape, lead);
        }
        JitterInternals.ActivateBodyNextStep(world, rb, wakeUpStatic: true);
    }

    /// <summary>
    /// A shape whose box (just taken) left its leaf in the tree goes back in with its pair searches,
    /// its leaf grown by <see cref="KinematicMargin"/> on every side and reaching <paramref name="lead"/>
    /// ahead; one still inside its leaf keeps its place and its pairs.
    /// </summary>
    private void KeepInLeaf(RigidBodyShape shape, JVector lead)
    {
        var exact = shape.WorldBoundingBox;
        var node = ((IDynamicTreeProxy)shape).NodePtr;
        if (tree.Nodes[node].ExpandedBox.Contains(in exact)) return;
        var root = JitterInternals.Root(tree);
        JitterInternals.OverlapCheckRemove(tree, root, node);
        var grown = new JBoundingBox(exact.Min - new JVector(KinematicMargin), exact.Max + new JVector(KinematicMargin));
        // A body carried along a path keeps going the way it went: its leaf reaches ahead of it.
        grown.Min = JVector.Min(grown.Min, grown.Min + lead);
        grown.Max = JVector.Max(grown.Max, grown.Max + lead);
        // The tree takes a leaf's box from the shape as it inserts it.
        JitterInternals.SetWorldBoundingBox(shape, grown);
        JitterInternals.RemoveProxy(tree, shape, balance: false);
        JitterInternals.AddProxy(tree, shape, balance: false);
        JitterInternals.SetWorldBoundingBox(shape, exact);
        JitterInternals.OverlapCheckAdd(tree, JitterInternals.Root(tree), ((IDynamicTreeProxy)shape).NodePtr);
    }

    /// <summary>How far, in metres, the leaves in the tree of a moved kinematic body and of a child collider moved on its body reach beyond their shapes.</summary>
    private const float KinematicMargin = 0.15f;

    /// <summary>How many of its last step's moves a moved kinematic body's leaves reach ahead of it.</summary>
    private const float KinematicLead = 4f;

    /// <summary>How far ahead, in metres along each axis, a moved kinematic body's leaves reach at most.</summary>
    private const float KinematicLeadLimit = 1f;

    /// <summary>
    /// A child collider that moved on its body, at the same scale, keeps its shape: only the offset
    /// moves. False when the shape must be built anew (no offset shape, or a new scale). The body's
    /// mass is left for the caller to take again.
    /// </summary>
    private bool MoveOffset(Collider c, Vector3 translation, Quaternion rotation)
    {
        if (c.Shape is not OwnedOffsetShape shape || ScaleChanged(c)) return false;
        shape.Translation = translation;
        shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        c.ShapeTranslation = translation;
        c.ShapeRotation = rotation;
        // An animated part (a running enemy's head and chest) moves a little every step: like a moved
        // kinematic body's shapes, it keeps its leaf while it stays inside it (the offset's setters
        // took its box again).
        KeepInLeaf(shape, JVector.Zero);
        MarkMoved(c);
        return true;
    }

    /// <summary>The collider's node was scaled since its shape was built (the shape's size follows the scale).</summary>
    private static bool ScaleChanged(Collider c) =>
        Vector3.DistanceSquared(c.Node.Transform.LossyScale, c.ShapeScale) > 1e-10f;

    /// <summary>
    /// Gravity, forces and drag go into the velocity before the step, so that they act within it. A body
    /// in free flight takes half the change before the step and half after: its path is then exactly
    /// the parabola of constant acceleration, and its velocity at the end of the step has the whole change.
    /// </summary>
    private void ApplyForces(float dt)
    {
        var gravity = Gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var rb = body.Rigid!;
            body.HeldBack = Vector3.Zero;
            var awake = rb.IsActive || body.Rejoined;
            body.Rejoined = false;
            if (rb.MotionType != MotionType.Dynamic)
            {
                body.PendingAcceleration = Vector3.Zero;
                body.SteppedActive = awake;
                continue;
            }
            var acceleration = body.PendingAcceleration;
            body.PendingAcceleration = Vector3.Zero;
            if (!awake)
            {
                if (acceleration == Vector3.Zero)
                {
                    body.SteppedActive = false;
                    continue;
                }
                rb.SetActivationState(true);
            }
            body.SteppedActive = true;
            if (body.UseGravity) acceleration += gravity;

            ref var data = ref rb.Data;
            Vector3 v = data.Velocity;
            if (body.LinearDrag > 0f) v *= float.Max(0f, 1f - body.LinearDrag * dt);
            if (body.AngularDrag > 0f)
            {
                Vector3 w = data.AngularVelocity;
                data.AngularVelocity = (JVector)(w * float.Max(0f, 1f - body.AngularDrag * dt));
            }
            if (acceleration != Vector3.Zero)
            {
                var change = acceleration * dt;
                if (rb.Contacts.Count == 0)
                {
                    body.HeldBack = change * 0.5f;
                    v += change - body.HeldBack;
                }
                else v += change;
            }
            data.Velocity = v;
        }
    }

    /// <summary>Bodies that took part in the step write their poses back to their nodes.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.SteppedActive) continue;
            var rb = body.Rigid!;
            ref var data = ref rb.Data;
            if (!rb.IsActive)
            {
                // Fell asleep in this step: Jitter keeps the velocity it had, gravity's share included.
                // A resting body reads as still, and wakes from rest.
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                body.HeldBack = Vector3.Zero;
            }
            if (body.HeldBack != Vector3.Zero)
            {
                data.Velocity = (JVector)((Vector3)data.Velocity + body.HeldBack);
                body.HeldBack = Vector3.Zero;
            }
            Quaternion orientation = data.Orientation;
            body.Node.Transform.SetPositionAndRotation(body.NodePositionOf(data.Position, orientation), orientation);
        }
        // Versions are taken only once every body is written, so that a parent body writing its pose
        // after a child's does not look like a game write to the child.
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.SteppedActive) continue;
            body.SyncedVersion = body.Node.Transform.Version;
            var colliders = body.Colliders;
            for (var k = 0; k < colliders.Count; k++) colliders[k].SyncedVersion = colliders[k].Node.Transform.Version;
        }
        // Static colliders stay where the step found them: their nodes tell of their own moves.
    }
}
