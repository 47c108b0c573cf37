using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Hosting;

// Finding nodes in this engine's world, for code that holds the engine (a component's Engine, a
// builder given it) rather than reaching for the calling thread's one.
public sealed partial class GameEngine
{
    /// <summary>Appends the active nodes with <paramref name="tag"/>, in creation order, to <paramref name="results"/>.</summary>
    public void FindWithTag(string tag, List<Node> results) => Tags.FindActive(tag, results);

    /// <summary>The first active node with <paramref name="tag"/> in creation order, or null.</summary>
    public Node? FindFirstWithTag(string tag) => Tags.FirstActive(tag);

    /// <summary>The first component of type <typeparamref name="T"/> on an active node, searching kept nodes then the scene.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in keptRoots)
            if (root.GetComponentInChildren<T>() is { } found) return found;
        if (Scenes.Active is { } scene)
            foreach (var root in scene.RootList)
                if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }
}
