using System.Numerics;

namespace TractorSiege.Engine.Core;

/// <summary>A named recipe for a node tree. Every instantiation builds a fresh tree from the factory.</summary>
public sealed class Template
{
    private readonly Func<Node> factory;

    public Template(string name, Func<Node> factory, string? tag = null)
    {
        Name = name;
        this.factory = factory;
        Tag = tag;
    }

    public string Name { get; }

    /// <summary>The tag of the tree's root (pools key on it); null keeps what the factory set.</summary>
    public string? Tag { get; }

    /// <summary>Builds the tree outside the world.</summary>
    public Node Build()
    {
        var node = factory();
        if (Tag is not null) node.Tag = Tag;
        return node;
    }

    /// <summary>Builds the tree and puts it into the world, under <paramref name="parent"/> (keeping its local pose) or as a scene root.</summary>
    public Node Instantiate(Node? parent = null) => EngineCore.Require.Spawn(Build(), parent, keepWorld: false);

    /// <summary>Builds the tree at a world position and rotation and puts it into the world.</summary>
    public Node Instantiate(Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var node = Build();
        var engine = EngineCore.Require;
        if (parent is null)
        {
            node.Transform.Position = position;
            node.Transform.Rotation = rotation;
            return engine.Spawn(node);
        }
        // Place in world space relative to the parent before the tree wakes up.
        node.Transform.Position = Vector3.Transform(position, parent.Transform.WorldToLocal);
        node.Transform.Rotation = Quaternion.Inverse(parent.Transform.Rotation) * rotation;
        return engine.Spawn(node, parent, keepWorld: false);
    }

    public override string ToString() => Name;
}
