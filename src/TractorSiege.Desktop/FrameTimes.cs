namespace TractorSiege.Desktop;

/// <summary>A ring of recent frame times, for frames-per-second figures.</summary>
public sealed class FrameTimes
{
    private readonly float[] times;
    private int next;

    public FrameTimes(int capacity) => times = new float[capacity];

    public int Count { get; private set; }

    public void Add(float seconds)
    {
        times[next] = seconds;
        next = (next + 1) % times.Length;
        if (Count < times.Length) Count++;
    }

    public void Clear() { Count = 0; next = 0; }

    /// <summary>Frames per second over the recorded frames; 0 before any.</summary>
    public double FramesPerSecond
    {
        get
        {
            double sum = 0;
            for (var i = 0; i < Count; i++) sum += times[i];
            return sum > 0 ? Count / sum : 0;
        }
    }
}
