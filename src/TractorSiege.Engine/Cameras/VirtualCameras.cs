namespace TractorSiege.Engine.Cameras;

/// <summary>Per-engine list of live virtual cameras, and the choice of the one to show.</summary>
public sealed class VirtualCameras
{
    private readonly List<VirtualCamera> live = new();
    private long sequence;

    public IReadOnlyList<VirtualCamera> Live => live;

    /// <summary>The live camera of highest priority; of equal priorities, the one that went live last.</summary>
    public VirtualCamera? Best
    {
        get
        {
            VirtualCamera? best = null;
            for (var i = 0; i < live.Count; i++)
            {
                var c = live[i];
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.LiveSequence > best.LiveSequence)) best = c;
            }
            return best;
        }
    }

    internal long NextSequence() => ++sequence;

    internal void Add(VirtualCamera camera)
    {
        if (!live.Contains(camera)) live.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => live.Remove(camera);

    internal void UpdateAll(float dt, long frame)
    {
        for (var i = 0; i < live.Count; i++) live[i].UpdateState(dt, frame);
    }
}
