using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Physics;

/// <summary>
/// A collision shape on a node. It moves with the nearest enabled <see cref="Body"/> on its node or
/// above it; with none, it is static and follows its node wherever game code puts it.
/// </summary>
/// <remarks>
/// The collider's layer is its node's <see cref="Node.Layer"/>; a change takes effect before the next
/// physics step. A trigger collider makes no contacts: it reports overlaps through the trigger hooks of
/// both nodes' components instead. The shape is sized by the node's scale when the collider joins the
/// world (or when a size, the centre or the trigger flag changes).
/// </remarks>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private Action<Node>? layerChanged;

    // Where the shape lives: on a body's Jitter body (Host), or on a static Jitter body of its own.
    internal Body? Host;
    internal RigidBody? OwnBody;
    internal RigidBodyShape? Shape;
    internal PhysicsWorld? World;
    /// <summary>The shape last built, kept while out of the world: it is used again when the size and scale still match.</summary>
    internal RigidBodyShape? SpareShape;
    /// <summary>A static collider's own Jitter body, kept without its shape while it is off or on a body.</summary>
    internal RigidBody? ParkedBody;
    internal PhysicsWorld? ParkedIn;

    /// <summary>Fresh on every registration, 0 while out of the world: trigger pairs remember it.</summary>
    internal int Id;
    internal int CachedLayer;
    internal int SyncedVersion;
    internal int StaticIndex = -1;
    internal bool InTriggerList;
    internal bool LayerDirty;
    /// <summary>The physics step for which the collider's pose or shape last changed (trigger pairs are looked for anew then).</summary>
    internal long MovedStep = -1;
    /// <summary>Place in the world's trigger list, while in it.</summary>
    internal int TriggerIndex = -1;
    /// <summary>
    /// A static trigger's neighbours: every collider whose leaf in the tree met the trigger's own leaf box
    /// (<see cref="NearBox"/>) when it was last looked up, and every one that came near since. Valid
    /// while the trigger's leaf keeps that box and its shape is <see cref="NearShape"/>.
    /// </summary>
    internal List<Neighbour>? Near;
    internal RigidBodyShape? NearShape;
    internal TreeBox NearBox;
    internal Vector3 ShapeTranslation;
    internal Quaternion ShapeRotation = Quaternion.Identity;
    internal Vector3 ShapeScale = Vector3.One;

    /// <summary>A trigger reports overlaps and makes no contacts.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's centre in the node's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The node's layer.</summary>
    public int Layer => Node.Layer;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Body? Body => Host;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => Id != 0;

    internal RigidBody? JitterBody => Host is not null ? Host.Rigid : OwnBody;

    /// <summary>0 for a kinematic body, 1 for a dynamic one, 2 for a static collider: the order in which a trigger pair hears.</summary>
    internal int MotionRank => Host is null ? 2 : Host.IsKinematic ? 0 : 1;

    /// <summary>Makes the layer listener ahead of the first enabling (while a level loads), so joining in play builds no delegate.</summary>
    internal void PrepareLayerListener() => layerChanged ??= OnLayerChanged;

    public sealed override void OnEnabled()
    {
        layerChanged ??= OnLayerChanged;
        Node.LayerChanged += layerChanged;
        Engine.Service<PhysicsWorld>().Register(this);
    }

    public sealed override void OnDisabled()
    {
        if (layerChanged is not null) Node.LayerChanged -= layerChanged;
        World?.Unregister(this);
    }

    public sealed override void OnDestroyed()
    {
        SpareShape = null;
        ParkedIn?.Discard(this);
    }

    /// <summary>Builds the unoffset Jitter shape at the given world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Subclasses call this when a size changes so that the world rebuilds the shape.</summary>
    protected void ShapeChanged()
    {
        SpareShape = null;
        World?.Rebuild(this);
    }

    private void OnLayerChanged(Node node) => World?.MarkLayerChanged(this);

    internal static float Largest(Vector3 v) => float.Max(float.Abs(v.X), float.Max(float.Abs(v.Y), float.Abs(v.Z)));
}
