namespace TractorSiege.Engine.Physics;

/// <summary>
/// Sorts distinct 64-bit keys in place without allocating. The library's sort allocates a comparison
/// delegate per call when the code is compiled ahead of time, and the trigger pass sorts every step.
/// </summary>
internal static class KeySort
{
    private const int InsertionLimit = 16;

    /// <summary>Sorts <paramref name="keys"/> ascending (insertion sort for a short run, heap sort otherwise).</summary>
    public static void Sort(Span<long> keys)
    {
        if (keys.Length <= InsertionLimit)
        {
            Insertion(keys);
            return;
        }
        for (var i = keys.Length / 2 - 1; i >= 0; i--) SiftDown(keys, i, keys.Length);
        for (var end = keys.Length - 1; end > 0; end--)
        {
            (keys[0], keys[end]) = (keys[end], keys[0]);
            SiftDown(keys, 0, end);
        }
    }

    private static void Insertion(Span<long> keys)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var j = i - 1;
            for (; j >= 0 && keys[j] > key; j--) keys[j + 1] = keys[j];
            keys[j + 1] = key;
        }
    }

    private static void SiftDown(Span<long> keys, int root, int count)
    {
        var key = keys[root];
        while (true)
        {
            var child = 2 * root + 1;
            if (child >= count) break;
            if (child + 1 < count && keys[child + 1] > keys[child]) child++;
            if (keys[child] <= key) break;
            keys[root] = keys[child];
            root = child;
        }
        keys[root] = key;
    }
}
