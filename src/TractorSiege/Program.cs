using System.Diagnostics;
using TractorSiege.Autoplay;
using TractorSiege.Balance;
using TractorSiege.Desktop;
using TractorSiege.Desktop.Audio;
using TractorSiege.Desktop.Interface;
using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Content;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Flow;

namespace TractorSiege;

internal static class Program
{
    /// <summary>The end screens' buttons the autoplay driver presses, by part of their node names.</summary>
    internal static readonly string[] AutoplayButtons = ["NextLevel", "PlayAgain", "BackToLevel"];

    /// <summary>The per-user data folder's name on Linux, and on Windows and macOS.</summary>
    internal const string DataFolderName = "tractor-siege", TitledDataFolderName = "TractorSiege";

    internal static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"tractor-siege: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.CheckLevels is { } folder) return CheckLevels(folder);
        if (options.Balance) return BalanceTool.Run(options);

        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"tractor-siege: the game stopped on an unexpected error: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e.StackTrace);
            return 1;
        }
    }

    /// <summary>Checks one level file before playing it; prints its problems and answers false when it is wrong.</summary>
    private static bool CheckLevelFile(string file)
    {
        try
        {
            LevelReader.ReadFile(file);
            return true;
        }
        catch (LevelFileException e)
        {
            foreach (var error in e.Errors) Console.Error.WriteLine(error);
            return false;
        }
    }

    /// <summary>Prints every problem of the level files in <paramref name="folder"/>; 1 when any file is wrong.</summary>
    private static int CheckLevels(string folder)
    {
        if (folder.Length == 0) folder = LevelFiles.ShippedFolder;
        var (files, errors) = LevelFiles.Check(folder);
        foreach (var error in errors) Console.Error.WriteLine(error);
        Console.WriteLine(errors.Count == 0
            ? $"{files} level files checked; no problems."
            : $"{files} level files checked; {errors.Count} problems.");
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays the run <paramref name="args"/> ask for on the calling thread, as <see cref="Main"/>
    /// would, beside other such runs on other threads: the lines this thread logs go to
    /// <paramref name="log"/> (not the console) and other threads' lines stay out of this run's log
    /// file. A bad command line throws <see cref="CommandLineException"/>.
    /// </summary>
    internal static int PlayOnThisThread(string[] args, ILogSink log) => Run(CommandLine.Parse(args), new ThreadLogSink(log));

    private static int Run(CommandLine options, ThreadLogSink? embedded = null)
    {
        // The window library ends the process when it cannot reach a display; say why and stop first.
        if (!options.Headless && !DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return 1;
        }
        ILogSink console = embedded ?? (ILogSink)new ConsoleLogSink(LogLevel.Info);
        Log.AddSink(console);
        FileLogSink? fileLog = null;
        ILogSink? fileLogSink = null;
        try
        {
            var dataDir = Path.GetFullPath(options.DataDir ?? DataDirectory.Default(DataFolderName, TitledDataFolderName));
            if (options.LevelFile is { } levelFile && !CheckLevelFile(levelFile)) return 1;
            PrefStore prefs;
            var dataDirUsable = DataDirectory.Prepare(dataDir);
            if (options.LevelFile is not null)
            {
                // A designer's trial run: progress as if the tutorial were done, kept in memory only.
                prefs = new MemoryPrefStore([new(PlayerPrefKeys.FinishedTutorialLevel, 1), new(PlayerPrefKeys.LevelIndex, GameScenes.FirstLevelIndex)]);
            }
            else if (dataDirUsable)
            {
                fileLog = new FileLogSink(Path.Combine(dataDir, "log.txt"));
                fileLogSink = embedded is null ? fileLog : new ThreadLogSink(fileLog);
                Log.AddSink(fileLogSink);
                prefs = new FilePrefStore(dataDir);
            }
            else prefs = new MemoryPrefStore();

            var engineOptions = new EngineOptions
            {
                Seed = options.Seed,
                Prefs = prefs,
                DataDirectory = dataDir,
                ThreadedLoads = !options.Headless,
                Headless = options.Headless,
                ScreenWidth = options.Window.Width,
                ScreenHeight = options.Window.Height,
            };

            var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var wall = Stopwatch.StartNew();

            using var engine = new GameEngine(engineOptions);
            GameContent.Install(engine);
            if (options.LevelFile is { } file) engine.Scenes.List.Set(GameScenes.FirstLevelIndex, LevelPlacers.Regular(Path.GetFullPath(file)));
            if (!options.NoAnalytics && dataDirUsable)
                engine.Service<AnalyticsClients>().UseEventLog(Path.Combine(dataDir, "analytics.jsonl"));
            if (options.SafeArea is { } insets) engine.Screen.Insets = insets;
            using var recording = OpenRecording(engine, options.AudioOut);
            if (options.AudioOut is not null && recording is null) return 1;
            var recorder = new LevelRecorder(engine);
            var limits = new RunLimits(options, recorder);
            if (options.Autoplay)
                engine.InputSources.Add(new AutoplayDriver(AutoplayButtons) { Skill = new DriverSkill(options.AutoplaySkill, options.Seed), Shop = options.AutoplayShop ? new ShopPolicy() : null });
            if (options.Headless)
            {
                if (options.Screenshot is not null) Log.Warning("--screenshot needs the window; nothing is saved with --headless.");
                var host = new HeadlessHost(engine);
                engine.Begin(options.Level ?? 0);
                recorder.Attach();
                while (!limits.ShouldStop(engine)) host.Step();
            }
            else
            {
                using var host = new DesktopHost(engine, new DesktopOptions
                {
                    Width = options.Window.Width,
                    Height = options.Window.Height,
                    ScreenshotFolder = dataDir,
                    // The autoplay driver holds the pointer; the real mouse must not move it.
                    PointerFromMouse = !options.Autoplay,
                });
                host.Layers.Add(new InterfaceLayer());
                host.Layers.Add(new AudioOutputLayer());
                try { host.Open(); }
                catch (InvalidOperationException e)
                {
                    Console.Error.WriteLine(e.Message);
                    return 1;
                }
                engine.Begin(options.Level ?? 0);
                recorder.Attach();
                host.Run(limits.ShouldStop, options.Screenshot);
            }

            wall.Stop();
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            var collections = (GC.CollectionCount(0) - gcBefore.Item1, GC.CollectionCount(1) - gcBefore.Item2, GC.CollectionCount(2) - gcBefore.Item3);
            engine.Prefs.Save();
            if (options.Report is { } reportPath)
            {
                var report = RunReport.From(engine, wall.Elapsed.TotalSeconds, allocated, collections, recorder.Snapshot());
                if (!WriteReport(report, reportPath)) return 1;
            }
            return 0;
        }
        finally
        {
            Log.RemoveSink(console);
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLogSink!);
                fileLog.Dispose();
            }
        }
    }

    private static bool WriteReport(RunReport report, string path)
    {
        if (path == "-")
        {
            using var stdout = Console.OpenStandardOutput();
            report.WriteTo(stdout);
            return true;
        }
        try
        {
            using var file = File.Create(path);
            report.WriteTo(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"tractor-siege: cannot write the report to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Starts writing the mix to <paramref name="path"/>; null (after one line on standard error) when the file cannot be made.</summary>
    private static WavWriter? OpenRecording(GameEngine engine, string? path)
    {
        if (path is null) return null;
        try
        {
            var mixer = engine.Service<Mixer>();
            var writer = WavWriter.Create(path, mixer.SampleRate);
            mixer.Sinks.Add(writer);
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"tractor-siege: cannot write the sound to {path}: {e.Message}");
            return null;
        }
    }
}
