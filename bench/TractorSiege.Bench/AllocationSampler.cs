using System.Diagnostics.Tracing;

namespace TractorSiege.Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) and counts them by
/// type: where the steady frames' bytes come from.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> samples = new();
    private volatile bool listening;

    public void Start() => listening = true;

    /// <summary>Stops counting until the next <see cref="Start"/>, keeping the counts.</summary>
    public void Pause() => listening = false;

    /// <summary>The sampled types, most often first.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Stop()
    {
        listening = false;
        lock (samples) return samples.OrderByDescending(p => p.Value).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = index >= 0 ? e.Payload?[index]?.ToString() ?? "?" : "?";
        lock (samples) samples[name] = samples.GetValueOrDefault(name) + 1;
    }
}
