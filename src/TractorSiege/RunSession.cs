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
using TractorSiege.Game.Content;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Shared;

namespace TractorSiege;

/// <summary>
/// One run of the game, in the stages it goes through: the checks that can fail before anything
/// starts, the data folder, the engine, what is attached to it (autoplay, recording, replay,
/// sound file), the host that drives the frames, and the report. Each stage answers an exit code
/// when the run must stop there, or null to go on.
/// </summary>
internal sealed class RunSession : IDisposable
{
    private readonly CommandLine options;

    /// <summary>Set when the run plays on a thread beside others: its lines go there, not to the console.</summary>
    private readonly ThreadLogSink? embedded;

    // Lines logged before the engine exists still belong in the report's errors.
    private readonly StartupErrors startupErrors = new();
    private readonly List<ILogSink> sinks = [];
    private ILogSink? startupSink;
    private FileLogSink? fileLog;
    private DataFolderLock? folderLock;

    private InputRecording? replay;
    private string? dataDir;
    private bool dataDirUsable;
    private PrefStore prefs = null!;

    // The run's own attachments, made in their stages and closed when the run ends.
    private WavWriter? soundFile;
    private InputRecorder? inputRecorder;
    private InputReplayer? replayer;
    private LevelRecorder recorder = null!;
    private RunLimits limits = null!;
    private bool failed;

    public RunSession(CommandLine options, ThreadLogSink? embedded = null)
    {
        this.options = options;
        this.embedded = embedded;
    }

    /// <summary>Plays the run and answers the process's exit code.</summary>
    public int Run()
    {
        // The window library ends the process when it cannot reach a display; say why and stop first.
        if (!options.Headless && DisplayProbe.Problem() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }
        if (LoadReplay() is { } refused) return refused;
        AttachConsole();
        if (CheckInputs() is { } bad) return bad;
        if (OpenDataFolder() is { } locked) return locked;
        return PlayAndReport();
    }

    /// <summary>Reads --replay's recording and puts its settings in place of the command line's.</summary>
    private int? LoadReplay()
    {
        if (options.Replay is not { } path) return null;
        replay = ReplayFile.Load(path, out var problem);
        if (replay is null)
        {
            Console.Error.WriteLine($"tractor-siege: {problem}");
            return 1;
        }
        ReplayFile.ApplyTo(options, replay, path);
        return null;
    }

    private void AttachConsole()
    {
        // Informational lines reach standard error only when asked for: a run that goes well prints nothing there.
        AddSink(embedded ?? (ILogSink)new ConsoleLogSink(options.Verbose ? LogLevel.Info : LogLevel.Warning));
        startupSink = embedded is null ? startupErrors : new ThreadLogSink(startupErrors);
        Log.AddSink(startupSink);
    }

    private void AddSink(ILogSink sink)
    {
        Log.AddSink(sink);
        sinks.Add(sink);
    }

    /// <summary>Takes the run's log sinks away and closes its log file.</summary>
    public void Dispose()
    {
        if (startupSink is not null) Log.RemoveSink(startupSink);
        foreach (var sink in sinks) Log.RemoveSink(sink);
        sinks.Clear();
        startupSink = null;
        fileLog?.Dispose();
        fileLog = null;
        // Last, so that nothing of this run is still being written when the next game takes the folder.
        folderLock?.Dispose();
        folderLock = null;
    }

    /// <summary>What can be judged before the run: the level file and the output paths.</summary>
    private int? CheckInputs()
    {
        var home = options.DataDir ?? DataDirectory.Default(Program.DataFolderName, Program.TitledDataFolderName);
        dataDir = home is null ? null : Path.GetFullPath(home);
        if (options.LevelFile is { } levelFile && !CheckLevelFile(levelFile)) return 1;
        if (options is { Record: { } record, LevelFile: { } played, Replay: null } && ReplayFile.LevelFileOutside(record, played) is { } outside)
        {
            Console.Error.WriteLine($"tractor-siege: {outside}");
            return 2;
        }
        if (!CheckOutputs(options)) return 2;
        return null;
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

    /// <summary>
    /// Output paths that can be judged before the run, so that a run is not played for nothing: a
    /// folder where a file is asked for, or a file in a folder that does not exist, is a bad
    /// argument (one line on standard error; false). A file that fails while it is written is
    /// reported when it fails.
    /// </summary>
    private static bool CheckOutputs(CommandLine options)
    {
        foreach (var (flag, path) in new[] { ("--report", options.Report), ("--audio-out", options.AudioOut), ("--record", options.Record), ("--screenshot", options.Screenshot) })
        {
            if (path is null || path == "-") continue;
            var problem = OutputProblem(path);
            if (problem is null) continue;
            Console.Error.WriteLine($"tractor-siege: {flag} needs a file name, and {problem}.");
            return false;
        }
        return true;
    }

    private static string? OutputProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "it is empty";
        if (Directory.Exists(path)) return $"{path} is a folder";
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
            return File.Exists(folder) ? $"{folder} is a file, not a folder" : $"the folder {folder} does not exist";
        return null;
    }

    /// <summary>Prepares the data folder, takes its lock, and picks the store the run plays with.</summary>
    private int? OpenDataFolder()
    {
        if (dataDir is null) Log.Error(DataDirectory.NoHomeMessage);
        dataDirUsable = dataDir is not null && DataDirectory.Prepare(dataDir);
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
            if (LockDataFolder() is { } held) return held;
            fileLog = new FileLogSink(Path.Combine(dataDir!, "log.txt"));
            AddSink(embedded is null ? fileLog : new ThreadLogSink(fileLog));
            prefs = new FilePrefStore(dataDir!);
        }
        // A folder that cannot be written may still hold the player's progress: play with it.
        else if (dataDir is not null) prefs = new FilePrefStore(dataDir, writable: false);
        else prefs = new MemoryPrefStore();
        Log.RemoveSink(startupSink!);
        startupSink = null;
        return null;
    }

    /// <summary>
    /// One game saves into a data folder at a time: a second one would save its whole state over
    /// the first one's. A run that keeps its progress in memory (a replay, a level file) needs no lock.
    /// </summary>
    private int? LockDataFolder()
    {
        try
        {
            // This game has written nothing in the folder yet: what is older than the lock is another's.
            // (The clock, not the process's start time, which costs a read of the process's status and of the time zone.)
            var taking = DateTime.UtcNow;
            folderLock = DataFolderLock.TryTake(dataDir!);
            if (folderLock is not null)
            {
                // Held alone now: what a killed game left half-written can go.
                SafeFile.RemoveStaleTemporaries(dataDir!, taking);
                return null;
            }
            Console.Error.WriteLine($"tractor-siege: another game is running on the data folder {dataDir}; close it, or give this one its own --data-dir.");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tractor-siege: cannot lock the data folder {dataDir}: {e.Message}");
            return 1;
        }
    }

    private int PlayAndReport()
    {
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var wall = Stopwatch.StartNew();

        using var engine = StartEngine();
        if (CheckStart(engine) is { } badStart) return badStart;
        try
        {
            if (Attach(engine) is { } notAttached) return notAttached;
            if (Host(engine) is { } hostFailed) return hostFailed;
            if (limits.Stuck is { } stuck)
            {
                Log.Error(stuck);
                failed = true;
            }
            // Closed here, so that a failure of its last write counts and is listed in the report.
            soundFile?.Dispose();
            if (soundFile is { Failed: true }) failed = true;

            wall.Stop();
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            var collections = (GC.CollectionCount(0) - gcBefore.Item1, GC.CollectionCount(1) - gcBefore.Item2, GC.CollectionCount(2) - gcBefore.Item3);
            engine.Prefs.Save();
            var report = RunReport.From(engine, wall.Elapsed.TotalSeconds, allocated, collections, recorder.Snapshot());
            report.Player = PlayerReport.Of(engine, window: !options.Headless);
            return Report(report);
        }
        finally
        {
            inputRecorder?.Dispose();
            soundFile?.Dispose();
        }
    }

    private GameEngine StartEngine()
    {
        var engine = new GameEngine(new EngineOptions
        {
            Seed = options.Seed,
            Prefs = prefs,
            DataDirectory = dataDir,
            // Recorded and replayed runs load on the main thread, so a load ends on the same frame every time.
            ThreadedLoads = !options.Headless && options.Record is null && replay is null,
            Headless = options.Headless,
            ScreenWidth = options.Window.Width,
            ScreenHeight = options.Window.Height,
            // A run started by the program's own entry ends the process; one of many played on threads does not.
            EndsWithProcess = embedded is null,
        });
        engine.Errors.InsertRange(0, startupErrors.Lines);
        GameContent.Install(engine);
        if (options.LevelFile is { } file) engine.Scenes.List.Set(GameScenes.FirstLevelIndex, LevelPlacers.Regular(Path.GetFullPath(file)));
        return engine;
    }

    private int? CheckStart(GameEngine engine)
    {
        // The endless scene after the last level plays only what the store names, so it is no start.
        if (options.Level is { } start && (!engine.Scenes.List.Contains(start) || start > GameScenes.LastLevelIndex))
        {
            var last = Math.Min(engine.Scenes.List.Count - 1, GameScenes.LastLevelIndex);
            // A replay's start comes from its file, not from the command line: name the file, as for its other fields.
            if (replay is not null)
            {
                Console.Error.WriteLine($"tractor-siege: {options.Replay}: the header field 'start' must be a build index from 0 to {last}, not {start}.");
                return 1;
            }
            Console.Error.WriteLine($"tractor-siege: --level must be a build index from 0 to {last}, not {start}.");
            return 2;
        }
        return null;
    }

    /// <summary>Attaches what the run adds to the engine: analytics, the safe area, the sound file, best times and ghosts, --watch, autoplay, an input script, recording or replay.</summary>
    private int? Attach(GameEngine engine)
    {
        if (!options.NoAnalytics && dataDirUsable && replay is null)
            engine.Service<AnalyticsClients>().UseEventLog(Path.Combine(dataDir!, "analytics.jsonl"));
        if (options.SafeArea is { } insets) engine.Screen.Insets = insets;
        soundFile = OpenSoundFile(engine, options.AudioOut);
        if (options.AudioOut is not null && soundFile is null) return 1;
        recorder = new LevelRecorder(engine, options.MeasureMemory);
        // Best times and ghosts are the player's, kept only by the run that holds the data folder: a
        // replay or a level file played beside the game keeps them in memory and writes nothing there.
        LevelAids.Attach(engine, options, folderLock is not null ? dataDir : null, recorder);
        limits = new RunLimits(options, recorder);
        if (options.Autoplay && replay is null)
            engine.InputSources.Add(new AutoplayDriver(Program.AutoplayButtons)
            {
                Skill = new DriverSkill(options.AutoplaySkill, options.Seed),
                Shop = options.AutoplayShop ? new ShopPolicy(engine.Prefs) : null,
                SteerWithKeys = options.AutoplayKeys,
                StopAfterSeconds = (float?)options.AutoplayStop,
                MayPressButtons = limits.MayPressButtons,
            });
        if (options.InputScript is { } script) engine.InputSources.Add(new InputScriptSource(script));
        inputRecorder = StartRecording(options, prefs);
        if (options.Record is not null && inputRecorder is null) return 1;
        replayer = replay is null ? null : new InputReplayer(replay);
        engine.InputTap = (IInputTap?)inputRecorder ?? replayer;
        return null;
    }

    // A closed standard output or error ends the run at once: what it would have said is lost.
    private bool ShouldStop(GameEngine engine) =>
        StandardStreams.Failed || (replayer is null ? limits.ShouldStop(engine) : replayer.IsFinished || engine.QuitRequested);

    /// <summary>Drives the frames, headless or in the window, until the run's limits say stop.</summary>
    private int? Host(GameEngine engine)
    {
        if (options.Headless)
        {
            if (options.Screenshot is not null) Log.Warning("--screenshot needs the window; nothing is saved with --headless.");
            var host = new HeadlessHost(engine);
            engine.Begin(options.Level ?? 0);
            recorder.Attach();
            while (!ShouldStop(engine)) host.Step();
            return null;
        }
        using var window = new DesktopHost(engine, new DesktopOptions
        {
            Width = options.Window.Width,
            Height = options.Window.Height,
            ScreenshotFolder = dataDir,
            // The autoplay driver or a script holds the pointer (and a script the gamepad); the real ones must not move them.
            PointerFromMouse = !options.Autoplay && replay is null && options.InputScript is null,
            GamepadFromDevice = options.InputScript is null,
            // A replay brings its own window size and focus changes.
            FollowsWindowState = replay is null,
            PlacementFile = dataDirUsable && replay is null && !options.WindowGiven ? Path.Combine(dataDir!, "window.json") : null,
            FrameLimit = options.Fps,
            VSync = options.VSync,
            Antialiasing = options.Antialias ?? !GraphicsProbe.LikelySoftwareRendering(),
            LibraryMessages = options.Verbose,
        });
        window.Layers.Add(new InterfaceLayer());
        window.Layers.Add(new AudioOutputLayer());
        try { window.Open(); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        engine.Begin(options.Level ?? 0);
        recorder.Attach();
        window.Run(ShouldStop, options.Screenshot);
        if (options.Screenshot is { } shot && window.LastScreenshot != shot)
        {
            Log.Error($"The screenshot {shot} could not be saved.");
            failed = true;
        }
        return null;
    }

    /// <summary>Writes the report, closes the recording with the run's digest, and checks a replay went as recorded.</summary>
    private int Report(RunReport report)
    {
        if (StandardStreams.Failed) return 1;
        if (options.Report is { } reportPath && !WriteReport(report, reportPath)) return 1;
        inputRecorder?.Finish(RunDigest.Of(report));
        if (inputRecorder is { Failed: true }) failed = true;
        if (replay is not null && RunDigest.Of(report) != replay.Digest)
        {
            Console.Error.WriteLine($"tractor-siege: {options.Replay}: the replay went differently from the recorded run; this build or its level files play it otherwise.");
            return 1;
        }
        return failed ? 1 : 0;
    }

    /// <summary>Starts writing every frame's input to --record's file; null (after one line on standard error) when it cannot be made.</summary>
    private static InputRecorder? StartRecording(CommandLine options, PrefStore prefs)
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
            try
            {
                using var stdout = Console.OpenStandardOutput();
                report.WriteTo(stdout);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                StandardStreams.Fail();
                Console.Error.WriteLine($"tractor-siege: cannot write the report to standard output: {e.InnerException?.Message ?? e.Message}");
                return false;
            }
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
    private static WavWriter? OpenSoundFile(GameEngine engine, string? path)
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
