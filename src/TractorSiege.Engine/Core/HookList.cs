namespace TractorSiege.Engine.Core;

/// <summary>
/// The components that receive one per-tick hook, kept in tick order: the declared
/// <see cref="Component.TickOrder"/> first, then nodes kept across loads before the scene's, then
/// the order the components were attached in. Changes made while the list is being walked wait until the walk
/// ends, so a component switched on during a frame is ticked from the next walk on.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component?> items = new();
    private readonly List<Component> pendingAdds = new();
    private int walking;
    private bool hasHoles;

    public int Count => items.Count;

    // Order in the top 16 bits (offset so that negative orders sort first), the kept flag below
    // them, and the attach sequence in the remaining 46 bits.
    public static long OrderKey(Component c) =>
        ((long)(ushort)(c.OrderValue + 0x8000) << 47) + (c.Node.KeptAcrossLoads ? 0L : 1L << 46) + c.Sequence;

    public void Add(Component component)
    {
        if (walking > 0) { pendingAdds.Add(component); return; }
        Insert(component);
    }

    public void Remove(Component component)
    {
        var pending = pendingAdds.IndexOf(component);
        if (pending >= 0) { pendingAdds.RemoveAt(pending); return; }
        var index = IndexOf(component);
        if (index < 0) return;
        if (walking > 0) { items[index] = null; hasHoles = true; }
        else items.RemoveAt(index);
    }

    /// <summary>Begins a walk; returns the number of slots to visit.</summary>
    public int BeginWalk()
    {
        walking++;
        return items.Count;
    }

    public Component? this[int index] => items[index];

    public void EndWalk()
    {
        if (--walking > 0) return;
        if (hasHoles)
        {
            items.RemoveAll(static c => c is null);
            hasHoles = false;
        }
        if (pendingAdds.Count > 0)
        {
            foreach (var c in pendingAdds) Insert(c);
            pendingAdds.Clear();
        }
    }

    private void Insert(Component component)
    {
        var key = OrderKey(component);
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (OrderKey(items[mid]!) < key) lo = mid + 1; else hi = mid;
        }
        items.Insert(lo, component);
    }

    private int IndexOf(Component component)
    {
        // Keys can be stale for a node that moved across loads after insertion, so fall back to a scan.
        var key = OrderKey(component);
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var c = items[mid];
            if (c is null) break;
            if (OrderKey(c) < key) lo = mid + 1; else hi = mid;
        }
        if (lo < items.Count && ReferenceEquals(items[lo], component)) return lo;
        for (var i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], component)) return i;
        return -1;
    }
}
