using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using TractorSiege.Autoplay;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;

namespace TractorSiege.Bench;

/// <summary>
/// Plays a real level headless with the autoplay driver and reports what each frame costs: wall
/// time per frame (mean, 50th, 95th and 99th percentile, worst), managed bytes allocated per frame,
/// and the engine's own steady figures split by stage, as one line and as the run report's JSON.
/// Run: <c>dotnet run -c Release --project bench/TractorSiege.Bench -- --frame-cost [BUILD_INDEX] [FRAMES] [--allocations] [--passes N]</c>;
/// with <c>--allocations</c> it also lists the types the runtime's allocation samples caught. With
/// <c>--passes N</c> it plays the level N times in one process and prints one JSON line per pass:
/// the first pass is what a player's first minute costs (first-pass and instrumented code), the
/// last ones the warm figure, once the JIT has compiled the frame's code fully.
/// </summary>
/// <remarks>
/// A pass measures the level's own frames: it stops when the level is won or lost, so the end
/// screen's frames and the next scene's load stay out of the figures.
/// </remarks>
internal static class FrameCostHarness
{
    public static void Run(int buildIndex, int frames, bool sampleAllocations = false) =>
        Measure(buildIndex, frames, sampleAllocations, options: null, install: null, print: true);

    /// <summary>Plays the level <paramref name="passes"/> times in this process, one JSON line per pass.</summary>
    /// <remarks>
    /// With <paramref name="sampleAllocations"/>, the allocation samples of the measured frames of
    /// every pass but the first are listed by type on standard error at the end: the warm frames'
    /// bytes are few, so many passes catch more samples.
    /// </remarks>
    public static void RunPasses(int buildIndex, int frames, int passes, bool sampleAllocations = false)
    {
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        for (var pass = 1; pass <= passes; pass++)
        {
            using var host = new HeadlessHost(new EngineOptions());
            var figures = Play(host, buildIndex, frames, pass > 1 ? sampler : null, times: null, install: null, out var played);
            sampler?.Pause();
            if (played == 0) throw new InvalidOperationException($"The level at build index {buildIndex} ended during the warm-up: no steady frames to measure.");
            Console.WriteLine(PassJson(pass, figures));
        }
        if (sampler is null) return;
        Console.Error.WriteLine("allocation samples of the warm passes (about one per 100 KB), by type:");
        foreach (var (type, count) in sampler.Stop()) Console.Error.WriteLine($"  {count,5} {type}");
    }

    /// <summary>One pass's figures: <c>{"pass": k, "frames": …, "meanMicroseconds": …, "p99Microseconds": …, "allocatedBytesPerFrame": …, "stages": {…}, "stageBytes": {…}}</c>.</summary>
    private static string PassJson(int pass, PassFigures figures)
    {
        var stages = figures.Stages;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("pass", pass);
            json.WriteNumber("frames", figures.Frames);
            json.WriteNumber("meanMicroseconds", System.Math.Round(figures.MeanMicroseconds, 2));
            json.WriteNumber("p99Microseconds", System.Math.Round(stages.P99Microseconds, 2));
            json.WriteNumber("allocatedBytesPerFrame", System.Math.Round(figures.AllocatedBytesPerFrame, 2));
            json.WriteStartObject("stages");
            foreach (var (key, value) in RunReport.StagesOf(stages, windowed: false)) json.WriteNumber(key, value);
            json.WriteEndObject();
            // Where the bytes come from: the stages that allocated at all, in bytes per frame.
            json.WriteStartObject("stageBytes");
            foreach (var stage in Enum.GetValues<FrameStage>())
            {
                var bytes = stages.StageAllocatedBytes(stage);
                if (bytes > 0) json.WriteNumber(RunReport.StageKey(stage), System.Math.Round(bytes, 2));
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// A pass's own figures over the level's frames (the engine's stages may also hold the frame
    /// that ended the level).
    /// </summary>
    private readonly record struct PassFigures(FrameStages Stages, int Frames, double MeanMicroseconds, double AllocatedBytesPerFrame);

    /// <summary>
    /// Begins the level in <paramref name="host"/>, plays the warm-up, then up to <paramref name="frames"/>
    /// measured frames, stopping early when the level ends or another scene takes its place.
    /// </summary>
    private static PassFigures Play(HeadlessHost host, int buildIndex, int frames, AllocationSampler? sampler, double[]? times, Action<GameEngine>? install, out int played)
    {
        GameContent.Install(host.Engine);
        install?.Invoke(host.Engine);
        host.Engine.InputSources.Add(new AutoplayDriver(global::TractorSiege.Program.AutoplayButtons));
        host.Engine.Begin(buildIndex);
        host.StepFrames(180); // pools and first shots
        if (host.Engine.Errors.Count > 0)
            throw new InvalidOperationException($"The level at build index {buildIndex} did not play: {string.Join("; ", host.Engine.Errors)}");
        var ended = false;
        Action<bool> onEnd = _ => ended = true;
        var levels = LevelManager.Instance;
        levels?.OnLevelEnd.AddListener(onEnd);
        var stages = host.Engine.Stages;
        stages.Reset();
        stages.SkipWarmUp();
        sampler?.Start();
        played = 0;
        long ticks = 0, bytes = 0;
        while (played < frames && host.Engine.Scenes.ActiveBuildIndex == buildIndex)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var elapsed = Stopwatch.GetTimestamp() - start;
            // The frame that ends the level builds its end screen: not a frame of the level.
            if (ended) break;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            ticks += elapsed;
            if (times is not null) times[played] = Stopwatch.GetElapsedTime(start, start + elapsed).TotalMilliseconds;
            played++;
        }
        levels?.OnLevelEnd.RemoveListener(onEnd);
        return new PassFigures(stages, played, played == 0 ? 0 : Stopwatch.GetElapsedTime(0, ticks).TotalMicroseconds / played, played == 0 ? 0 : bytes / (double)played);
    }

    /// <summary>Plays <paramref name="frames"/> measured frames after a warm-up; prints the figures when asked and returns the steady mean in microseconds.</summary>
    internal static double Measure(int buildIndex, int frames, bool sampleAllocations, EngineOptions? options, Action<GameEngine>? install, bool print)
    {
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        using var host = new HeadlessHost(options ?? new EngineOptions());
        var times = new double[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gen0Before = GC.CollectionCount(0);
        var figures = Play(host, buildIndex, frames, sampler, times, install, out frames);
        var stages = figures.Stages;
        Array.Resize(ref times, frames);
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
        Console.WriteLine($"  allocated: {figures.AllocatedBytesPerFrame:0.0} bytes per frame of the level ({allocated} in all, the harness's warm-up included), gen0 collections {GC.CollectionCount(0) - gen0Before}");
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
