/*
 * Files nodes under their tag in lists sorted by Sequence. Inactive nodes stay listed, and lookups
 * skip them and destroyed ones as they walk the list.
 */
namespace TractorSiege.Engine.Core;

/// <summary>Nodes in the world by tag, each list in creation order.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<Node>> byTag = new(StringComparer.Ordinal);

    public void Add(Node node) => Insert(node.Tag, node);

    public void Remove(Node node)
    {
        if (byTag.TryGetValue(node.Tag, out var list)) list.Remove(node);
    }

    /// <summary>
    /// Expects node.Tag to hold the new tag already; oldTag is then what still leads to the list
    /// the node must leave.
    /// </summary>
    public void Retag(Node node, string oldTag)
    {
        if (node.Engine is null || node.Destroyed) return;
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(node);
        Insert(node.Tag, node);
    }

    private void Insert(string tag, Node node)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<Node>();
        // Binary search, because a retagged node can be older than those listed: inserting 7 into
        // 2, 5, 9 moves lo to 2, then hi to 2, so it lands before 9.
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].Sequence < node.Sequence) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, node);
    }

    public void FindActive(string tag, List<Node> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var node in list)
            if (node.ActiveInHierarchyFlag && !node.Destroyed) results.Add(node);
    }

    public Node? FirstActive(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var node in list)
            if (node.ActiveInHierarchyFlag && !node.Destroyed) return node;
        return null;
    }
}
