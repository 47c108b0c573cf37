using TractorSiege.Engine.Time;

namespace TractorSiege.Engine.Core;

/// <summary>
/// Calls methods after a delay or repeatedly, in scaled game time, once a frame after routines.
/// Calls belong to the component that scheduled them and are cancelled when its node becomes
/// inactive or is destroyed. A call never runs in the frame that scheduled it. Does no work while
/// nothing is scheduled.
/// </summary>
internal sealed class Scheduler
{
    private struct Entry
    {
        public Component Owner;
        public Action Action;
        public double Due;
        public float Period; // negative: once
        public bool Cancelled;
        public long MinFrame;
    }

    private readonly Clock clock;
    private readonly List<Entry> entries = new();
    private bool running;

    public Scheduler(Clock clock) => this.clock = clock;

    public void Add(Component owner, Action action, float delay, float period)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!owner.Node.ActiveInHierarchy) return;
        entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            Due = clock.NowPrecise + System.Math.Max(0f, delay),
            Period = period,
            MinFrame = clock.NextFrame,
        });
    }

    public void Cancel(Component owner, Action action)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (var i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && span[i].Action.Equals(action)) span[i].Cancelled = true;
        if (!running) entries.RemoveAll(static e => e.Cancelled);
    }

    public void CancelAll(Component owner)
    {
        if (entries.Count == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        var any = false;
        for (var i = 0; i < span.Length; i++)
            if (span[i].Owner == owner) { span[i].Cancelled = true; any = true; }
        if (any && !running) entries.RemoveAll(static e => e.Cancelled);
    }

    public bool IsPending(Component owner, Action action)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && e.Action.Equals(action)) return true;
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0) return;
        var now = clock.NowPrecise;
        var frame = clock.FrameCount;
        running = true;
        try
        {
            var count = entries.Count;
            for (var i = 0; i < count; i++)
            {
                var e = entries[i];
                if (e.Cancelled || frame < e.MinFrame || now < e.Due - 1e-6) continue;
                if (e.Period >= 0)
                {
                    // At most one call per frame, however small the period.
                    var next = e.Due + e.Period;
                    if (next <= now) next = now + e.Period;
                    var slot = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
                    slot[i].Due = next;
                }
                else
                {
                    var slot = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
                    slot[i].Cancelled = true;
                }
                if (!e.Owner.IsAlive) continue;
                try { e.Action(); }
                catch (Exception ex) { Log.Exception(ex, e.Owner); }
            }
        }
        finally
        {
            running = false;
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
