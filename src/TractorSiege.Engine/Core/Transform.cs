using System.Numerics;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="Node"/>, local to its parent, with the world pose
/// derived on demand and cached until something above or here changes.
/// </summary>
/// <remarks>
/// Y is up, +Z forward, +X right. Rotations compose as <c>parentWorld * local</c>: the local
/// rotation applies first. <see cref="Version"/> rises whenever the world pose may have changed,
/// which is how bodies notice that game code moved a node.
/// </remarks>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool worldDirty = true;
    // The world matrix is put together only when read: most moved nodes are read for their world
    // position and rotation alone (a body's pose, a bone trigger's), which need their parents' matrices
    // but not their own. Composed later from the same inputs, it comes out the same.
    private bool matrixDirty = true;
    // Dirty, its version unread since it was last invalidated, and the same for every node below it:
    // invalidating it again changes nothing anyone could see, so the walk down stops here. An
    // animated skeleton moves bone after bone under the same root each frame.
    private bool quiet;
    private int version;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    internal Transform(Node node) => Node = node;

    public Node Node { get; }

    public Transform? Parent => Node.Parent?.Transform;

    /// <summary>Rises each time the world pose of this transform may have changed.</summary>
    public int Version
    {
        get
        {
            if (quiet) Unquiet();
            return version;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Invalidate(); }
    }

    /// <summary>Local Euler angles in degrees (x pitch, y yaw, z roll), each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (Parent is { } parent)
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
                localPosition = Vector3.Transform(value, inverse);
            }
            else localPosition = value;
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            value = Quaternion.Normalize(value);
            localRotation = Parent is { } parent ? Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value) : value;
            Invalidate();
        }
    }

    /// <summary>World Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = localScale;
            for (var p = Parent; p is not null; p = p.Parent) scale *= p.localScale;
            return scale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            if (matrixDirty) ComposeMatrix();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Axes.Forward, Rotation);
        set => Rotation = Rotations.LookRotation(value, Axes.Up);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    /// <summary>Both world values at once: the node and everything below it are marked moved once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (Parent is { } parent)
        {
            Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
            localPosition = Vector3.Transform(position, inverse);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        else
        {
            localPosition = position;
            localRotation = rotation;
        }
        Invalidate();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    /// <summary>Sets the local pose with a rotation the caller has already normalised (it is kept bit for bit).</summary>
    internal void SetNormalizedLocalPose(Vector3 position, Quaternion normalizedRotation)
    {
        localPosition = position;
        localRotation = normalizedRotation;
        Invalidate();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler angles in degrees, about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.FromEuler(eulerDegrees);

    /// <summary>Rotates by Euler angles in degrees about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Rotations.FromEuler(eulerDegrees) * Rotation;

    /// <summary>Turns so that +Z faces <paramref name="target"/>, with +Y as near <paramref name="up"/> as possible.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(direction, up ?? Axes.Up);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    /// <summary>
    /// Re-parents the node. With <paramref name="keepWorld"/> the world pose stays as it was; otherwise
    /// the local pose is kept and the node moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        var node = Node;
        var newParent = parent?.Node;
        if (newParent == node.Parent) return;
        for (var p = newParent; p is not null; p = p.Parent)
            if (p == node) throw new InvalidOperationException($"Cannot parent {node.Name} under its own descendant {newParent!.Name}.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var engine = node.Engine ?? newParent?.Engine;
        engine?.BeforeReparent(node, newParent);
        node.Parent?.ChildList.Remove(node);
        node.Parent = newParent;
        newParent?.ChildList.Add(node);

        if (keepWorld)
        {
            if (parent is not null)
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
                localPosition = Vector3.Transform(worldPos, inverse);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                localScale = new Vector3(Divide(worldScale.X, ps.X), Divide(worldScale.Y, ps.Y), Divide(worldScale.Z, ps.Z));
            }
            else
            {
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
        }
        Invalidate();
        engine?.AfterReparent(node);
    }

    private static float Divide(float a, float b) => float.Abs(b) < 1e-12f ? a : a / b;

    private void Invalidate()
    {
        if (quiet) return;
        worldDirty = true;
        version++;
        var children = Node.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.Invalidate();
        quiet = true;
    }

    /// <summary>Someone saw the version: this node and every node above it must count their next change.</summary>
    private void Unquiet()
    {
        for (var t = this; t is not null && t.quiet; t = t.Parent) t.quiet = false;
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // A clean node is never quiet; its parent, refreshed first below, is not either.
        quiet = false;
        if (Parent is { } parent)
        {
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            worldPosition = Vector3.Transform(localPosition, parent.LocalToWorld);
        }
        else
        {
            worldRotation = localRotation;
            worldPosition = localPosition;
        }
        matrixDirty = true;
        worldDirty = false;
    }

    // Only after Refresh: the parent's matrix read here is the one the world position was made from.
    private void ComposeMatrix()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        localToWorld = Parent is { } parent ? local * parent.LocalToWorld : local;
        matrixDirty = false;
    }
}
