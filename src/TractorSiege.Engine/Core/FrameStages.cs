using System.Diagnostics;

namespace TractorSiege.Engine.Core;

/// <summary>
/// What frames cost, stage by stage: the engine marks the end of each stage of its frame, the host
/// marks its sound and drawing and ends the frame. Figures cover the steady frames only, those after
/// the first <see cref="WarmUpFrames"/> of each scene, so loads, first shots and the JIT stay out.
/// </summary>
/// <remarks>
/// A mark is a clock read and a read of the thread's allocation count; nothing is allocated after construction. Frame times go into a fixed
/// histogram (one microsecond wide up to 4 ms, 256 µs wide above) for the 99th percentile.
/// </remarks>
public sealed class FrameStages
{
    /// <summary>Frames of each scene left out of the steady figures.</summary>
    public const int WarmUpFrames = 120;

    private const int FineBuckets = 4096;
    private const int CoarseWidth = 256;
    private const int CoarseBuckets = 4096;

    private static readonly int StageCount = Enum.GetValues<FrameStage>().Length;
    private static readonly double MicrosecondsPerTick = 1e6 / Stopwatch.Frequency;

    private readonly long[] frame = new long[StageCount];
    private readonly long[] steady = new long[StageCount];
    private readonly long[] frameBytes = new long[StageCount];
    private readonly long[] steadyBytes = new long[StageCount];
    private long lastAllocated;
    private readonly int[] histogram = new int[FineBuckets + CoarseBuckets];
    private long frameStart;
    private long last;
    private long allocatedAtStart;
    private bool inFrame;
    private bool leaveOut;
    private object? scene;
    private int framesInScene;
    private long steadyTicks;
    private long steadyAllocated;

    /// <summary>Steady frames measured so far.</summary>
    public long SteadyFrames { get; private set; }

    /// <summary>Mean wall time of a steady frame, in microseconds (0 before the first).</summary>
    public double MeanMicroseconds => SteadyFrames == 0 ? 0 : steadyTicks * MicrosecondsPerTick / SteadyFrames;

    /// <summary>The steady frame time that 99 % of steady frames stay within, in microseconds.</summary>
    public double P99Microseconds => Percentile(0.99);

    /// <summary>Managed bytes the thread allocated per steady frame, on average.</summary>
    public double AllocatedBytesPerFrame => SteadyFrames == 0 ? 0 : steadyAllocated / (double)SteadyFrames;

    /// <summary>How many times faster than real time a 60 Hz frame runs (16,667 µs over the mean).</summary>
    public double RealTimeFactor => MeanMicroseconds > 0 ? 1e6 / 60.0 / MeanMicroseconds : 0;

    /// <summary>Mean microseconds per steady frame spent in <paramref name="stage"/>.</summary>
    public double StageMicroseconds(FrameStage stage) =>
        SteadyFrames == 0 ? 0 : steady[(int)stage] * MicrosecondsPerTick / SteadyFrames;

    /// <summary>Mean managed bytes per steady frame allocated in <paramref name="stage"/>: where a frame's allocations come from.</summary>
    public double StageAllocatedBytes(FrameStage stage) =>
        SteadyFrames == 0 ? 0 : steadyBytes[(int)stage] / (double)SteadyFrames;

    /// <summary>Starts a frame, ending one the host left open.</summary>
    public void BeginFrame()
    {
        if (inFrame) EndFrame();
        Array.Clear(frame);
        Array.Clear(frameBytes);
        allocatedAtStart = lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        frameStart = last = Stopwatch.GetTimestamp();
        inFrame = true;
    }

    /// <summary>
    /// Names the scene in place once the frame's loads are done: a frame that put a new scene in
    /// place is the first of that scene's warm-up.
    /// </summary>
    public void InScene(object? activeScene)
    {
        if (ReferenceEquals(activeScene, scene)) return;
        scene = activeScene;
        framesInScene = 0;
    }

    /// <summary>
    /// Keeps the current frame out of the steady figures: it did a scene load's own work (an
    /// unthreaded load prepares its scene inside one frame of the old scene, which would otherwise
    /// count as steady play).
    /// </summary>
    public void LeaveOutFrame() => leaveOut = inFrame;

    /// <summary>Charges the time since the last mark to <paramref name="stage"/>.</summary>
    public void Mark(FrameStage stage)
    {
        if (!inFrame) return;
        var now = Stopwatch.GetTimestamp();
        frame[(int)stage] += now - last;
        last = now;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        frameBytes[(int)stage] += allocated - lastAllocated;
        lastAllocated = allocated;
    }

    /// <summary>Ends the frame; a steady one joins the figures. Does nothing outside a frame.</summary>
    public void EndFrame()
    {
        if (!inFrame) return;
        inFrame = false;
        var ticks = Stopwatch.GetTimestamp() - frameStart;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        var leftOut = leaveOut;
        leaveOut = false;
        if (framesInScene++ < WarmUpFrames || leftOut) return;
        SteadyFrames++;
        steadyTicks += ticks;
        steadyAllocated += allocated;
        for (var i = 0; i < frame.Length; i++)
        {
            steady[i] += frame[i];
            steadyBytes[i] += frameBytes[i];
        }
        histogram[Bucket(ticks * MicrosecondsPerTick)]++;
    }

    /// <summary>Forgets every figure (the benchmark measures after its own warm-up).</summary>
    public void Reset()
    {
        Array.Clear(steady);
        Array.Clear(steadyBytes);
        Array.Clear(histogram);
        SteadyFrames = 0;
        steadyTicks = 0;
        steadyAllocated = 0;
    }

    /// <summary>Counts the current scene as warmed up, so the next frames are steady ones.</summary>
    public void SkipWarmUp() => framesInScene = int.Max(framesInScene, WarmUpFrames);

    private static int Bucket(double microseconds)
    {
        if (microseconds < FineBuckets) return (int)microseconds;
        var coarse = (long)((microseconds - FineBuckets) / CoarseWidth);
        return FineBuckets + (int)long.Min(coarse, CoarseBuckets - 1);
    }

    private double Percentile(double q)
    {
        if (SteadyFrames == 0) return 0;
        var rank = (long)double.Ceiling(q * SteadyFrames);
        long seen = 0;
        for (var i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen < rank) continue;
            // The bucket's upper edge: the frames counted here took at most this long.
            return i < FineBuckets ? i + 1 : FineBuckets + (i - FineBuckets + 1) * (double)CoarseWidth;
        }
        return FineBuckets + CoarseBuckets * (double)CoarseWidth;
    }
}
