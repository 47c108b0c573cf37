using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Hosting;

/// <summary>Finding nodes in an engine's world, for code that holds the engine (a component's Engine, a builder given it).</summary>
public static class EngineFinding
{
    extension(EngineCore engine)
    {
        /// <summary>Appends the active nodes with <paramref name="tag"/>, in creation order, to <paramref name="results"/>.</summary>
        public void FindWithTag(string tag, List<Node> results) => engine.Tags.FindActive(tag, results);

        /// <summary>The first active node with <paramref name="tag"/> in creation order, or null.</summary>
        public Node? FindFirstWithTag(string tag) => engine.Tags.FirstActive(tag);

        /// <summary>The first component of type <typeparamref name="T"/> on an active node, searching kept nodes then the scene.</summary>
        public T? FindFirst<T>() where T : class
        {
            foreach (var root in engine.KeptRoots)
                if (root.GetComponentInChildren<T>() is { } found) return found;
            if (engine.Scenes.Active is { } scene)
                foreach (var root in scene.RootList)
                    if (root.GetComponentInChildren<T>() is { } found) return found;
            return null;
        }
    }
}
