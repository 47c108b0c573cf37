using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using TractorSiege.Autoplay;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Content;

namespace TractorSiege.Bench;

/// <summary>
/// Plays a real level headless with the autoplay driver and reports what each frame costs: wall
/// time per frame (mean, 50th, 95th and 99th percentile, worst), managed bytes allocated per frame,
/// and the engine's own steady figures split by stage, as one line and as the run report's JSON.
/// Run: <c>dotnet run -c Release --project bench/TractorSiege.Bench -- --frame-cost [BUILD_INDEX] [FRAMES] [--allocations]</c>;
/// with <c>--allocations</c> it also lists the types the runtime's allocation samples caught.
/// </summary>
internal static class FrameCostHarness
{
    public static void Run(int buildIndex, int frames, bool sampleAllocations = false) =>
        Measure(buildIndex, frames, sampleAllocations, options: null, install: null, print: true);

    /// <summary>Plays <paramref name="frames"/> measured frames after a warm-up; prints the figures when asked and returns the steady mean in microseconds.</summary>
    internal static double Measure(int buildIndex, int frames, bool sampleAllocations, EngineOptions? options, Action<GameEngine>? install, bool print)
    {
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        using var host = new HeadlessHost(options ?? new EngineOptions());
        GameContent.Install(host.Engine);
        install?.Invoke(host.Engine);
        host.Engine.InputSources.Add(new AutoplayDriver(global::TractorSiege.Program.AutoplayButtons));
        host.Engine.Begin(buildIndex);
        host.StepFrames(180); // JIT, pools and first shots
        if (host.Engine.Errors.Count > 0)
            throw new InvalidOperationException($"The level at build index {buildIndex} did not play: {string.Join("; ", host.Engine.Errors)}");
        var stages = host.Engine.Stages;
        stages.Reset();
        stages.SkipWarmUp();

        var times = new double[frames];
        sampler?.Start();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gen0Before = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            // The level's own frames only: the next level's load is not a steady frame of this one.
            if (host.Engine.Scenes.ActiveBuildIndex != buildIndex)
            {
                frames = i;
                Array.Resize(ref times, frames);
                break;
            }
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (!print)
        {
            Console.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{host.Engine.Physics.BodyCount,7} {host.Engine.Physics.ColliderCount,9} {host.Engine.Physics.TriggerCount,8}  "));
            return stages.MeanMicroseconds;
        }
        if (frames == 0)
        {
            Console.WriteLine($"Level at build index {buildIndex} ended during the warm-up: no steady frames to measure.");
            return 0;
        }
        Array.Sort(times);
        double At(double q) => times[(int)System.Math.Min(times.Length - 1, q * times.Length)];
        Console.WriteLine($"Level at build index {buildIndex}, {frames} frames after warm-up (scene {host.Engine.Scenes.ActiveBuildIndex} at the end):");
        Console.WriteLine($"  frame time ms: mean {times.Average():0.000}, p50 {At(0.5):0.000}, p95 {At(0.95):0.000}, p99 {At(0.99):0.000}, worst {times[^1]:0.000}");
        Console.WriteLine($"  allocated: {allocated / (double)frames:0.0} bytes per frame ({allocated} in all), gen0 collections {GC.CollectionCount(0) - gen0Before}");
        Console.WriteLine(OneLine(stages));
        Console.WriteLine(Json(stages));
        if (sampler is not null)
        {
            Console.Write("  bytes per steady frame by stage:");
            foreach (var stage in Enum.GetValues<FrameStage>())
                Console.Write(string.Create(CultureInfo.InvariantCulture, $" {RunReport.StageKey(stage)} {stages.StageAllocatedBytes(stage):0.0}"));
            Console.WriteLine();
            Console.WriteLine("  allocation samples (about one per 100 KB), by type:");
            foreach (var (type, count) in sampler.Stop()) Console.WriteLine($"    {count,5} {type}");
        }
        return stages.MeanMicroseconds;
    }

    /// <summary>The steady figures and the stages on one line, in microseconds.</summary>
    internal static string OneLine(FrameStages stages)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture,
            $"  steady: {stages.SteadyFrames} frames, mean {stages.MeanMicroseconds:0.0} µs, p99 {stages.P99Microseconds:0} µs, {stages.AllocatedBytesPerFrame:0.0} B/frame, {stages.RealTimeFactor:0.0}x real time |");
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            if (stage == FrameStage.Draw) continue;
            line.Append(CultureInfo.InvariantCulture, $" {RunReport.StageKey(stage)} {stages.StageMicroseconds(stage):0.0}");
        }
        return line.ToString();
    }

    /// <summary>The same figures as the run report's <c>steady</c> and <c>stages</c> keys.</summary>
    internal static string Json(FrameStages stages) =>
        JsonSerializer.Serialize(new StageFigures(SteadyFrames.Of(stages), RunReport.StagesOf(stages, windowed: false)), ReportJson.Default.StageFigures);
}
