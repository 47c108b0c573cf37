namespace TractorSiege.Engine.Storage;

/// <summary>
/// Integer preferences by key. Changes are kept in memory and written by <see cref="Save"/>, on
/// pause and quit, and within <see cref="AutosaveDelay"/> seconds of a change.
/// </summary>
public abstract class PrefStore
{
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private double? dirtySince;

    /// <summary>Seconds after a change within which the store is written.</summary>
    public const double AutosaveDelay = 2.0;

    public bool IsDirty => dirtySince.HasValue;

    public IReadOnlyDictionary<string, int> Values => values;

    public IEnumerable<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        MarkDirty();
    }

    /// <summary>
    /// Gives <paramref name="key"/> <paramref name="value"/> when the store has no value for it,
    /// without counting that as a change: for a value the game puts in on every start (what an absent
    /// key means, spelled out for readers that would read its absence otherwise). It is written with
    /// the next change that is saved, and until then put in again by the next start, so a run that
    /// changes nothing writes nothing.
    /// </summary>
    public void SetDefault(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.TryAdd(key, value);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        MarkDirty();
    }

    /// <summary>Writes the store now if anything changed since the last write.</summary>
    public void Save()
    {
        if (!IsDirty) return;
        if (Write(values)) dirtySince = null;
        else dirtySince = double.NegativeInfinity; // try again on the next change or save, not every frame
    }

    /// <summary>Called once a frame with the real clock; writes once a change is old enough.</summary>
    internal void SaveIfDue(double realTime)
    {
        if (dirtySince is not { } since) return;
        if (double.IsNegativeInfinity(since)) return;
        if (double.IsNaN(pendingStamp)) { pendingStamp = realTime; return; }
        if (realTime - pendingStamp >= AutosaveDelay - 0.05) Save();
    }

    private double pendingStamp = double.NaN;

    private void MarkDirty()
    {
        dirtySince = 0;
        pendingStamp = double.NaN;
        OnChanged();
    }

    /// <summary>Replaces the contents without marking them changed (loading).</summary>
    protected void Fill(IEnumerable<KeyValuePair<string, int>> entries)
    {
        values.Clear();
        foreach (var (k, v) in entries) values[k] = v;
        dirtySince = null;
    }

    protected virtual void OnChanged() { }

    /// <summary>Writes the values; false when that failed (already logged).</summary>
    protected abstract bool Write(IReadOnlyDictionary<string, int> snapshot);
}
