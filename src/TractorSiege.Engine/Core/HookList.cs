namespace TractorSiege.Engine.Core;

/// <summary>
/// The components that receive one per-tick hook, kept in tick order: the declared
/// <see cref="Component.TickOrder"/> first, then nodes kept across loads before the scene's, then
/// the order the components were attached in. Changes made while the list is being walked wait until the walk
/// ends, so a component switched on during a frame is ticked from the next walk on.
/// </summary>
internal sealed class HookList
{
    // A flat array walked as a span: a walk reads the slots in place, and a removal during it leaves
    // a hole there that the end of the walk closes.
    private Component?[] items = new Component?[16];
    private int count;
    private readonly List<Component> pendingAdds = new();
    private int walking;
    private bool hasHoles;

    public int Count => count;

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
        else RemoveAt(index);
    }

    /// <summary>Begins a walk; returns the slots to visit (a slot emptied during the walk reads null).</summary>
    public ReadOnlySpan<Component?> BeginWalk()
    {
        walking++;
        return new ReadOnlySpan<Component?>(items, 0, count);
    }

    public void EndWalk()
    {
        if (--walking > 0) return;
        if (hasHoles)
        {
            var kept = 0;
            for (var i = 0; i < count; i++)
                if (items[i] is { } c) items[kept++] = c;
            Array.Clear(items, kept, count - kept);
            count = kept;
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
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (OrderKey(items[mid]!) < key) lo = mid + 1; else hi = mid;
        }
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        Array.Copy(items, lo, items, lo + 1, count - lo);
        items[lo] = component;
        count++;
    }

    private void RemoveAt(int index)
    {
        count--;
        Array.Copy(items, index + 1, items, index, count - index);
        items[count] = null;
    }

    private int IndexOf(Component component)
    {
        // Keys can be stale for a node that moved across loads after insertion, so fall back to a scan.
        var key = OrderKey(component);
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var c = items[mid];
            if (c is null) break;
            if (OrderKey(c) < key) lo = mid + 1; else hi = mid;
        }
        if (lo < count && ReferenceEquals(items[lo], component)) return lo;
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(items[i], component)) return i;
        return -1;
    }
}
