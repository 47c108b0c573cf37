namespace TractorSiege.Engine.Core;

public sealed partial class Node
{
    private static long nextComponentSequence;

    /// <summary>
    /// Adds a new component of type <typeparamref name="T"/>. On a node that is active in the world
    /// its <see cref="Component.OnCreated"/> and <see cref="Component.OnEnabled"/> run at once.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component (so settings can be filled in first).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Node is not null) throw new InvalidOperationException($"{component.GetType().Name} is already attached to {component.Node.Name}.");
        if (Destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed node {Name}.");
        component.Node = this;
        component.Hooks = component.ScanHooks();
        component.Sequence = Interlocked.Increment(ref nextComponentSequence);
        component.ReadTickPlace();
        ComponentList.Add(component);
        ComponentsVersion++;
        Engine?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && c.State != ComponentState.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && c.State != ComponentState.Destroyed) results.Add(t);
    }

    /// <summary>The first matching component on this node or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchyFlag || Engine is null)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in ChildList)
        {
            if (!includeInactive && !child.ActiveFlag) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every matching component on this node and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveFlag) return;
        GetComponents(results);
        foreach (var child in ChildList) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first matching component on this node or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Removes and destroys one component at the end of the frame.</summary>
    public void DestroyComponent(Component component)
    {
        if (component.Node != this || component.State >= ComponentState.Destroying) return;
        if (Engine is { } engine) engine.MarkComponentDestroyed(component);
        else
        {
            component.MoveTo(ComponentState.Destroyed);
            ComponentList.Remove(component);
            ComponentsVersion++;
        }
    }
}
