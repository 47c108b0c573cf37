using System.Numerics;

namespace TractorSiege.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform, children and components.
/// </summary>
/// <remarks>
/// A node built with <c>new Node(...)</c> stands outside the world until it is spawned
/// (<see cref="EngineCore.Spawn"/>, a template instantiation) or parented under a node that is in
/// the world; only then do its components' hooks run. Destruction is deferred to the end of the
/// frame, but the node reads as dead (<see cref="IsAlive"/> false) from the moment it is destroyed.
/// </remarks>
public sealed partial class Node
{
    // Shared by every engine: only an ever-rising id taken with Interlocked, so each engine's nodes
    // still number in the order they were made; the value itself means nothing.
    private static long nextSequence;

    internal readonly List<Node> ChildList = new();
    internal readonly List<Component> ComponentList = new();

    /// <summary>Changes whenever a component joins or leaves the node or one of them is destroyed: what is read from its components keeps until then.</summary>
    internal int ComponentsVersion;

    /// <summary>
    /// The <see cref="ComponentsVersion"/> at which the physics world last looked for a component
    /// that hears trigger messages, and whether it found one (most nodes a trigger meets have none).
    /// </summary>
    internal int TriggerHandlersSeen = -1;
    internal bool HasTriggerHandler;

    /// <summary>What the interface's layout found among this node's components, kept by the interface with the <see cref="ComponentsVersion"/> it was read at.</summary>
    internal object? LayoutParts;
    internal bool ActiveFlag = true;
    internal bool ActiveInHierarchyFlag;
    internal bool Destroyed;
    internal bool KeptAcrossLoads;
    internal Scene? OwnerScene;
    private string tag = "Untagged";
    private int layer;

    public Node(string name = "Node")
    {
        Name = name;
        Sequence = Interlocked.Increment(ref nextSequence);
        Transform = new Transform(this);
    }

    public Node(string name, Node? parent) : this(name)
    {
        if (parent is not null) SetParent(parent, keepWorld: false);
    }

    public string Name { get; set; }

    /// <summary>Creation order; lower was built first.</summary>
    public long Sequence { get; }

    public Transform Transform { get; }

    /// <summary>The engine this node lives in; null while it stands outside the world.</summary>
    public EngineCore? Engine { get; internal set; }

    /// <summary>The scene that owns this node (none for nodes kept across loads or outside the world).</summary>
    public Scene? Scene => KeptAcrossLoads ? null : OwnerScene;

    public Node? Parent { get; internal set; }

    public IReadOnlyList<Node> Children => ChildList;

    public IReadOnlyList<Component> Components => ComponentList;

    public bool IsAlive => !Destroyed;

    /// <summary>Whether this node is in a running world.</summary>
    public bool IsInWorld => Engine is not null;

    /// <summary>The node's own active flag.</summary>
    public bool Active
    {
        get => ActiveFlag;
        set
        {
            if (ActiveFlag == value) return;
            ActiveFlag = value;
            if (Engine is { } engine) engine.RefreshActivation(this);
        }
    }

    /// <summary>Active, and so are all its parents, and it is in the world.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "Untagged";
            if (tag == value) return;
            var old = tag;
            tag = value;
            Engine?.Tags.Retag(this, old);
        }
    }

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    /// <summary>The layer index (0 to 31), named by the engine's <see cref="EngineCore.LayerNames"/>.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes; the physics world listens here.</summary>
    internal event Action<Node>? LayerChanged;

    /// <summary>Sets the layer of this node and every node below it.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var child in ChildList) child.SetLayerRecursively(value);
    }

    /// <summary>Re-parents this node; by default its world pose stays where it was.</summary>
    public void SetParent(Node? parent, bool keepWorld = true) => Transform.SetParent(parent?.Transform, keepWorld);

    /// <summary>Marks this node and its children destroyed; the work happens at the end of the frame.</summary>
    public void Destroy()
    {
        if (Destroyed) return;
        if (Engine is { } engine) engine.MarkDestroyed(this);
        else MarkDestroyedDetached();
    }

    private void MarkDestroyedDetached()
    {
        Destroyed = true;
        foreach (var c in ComponentList)
            if (c.State != ComponentState.Destroyed) c.MoveTo(ComponentState.Destroyed);
        foreach (var child in ChildList) child.MarkDestroyedDetached();
    }

    public Node? FindChild(string name)
    {
        foreach (var child in ChildList)
            if (child.Name == name) return child;
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Body/Wheel".</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.FindChild(part);
            if (node is null) return null;
        }
        return node;
    }

    /// <summary>Finds the first descendant (depth first) with the given name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var child in ChildList)
        {
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;

    /// <summary>Convenience: sets the local position and returns the node, for building trees.</summary>
    public Node At(Vector3 localPosition)
    {
        Transform.LocalPosition = localPosition;
        return this;
    }
}
