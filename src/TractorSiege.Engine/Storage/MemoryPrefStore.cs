namespace TractorSiege.Engine.Storage;

/// <summary>A store that lives in memory only (tests, and a game whose data folder cannot be written).</summary>
public sealed class MemoryPrefStore : PrefStore
{
    public MemoryPrefStore(IEnumerable<KeyValuePair<string, int>>? initial = null)
    {
        if (initial is not null) Fill(initial);
    }

    /// <summary>How many times the store was written.</summary>
    public int SaveCount { get; private set; }

    protected override bool Write(IReadOnlyDictionary<string, int> snapshot)
    {
        SaveCount++;
        return true;
    }
}
