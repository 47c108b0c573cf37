using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Physics;

/// <summary>
/// A rigid body on a node. Colliders on its node and on child nodes without a body of their own move
/// with it. The body's position is its node's position and it turns about that point.
/// </summary>
/// <remarks>
/// Lifecycle: the body joins the physics world when it is enabled on an active node and leaves it when
/// disabled, deactivated or destroyed. Before each physics step a node moved by game code carries its
/// body along (a teleport; velocity is kept); after the step the body's pose is written back to the node.
/// Forces added in <see cref="Component.OnPhysicsStep"/> change the velocity within that same step.
/// </remarks>
public sealed class Body : Component
{
    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool isKinematic;
    private bool lockRotation;
    private float friction = 0.2f;
    private float restitution;
    private Vector3 centerOfMass;

    internal RigidBody? Rigid;
    internal PhysicsWorld? World;
    /// <summary>The Jitter body kept, without shapes and static, while the component is disabled: enabling it again (a pooled object's reuse) takes it back.</summary>
    internal RigidBody? Parked;
    internal PhysicsWorld? ParkedIn;
    /// <summary>Taken back from the parked state since the last step: Jitter wakes it only as the step begins, so it counts as awake until then.</summary>
    internal bool Rejoined;
    internal int SyncedVersion;
    internal readonly List<Collider> Colliders = new();
    /// <summary>Room for the Jitter body's shapes and its contact and neighbour sets, made while the level loads for a body that joins the world only later (a ragdoll's).</summary>
    internal HashSet<Arbiter>? SpareContacts;
    internal List<RigidBody>? SpareConnections;
    internal List<RigidBodyShape>? SpareShapes;

    /// <summary>Acceleration gathered from forces since the last step, spent by the next one.</summary>
    internal Vector3 PendingAcceleration;

    /// <summary>The half of this step's velocity change held back until after the step (free flight only).</summary>
    internal Vector3 HeldBack;

    internal bool SteppedActive;
    internal int Stamp;

    /// <summary>Mass in kilograms (default 1), whatever the colliders' sizes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive.");
            if (mass == value) return;
            mass = value;
            World?.UpdateMass(this);
        }
    }

    /// <summary>Linear velocity in metres per second. Setting it is exact: the next step moves the body by it.</summary>
    public Vector3 Velocity
    {
        get => Rigid is { } rb ? rb.Velocity : velocity;
        set
        {
            velocity = value;
            if (Rigid is { } rb) rb.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid is { } rb ? rb.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Rigid is { } rb) rb.AngularVelocity = value;
        }
    }

    /// <summary>A kinematic body ignores forces and gravity and pushes dynamic bodies as if it had infinite mass.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            World?.UpdateMotion(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body (default true).</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Linear drag per second (default 0): each step multiplies the velocity by 1 − drag × step.</summary>
    public float LinearDrag { get; set; }

    /// <summary>Angular drag per second (default 0), applied like <see cref="LinearDrag"/>.</summary>
    public float AngularDrag { get; set; }

    /// <summary>Stops the body from turning; it still moves freely.</summary>
    public bool LockRotation
    {
        get => lockRotation;
        set
        {
            if (lockRotation == value) return;
            lockRotation = value;
            if (Rigid is { } rb) rb.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Friction coefficient of the body's contacts (default 0.2).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            if (Rigid is { } rb) rb.Friction = value;
        }
    }

    /// <summary>Bounciness of the body's contacts, 0 to 1 (default 0).</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = value;
            if (Rigid is { } rb) rb.Restitution = value;
        }
    }

    /// <summary>The body's position, which is its node's position.</summary>
    public Vector3 Position => Node.Transform.Position;

    /// <summary>
    /// Where the mass is centred, in metres along the node's axes from the node (default: at the node).
    /// The body turns about this point; its colliders stay where they are on the node.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (centerOfMass == value) return;
            centerOfMass = value;
            World?.UpdateCenterOfMass(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Rigid is { } rb ? rb.Position : MassCentreOf(Node.Transform.Position, Node.Transform.Rotation);

    /// <summary>True while the body is in the world and resting asleep.</summary>
    public bool IsAsleep => Rigid is { IsActive: false } && !Rejoined;

    /// <summary>Wakes a sleeping body.</summary>
    public void Wake() => Rigid?.SetActivationState(true);

    /// <summary>
    /// Adds a force (over the coming step), an impulse, an acceleration (over the coming step) or a
    /// velocity change. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 value, ForceKind kind = ForceKind.Force)
    {
        if (isKinematic || !IsFinite(value)) return;
        switch (kind)
        {
            case ForceKind.Force: PendingAcceleration += value / mass; break;
            case ForceKind.Acceleration: PendingAcceleration += value; break;
            case ForceKind.Impulse: Velocity += value / mass; break;
            case ForceKind.VelocityChange: Velocity += value; break;
        }
    }

    /// <summary>
    /// An explosion's impulse: away from <paramref name="centre"/> (moved down by
    /// <paramref name="upwardsModifier"/> for the direction only, so that bodies are thrown upwards),
    /// with magnitude <paramref name="force"/> × (1 − distance / <paramref name="radius"/>), nothing at or
    /// beyond the radius.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f)
    {
        if (isKinematic || !(radius > 0f)) return;
        var position = WorldCenterOfMass;
        var distance = Vector3.Distance(position, centre);
        if (!(distance < radius)) return;
        var from = centre - new Vector3(0f, upwardsModifier, 0f);
        var away = position - from;
        var length = away.Length();
        var direction = length > 1e-6f ? away / length : Axes.Up;
        AddForce(direction * (force * (1f - distance / radius)), ForceKind.Impulse);
    }

    public override void OnEnabled() => Engine.Service<PhysicsWorld>().Register(this);

    public override void OnDisabled() => World?.Unregister(this);

    public override void OnDestroyed() => ParkedIn?.Discard(this);

    /// <summary>Called by the world when the Jitter body is created: copies the settings made before.</summary>
    internal void Configure(RigidBody rb)
    {
        rb.Damping = (0f, 0f);
        rb.AffectedByGravity = false;
        rb.Friction = friction;
        rb.Restitution = restitution;
        rb.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.AllowedMotion = lockRotation ? MotionAxes.Linear : MotionAxes.All;
        rb.Velocity = (JVector)velocity;
        rb.AngularVelocity = (JVector)angularVelocity;
    }

    /// <summary>Called by the world before the Jitter body goes: keeps the motion for a later return.</summary>
    internal void Release(RigidBody rb)
    {
        velocity = rb.Velocity;
        angularVelocity = rb.AngularVelocity;
        PendingAcceleration = Vector3.Zero;
        HeldBack = Vector3.Zero;
    }

    /// <summary>The world centre of mass for a node pose.</summary>
    internal Vector3 MassCentreOf(Vector3 nodePosition, Quaternion nodeRotation) =>
        centerOfMass == Vector3.Zero ? nodePosition : nodePosition + Vector3.Transform(centerOfMass, nodeRotation);

    /// <summary>The node position for a pose of the centre of mass.</summary>
    internal Vector3 NodePositionOf(Vector3 massCentre, Quaternion rotation) =>
        centerOfMass == Vector3.Zero ? massCentre : massCentre - Vector3.Transform(centerOfMass, rotation);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
