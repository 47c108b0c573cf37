using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TractorSiege.Autoplay;
using TractorSiege.Desktop;
using TractorSiege.Desktop.Audio;
using TractorSiege.Desktop.Interface;
using TractorSiege.Desktop.Rendering;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Content;

namespace TractorSiege.Bench;

/// <summary>
/// The window's frame rate against a bare loop drawing the same picture. The game plays a level in
/// the window, uncapped; at the start of each round one frame of its 3D pass is captured (meshes,
/// GPU matrices, colours, the view, light and fog, the shadow and particle quads), and a loop that
/// calls the window library directly replays it: one draw per captured mesh with the same shader,
/// the same quads, the same sky, and the same interface drawn over it. Within a round the two take
/// turns in blocks of <see cref="BlockFrames"/> frames, so a busy machine slows both alike, and the
/// game's clock skips the bare blocks (it would otherwise simulate their time as well as its own).
/// The medians over the rounds of both rates and of their ratio are printed, then the game's stages.
/// Run under a display: <c>dotnet run -c Release --project bench/TractorSiege.Bench -- --window-compare [BUILD_INDEX] [ROUNDS] [FRAMES] [--batched|--plain]</c>
/// (FRAMES of each per round; the game's draws batched or plain; the driver decides without either).
/// </summary>
internal static class WindowCompare
{
    private const int BlockFrames = 10;

    public static void Run(int buildIndex, int rounds, int framesPerRound, bool? batchDraws)
    {
        using var engine = new GameEngine(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, ThreadedLoads = true });
        GameContent.Install(engine);
        engine.InputSources.Add(new AutoplayDriver(global::TractorSiege.Program.AutoplayButtons));
        using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true, PointerFromMouse = false, BatchDraws = batchDraws });
        var ui = new InterfaceLayer();
        host.Layers.Add(ui);
        host.Layers.Add(new AudioOutputLayer());
        host.Open();
        engine.Begin(buildIndex);
        // Past the load and the opening flyover, into play.
        for (var i = 0; i < 900 && engine.Scenes.ActiveBuildIndex != buildIndex; i++) host.RunFrame();
        for (var i = 0; i < 600; i++) host.RunFrame();

        using var replay = new BareReplay();
        var capture = new FrameCapture();
        Action drawInterface = () => ui.Draw(engine);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Level at build index {buildIndex} in a {(host.UseInstancing ? "batched" : "plain")} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window; {framesPerRound} frames of each per round, in turns of {BlockFrames}."));

        engine.Stages.Reset();
        engine.Stages.SkipWarmUp();
        var game = new double[rounds];
        var bare = new double[rounds];
        var ratio = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            host.CaptureNextFrame(capture);
            host.RunFrame();
            host.Present();
            replay.Load(capture);
            replay.Frame(drawInterface); // uploads and first draws outside the timing
            long gameTicks = 0, bareTicks = 0;
            for (var done = 0; done < framesPerRound; done += BlockFrames)
            {
                var block = int.Min(BlockFrames, framesPerRound - done);
                host.SkipTimeAway();
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < block; i++) host.RunFrame();
                host.Present();
                gameTicks += Stopwatch.GetTimestamp() - start;
                start = Stopwatch.GetTimestamp();
                for (var i = 0; i < block; i++) replay.Frame(drawInterface);
                bareTicks += Stopwatch.GetTimestamp() - start;
            }
            game[r] = framesPerRound * (double)Stopwatch.Frequency / gameTicks;
            bare[r] = framesPerRound * (double)Stopwatch.Frequency / bareTicks;
            ratio[r] = game[r] / bare[r];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {r + 1}: game {game[r],6:0.0} fps, bare {bare[r],6:0.0} fps, ratio {ratio[r]:0.00}  (bare: {replay.DrawCalls} draws, {capture.Quads.Count} quads; game: {host.LastDrawCalls} draw calls, {host.LastMergedChunks} of them merged scenery, {host.LastVertices} vertices, {host.LastCulled} culled, scene {engine.Scenes.ActiveBuildIndex})"));
        }
        Array.Sort(game);
        Array.Sort(bare);
        Array.Sort(ratio);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median: game {game[rounds / 2]:0.0} fps, bare {bare[rounds / 2]:0.0} fps, ratio {ratio[rounds / 2]:0.00} (the median of the rounds' ratios; lowest {ratio[0]:0.00}, highest {ratio[^1]:0.00})"));
        var stages = engine.Stages;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game frame {stages.MeanMicroseconds / 1000:0.00} ms on average: drawing {stages.StageMicroseconds(FrameStage.Draw) / 1000:0.00} ms, the rest {(stages.MeanMicroseconds - stages.StageMicroseconds(FrameStage.Draw)) / 1000:0.00} ms; bare frame {1000 / bare[rounds / 2]:0.00} ms (median)"));
        Console.WriteLine(FrameCostHarness.OneLine(stages));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  drawing allocates {stages.StageAllocatedBytes(FrameStage.Draw):0.0} B a frame (the captures included)"));
    }
}
