using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Hosting;

/// <summary>Finding and placing nodes in the running engine's world.</summary>
public static class Nodes
{
    /// <summary>Appends the active nodes with <paramref name="tag"/>, in creation order, to <paramref name="results"/>.</summary>
    public static void FindWithTag(string tag, List<Node> results) => EngineCore.Require.Tags.FindActive(tag, results);

    /// <summary>The first active node with <paramref name="tag"/> in creation order, or null.</summary>
    public static Node? FindFirstWithTag(string tag) => EngineCore.Require.Tags.FirstActive(tag);

    /// <summary>Puts a node built outside the world into it (under <paramref name="parent"/>, or as a scene root).</summary>
    public static Node Spawn(Node node, Node? parent = null) => EngineCore.Require.Spawn(node, parent);

    /// <summary>The first component of type <typeparamref name="T"/> on an active node, searching kept nodes then the scene.</summary>
    public static T? FindFirst<T>() where T : class => GameEngine.Require.FindFirst<T>();
}
