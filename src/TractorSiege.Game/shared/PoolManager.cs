using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Shared;

/// <summary>
/// Ready-made copies of frequently spawned objects, grouped by the tag of their template. A copy
/// is free while it is inactive; its user returns it by deactivating it.
/// </summary>
/// <remarks>
/// Lifecycle: when it first becomes active the pool makes <see cref="ObjectPoolItem.amountToPool"/>
/// copies of each item, as inactive children of its own node. When every copy of a tag is in use,
/// an item that allows growth adds one more copy, also under its own node, so the scene never
/// takes it. When a scene is loaded, before any of its components start, every copy is taken
/// back: switched off, put back under the pool at its origin, and the copies grown past the
/// starting amounts are destroyed. A shot still in flight as its level ends must never stay live
/// in the next one. A copy destroyed by something else is dropped from the list. Main thread only; requests scan linearly and allocate nothing on a hit.
/// </remarks>
public sealed class PoolManager : Component
{
    private static readonly PerEngine<PoolManager> current = new();

    /// <summary>The live pool, or null. A newer pool takes the field over.</summary>
    public static PoolManager? instance => Live(current.Value) ? current.Value : null;

    /// <summary>The pooled templates, in the designer's order.</summary>
    public List<ObjectPoolItem> itemsToPool = new();

    /// <summary>Every copy the pool has made, in creation order.</summary>
    public List<Node> pooledObjects = new();

    // The tag of each item's template, found once at fill time (a template may leave its tag to its factory).
    private string?[] itemTags = [];
    private readonly HashSet<string> exhaustedTagsWarned = new(StringComparer.Ordinal);

    private Action<Scene>? reclaimOnLoad;

    public override void OnCreated() => current.Value = this;

    public override void OnDestroyed()
    {
        if (reclaimOnLoad is not null) Engine.Scenes.SceneLoaded -= reclaimOnLoad;
    }

    /// <summary>Every copy currently handed out (active).</summary>
    public int ActiveCount()
    {
        var count = 0;
        foreach (var copy in pooledObjects)
            if (copy.IsAlive && copy.Active) count++;
        return count;
    }

    /// <summary>
    /// Takes every copy back: switched off, under the pool's node, at its origin. Copies grown past
    /// an item's <see cref="ObjectPoolItem.amountToPool"/> during a busy level are destroyed, so
    /// every level starts with the same pool and a rare peak never stays in memory for good; dead
    /// copies leave the list.
    /// </summary>
    public void ReclaimAll()
    {
        quota.Clear();
        for (var i = 0; i < itemsToPool.Count; i++)
        {
            if (itemsToPool[i].objectToPool is null || TagOf(i) is not { } tag) continue;
            quota[tag] = quota.GetValueOrDefault(tag) + itemsToPool[i].amountToPool;
        }
        var kept = 0;
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var copy = pooledObjects[i];
            if (!copy.IsAlive) continue;
            var left = quota.GetValueOrDefault(copy.Tag);
            if (left <= 0)
            {
                copy.Destroy();
                continue;
            }
            quota[copy.Tag] = left - 1;
            copy.Active = false;
            copy.SetParent(Node, keepWorld: false);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalRotation = Quaternion.Identity;
            pooledObjects[kept++] = copy;
        }
        pooledObjects.RemoveRange(kept, pooledObjects.Count - kept);
    }

    private readonly Dictionary<string, int> quota = new(StringComparer.Ordinal);

    public override void OnStart()
    {
        reclaimOnLoad ??= _ => ReclaimAll();
        Engine.Scenes.SceneLoaded -= reclaimOnLoad;
        Engine.Scenes.SceneLoaded += reclaimOnLoad;
        pooledObjects = new List<Node>();
        itemTags = new string?[itemsToPool.Count];
        for (var i = 0; i < itemsToPool.Count; i++)
        {
            var item = itemsToPool[i];
            if (item.objectToPool is null) continue;
            itemTags[i] = item.objectToPool.Tag;
            for (var k = 0; k < item.amountToPool; k++)
            {
                var copy = MakeCopy(item.objectToPool, Node);
                itemTags[i] ??= copy.Tag;
            }
            itemTags[i] ??= TagOfFactory(item.objectToPool);
        }
    }

    /// <summary>
    /// Takes a free copy for <paramref name="tag"/>, places it at <paramref name="position"/> and
    /// <paramref name="rotation"/> (world), switches it on and returns it. Null when none is free
    /// and the pool may not grow; callers then skip what they would have done with it.
    /// </summary>
    public Node? Instantiate(string tag, Vector3 position, Quaternion rotation)
    {
        var copy = GetPooledObject(tag);
        if (copy is null)
        {
            WarnExhausted(tag);
            return null;
        }
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.Active = true;
        return copy;
    }

    /// <summary>Takes a free copy for <paramref name="tag"/> and switches it on where it is; null when none is free.</summary>
    public Node? Instantiate(string tag)
    {
        var copy = GetPooledObject(tag);
        if (copy is null)
        {
            WarnExhausted(tag);
            return null;
        }
        copy.Active = true;
        return copy;
    }

    /// <summary>
    /// Finds a free copy for <paramref name="tag"/> (exact, case-sensitive), or makes one when an item
    /// of that tag allows growth; the copy is returned inactive. Null when there is none.
    /// </summary>
    public Node? GetPooledObject(string tag)
    {
        var copies = pooledObjects;
        for (var i = 0; i < copies.Count; i++)
        {
            var copy = copies[i];
            if (copy.IsAlive && !copy.ActiveInHierarchy && string.Equals(copy.Tag, tag, StringComparison.Ordinal)) return copy;
        }
        for (var i = 0; i < itemsToPool.Count; i++)
        {
            var item = itemsToPool[i];
            if (item.objectToPool is null || !item.shouldExpand) continue;
            if (!string.Equals(TagOf(i), tag, StringComparison.Ordinal)) continue;
            return MakeCopy(item.objectToPool, Node);
        }
        return null;
    }

    private Node MakeCopy(Template template, Node? parent)
    {
        // Built switched off, so the copy's components first wake when it is handed out.
        var copy = template.Build();
        copy.Active = false;
        Engine.Spawn(copy, parent);
        pooledObjects.Add(copy);
        return copy;
    }

    private string? TagOf(int item)
    {
        if (item < itemTags.Length) return itemTags[item] ??= TagOfFactory(itemsToPool[item].objectToPool!);
        // Items added after the pool started.
        return itemsToPool[item].objectToPool!.Tag ?? TagOfFactory(itemsToPool[item].objectToPool!);
    }

    private static string TagOfFactory(Template template)
    {
        var probe = template.Build();
        var tag = probe.Tag;
        probe.Destroy();
        return tag;
    }

    private void WarnExhausted(string tag)
    {
        if (exhaustedTagsWarned.Add(tag))
            Log.Warning($"The pool has no free copy tagged '{tag}' and may not grow it; the request was skipped.");
    }
}
