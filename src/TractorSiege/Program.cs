using System.Collections.Immutable;
using System.Diagnostics;
using TractorSiege.Autoplay;
using TractorSiege.Desktop;
using TractorSiege.Desktop.Audio;
using TractorSiege.Desktop.Interface;
using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;

namespace TractorSiege;

internal static class Program
{
    /// <summary>The end screens' buttons the autoplay driver presses, by part of their node names.</summary>
    internal static ImmutableArray<string> AutoplayButtons { get; } = ["NextLevel", "PlayAgain", "BackToLevel"];

    /// <summary>The per-user data folder's name on Linux, and on Windows and macOS.</summary>
    internal const string DataFolderName = "tractor-siege", TitledDataFolderName = "TractorSiege";

    internal static int Main(string[] args)
    {
        if (LabLauncher.Wanted(args)) return LabLauncher.Run(args);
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
        if (options.Version)
        {
            Console.WriteLine($"Tractor Siege {GameVersion.Text}");
            return 0;
        }
        if (options.CheckLevels is { } folder) return CheckLevels(folder);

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
        InputRecording? replay = null;
        if (options.Replay is { } replayPath)
        {
            replay = ReplayFile.Load(replayPath, out var problem);
            if (replay is null)
            {
                Console.Error.WriteLine($"tractor-siege: {problem}");
                return 1;
            }
            ReplayFile.ApplyTo(options, replay, replayPath);
        }
        ILogSink console = embedded ?? (ILogSink)new ConsoleLogSink(LogLevel.Info);
        Log.AddSink(console);
        // Lines logged before the engine exists still belong in the report's errors.
        var startupErrors = new StartupErrors();
        ILogSink startupSink = embedded is null ? startupErrors : new ThreadLogSink(startupErrors);
        Log.AddSink(startupSink);
        FileLogSink? fileLog = null;
        ILogSink? fileLogSink = null;
        try
        {
            var home = options.DataDir ?? DataDirectory.Default(DataFolderName, TitledDataFolderName);
            var dataDir = home is null ? null : Path.GetFullPath(home);
            if (options.LevelFile is { } levelFile && !CheckLevelFile(levelFile)) return 1;
            if (!CheckOutputs(options)) return 2;
            PrefStore prefs;
            if (dataDir is null) Log.Error(DataDirectory.NoHomeMessage);
            var dataDirUsable = dataDir is not null && DataDirectory.Prepare(dataDir);
            if (replay is not null)
            {
                // A replay starts from the saved state the recorded run began with and leaves the player's own alone.
                ReplayFile.TryPrefs(replay, out var recordedPrefs);
                prefs = new MemoryPrefStore(recordedPrefs);
            }
            else if (options.LevelFile is not null)
            {
                // A designer's trial run: progress as if the tutorial were done, kept in memory only.
                prefs = new MemoryPrefStore([new(PlayerPrefKeys.FinishedTutorialLevel, 1), new(PlayerPrefKeys.LevelIndex, GameScenes.FirstLevelIndex)]);
            }
            else if (dataDirUsable)
            {
                fileLog = new FileLogSink(Path.Combine(dataDir!, "log.txt"));
                fileLogSink = embedded is null ? fileLog : new ThreadLogSink(fileLog);
                Log.AddSink(fileLogSink);
                prefs = new FilePrefStore(dataDir!);
            }
            // A folder that cannot be written may still hold the player's progress: play with it.
            else if (dataDir is not null) prefs = new FilePrefStore(dataDir, writable: false);
            else prefs = new MemoryPrefStore();
            Log.RemoveSink(startupSink);

            var engineOptions = new EngineOptions
            {
                Seed = options.Seed,
                Prefs = prefs,
                DataDirectory = dataDir,
                // Recorded and replayed runs load on the main thread, so a load ends on the same frame every time.
                ThreadedLoads = !options.Headless && options.Record is null && replay is null,
                Headless = options.Headless,
                ScreenWidth = options.Window.Width,
                ScreenHeight = options.Window.Height,
            };

            var failed = false;
            var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var wall = Stopwatch.StartNew();

            using var engine = new GameEngine(engineOptions);
            engine.Errors.InsertRange(0, startupErrors.Lines);
            GameContent.Install(engine);
            if (options.LevelFile is { } file) engine.Scenes.List.Set(GameScenes.FirstLevelIndex, LevelPlacers.Regular(Path.GetFullPath(file)));
            // The endless scene after the last level plays only what the store names, so it is no start.
            if (options.Level is { } start && (!engine.Scenes.List.Contains(start) || start > GameScenes.LastLevelIndex))
            {
                Console.Error.WriteLine($"tractor-siege: --level must be a build index from 0 to {GameScenes.LastLevelIndex}, not {start}.");
                return 2;
            }
            if (!options.NoAnalytics && dataDirUsable && replay is null)
                engine.Service<AnalyticsClients>().UseEventLog(Path.Combine(dataDir!, "analytics.jsonl"));
            if (options.SafeArea is { } insets) engine.Screen.Insets = insets;
            using var recording = OpenRecording(engine, options.AudioOut);
            if (options.AudioOut is not null && recording is null) return 1;
            var recorder = new LevelRecorder(engine, options.MeasureMemory);
            var limits = new RunLimits(options, recorder);
            if (options.Autoplay && replay is null)
                engine.InputSources.Add(new AutoplayDriver(AutoplayButtons)
                {
                    Skill = new DriverSkill(options.AutoplaySkill, options.Seed),
                    Shop = options.AutoplayShop ? new ShopPolicy() : null,
                    SteerWithKeys = options.AutoplayKeys,
                    StopAfterSeconds = (float?)options.AutoplayStop,
                    MayPressButtons = limits.MayPressButtons,
                });
            using var inputRecorder = StartRecording(engine, options, prefs);
            if (options.Record is not null && inputRecorder is null) return 1;
            var replayer = replay is null ? null : new InputReplayer(replay);
            engine.InputTap = (IInputTap?)inputRecorder ?? replayer;
            Func<GameEngine, bool> shouldStop = replayer is null ? limits.ShouldStop : e => replayer.IsFinished || e.QuitRequested;
            if (options.Headless)
            {
                if (options.Screenshot is not null) Log.Warning("--screenshot needs the window; nothing is saved with --headless.");
                var host = new HeadlessHost(engine);
                engine.Begin(options.Level ?? 0);
                recorder.Attach();
                while (!shouldStop(engine)) host.Step();
            }
            else
            {
                using var host = new DesktopHost(engine, new DesktopOptions
                {
                    Width = options.Window.Width,
                    Height = options.Window.Height,
                    ScreenshotFolder = dataDir,
                    // The autoplay driver holds the pointer; the real mouse must not move it.
                    PointerFromMouse = !options.Autoplay && replay is null,
                    // A replay brings its own window size and focus changes.
                    FollowsWindowState = replay is null,
                    PlacementFile = dataDirUsable && replay is null && !options.WindowGiven ? Path.Combine(dataDir!, "window.json") : null,
                    FrameLimit = options.Fps,
                    VSync = options.VSync,
                    Antialiasing = options.Antialias ?? !GraphicsProbe.LikelySoftwareRendering(),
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
                host.Run(shouldStop, options.Screenshot);
                if (options.Screenshot is { } shot && host.LastScreenshot != shot)
                {
                    Log.Error($"The screenshot {shot} could not be saved.");
                    failed = true;
                }
            }
            if (limits.Stuck is { } stuck)
            {
                Log.Error(stuck);
                failed = true;
            }
            // Closed here, so that a failure of its last write counts and is listed in the report.
            recording?.Dispose();
            if (recording is { Failed: true }) failed = true;

            wall.Stop();
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            var collections = (GC.CollectionCount(0) - gcBefore.Item1, GC.CollectionCount(1) - gcBefore.Item2, GC.CollectionCount(2) - gcBefore.Item3);
            engine.Prefs.Save();
            var report = RunReport.From(engine, wall.Elapsed.TotalSeconds, allocated, collections, recorder.Snapshot());
            report.Player = PlayerReport.Of(engine, window: !options.Headless);
            if (options.Report is { } reportPath && !WriteReport(report, reportPath)) return 1;
            inputRecorder?.Finish(RunDigest.Of(report));
            if (replay is not null && RunDigest.Of(report) != replay.Digest)
            {
                Console.Error.WriteLine($"tractor-siege: {options.Replay}: the replay went differently from the recorded run; this build or its level files play it otherwise.");
                return 1;
            }
            return failed ? 1 : 0;
        }
        finally
        {
            Log.RemoveSink(startupSink);
            Log.RemoveSink(console);
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLogSink!);
                fileLog.Dispose();
            }
        }
    }

    /// <summary>Starts writing every frame's input to --record's file; null (after one line on standard error) when it cannot be made.</summary>
    private static InputRecorder? StartRecording(GameEngine engine, CommandLine options, PrefStore prefs)
    {
        if (options.Record is not { } path) return null;
        try
        {
            return new InputRecorder(new BufferedStream(File.Create(path), 1 << 16), ReplayFile.Header(options, prefs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"tractor-siege: cannot write the recording to {path}: {e.Message}");
            return null;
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

    /// <summary>
    /// Output paths that can be judged before the run: a folder where a file is asked for is a bad
    /// argument (one line on standard error; false).
    /// </summary>
    private static bool CheckOutputs(CommandLine options)
    {
        foreach (var (flag, path) in new[] { ("--report", options.Report), ("--audio-out", options.AudioOut), ("--screenshot", options.Screenshot) })
        {
            if (path is null || path == "-" || !Directory.Exists(path)) continue;
            Console.Error.WriteLine($"tractor-siege: {flag} needs a file name, and {path} is a folder.");
            return false;
        }
        return true;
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

    /// <summary>Collects the error lines logged before the engine exists (a broken store, an unusable data folder).</summary>
    private sealed class StartupErrors : ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error) Lines.Add(message);
        }
    }
}
