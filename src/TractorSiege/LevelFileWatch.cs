using System.Diagnostics;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Content.Levels;
using TractorSiege.Game.Flow;

namespace TractorSiege;

/// <summary>
/// --watch: reloads the --level-file's level, the tractor back at the start, each time the file is
/// saved with new content. A save that does not read as a level keeps the running level and says
/// why in one warning line and on screen until a good save; a file that goes away leaves the level
/// running, with one line, and its return reloads it. A level cut short by a reload ends in the
/// report as "reloaded". Headless, the frames keep to real time, so the level plays as in the window.
/// </summary>
/// <remarks>
/// The system's file watcher raises a flag on its own thread; the frame only reads that flag, and
/// looks at the file's size and time itself once a second in case an event was lost (some network
/// and container folders raise none). A burst of events (an editor writing in steps) is read once,
/// after a fifth of a second of quiet. Registered only with --watch: without it nothing runs.
/// Main thread, apart from the watcher's flag.
/// </remarks>
internal sealed class LevelFileWatch : IFrameSystem, IDisposable
{
    /// <summary>Seconds of quiet after a change before the file is read.</summary>
    public const double Settle = 0.2;

    /// <summary>Seconds between the fallback's looks at the file's size and time.</summary>
    public const double StatInterval = 1.0;

    /// <summary>Seconds the "Reloaded" note stays on screen.</summary>
    public const double NoteSeconds = 2.5;

    private readonly string file;
    private readonly LevelRecorder recorder;
    private readonly bool realTime;
    private readonly FileSystemWatcher? watcher;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private volatile bool changed;
    private (DateTime Time, long Length)? stamp;
    private string loadedHash;
    private double readAt = -1, nextStat, noteUntil = -1;
    private bool missing;
    private LevelData? pending;
    private long pacedFrames;
    private double pacedFrom;
    private Text? note;

    /// <param name="realTime">Keep each frame to 1/60 s of wall time (headless runs).</param>
    public LevelFileWatch(string levelFile, LevelRecorder recorder, bool realTime)
    {
        file = Path.GetFullPath(levelFile);
        this.recorder = recorder;
        this.realTime = realTime;
        stamp = Stamp();
        loadedHash = Hash();
        try
        {
            watcher = new FileSystemWatcher(Path.GetDirectoryName(file)!, Path.GetFileName(file))
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            FileSystemEventHandler onChange = (_, _) => changed = true;
            watcher.Changed += onChange;
            watcher.Created += onChange;
            watcher.Deleted += onChange;
            watcher.Renamed += (_, _) => changed = true;
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // The once-a-second look still sees every save.
            watcher?.Dispose();
            watcher = null;
            Log.Info($"--watch looks at {file} once a second: the system's file watcher is not available ({e.Message}).");
        }
    }

    /// <summary>The last problem of the file shown on screen, or null while it reads well.</summary>
    public string? Problem { get; private set; }

    /// <summary>Levels reloaded so far.</summary>
    public int Reloads { get; private set; }

    public void AfterInput(EngineCore engine) { }

    public void BeforeDraw(EngineCore engine)
    {
        var now = wall.Elapsed.TotalSeconds;
        if (changed)
        {
            changed = false;
            readAt = now + Settle;
        }
        if (now >= nextStat)
        {
            nextStat = now + StatInterval;
            if (Stamp() != stamp && readAt < 0) readAt = now;
        }
        if (readAt >= 0 && now >= readAt)
        {
            readAt = -1;
            Look();
        }
        if (pending is not null) Reload(engine);
        if (noteUntil >= 0 && now >= noteUntil && Problem is null)
        {
            noteUntil = -1;
            ShowNote(engine, null);
        }
        if (realTime) Pace(now);
    }

    /// <summary>Reads the file after a change: reloads new content that reads well, says what is wrong otherwise.</summary>
    private void Look()
    {
        stamp = Stamp();
        if (stamp is null)
        {
            if (!missing) Log.Warning($"{file} is gone; the level keeps running and reloads when the file is back.");
            missing = true;
            return;
        }
        missing = false;
        LevelData level;
        try
        {
            level = LevelReader.ReadFile(file);
        }
        catch (LevelFileException e)
        {
            if (Problem != e.Message) Log.Warning($"{e.Message} (the level keeps running; it reloads at the next good save)");
            Problem = e.Message;
            ShowNote(GameEngine.Require, e.Message);
            return;
        }
        var wasBad = Problem is not null;
        Problem = null;
        if (level.RecordKey == loadedHash && !wasBad) return;
        loadedHash = level.RecordKey;
        // The level is built from what was just checked, whatever the file holds by the time the load reads.
        pending = level;
    }

    private void Reload(EngineCore engine)
    {
        // A load already running (the level's own, at the start) is let finish; the reload follows it.
        if (LevelManager.Instance is not { IsLoading: false } levels) return;
        engine.Scenes.List.Set(GameScenes.FirstLevelIndex, new LevelScene(file, LevelPlacers.ForRegularLevels, read: pending));
        pending = null;
        recorder.Interrupt("reloaded");
        levels.LoadLevel(GameScenes.FirstLevelIndex);
        Reloads++;
        Log.Info($"Reloaded {file}.");
        noteUntil = wall.Elapsed.TotalSeconds + NoteSeconds;
        ShowNote(engine, "Reloaded");
    }

    /// <summary>Sleeps off what is left of the frame's 1/60 s; a run that fell far behind starts counting afresh.</summary>
    private void Pace(double now)
    {
        pacedFrames++;
        var due = pacedFrom + pacedFrames / 60.0;
        if (now - due > 0.25)
        {
            pacedFrom = now;
            pacedFrames = 0;
            return;
        }
        if (due > now) Thread.Sleep(TimeSpan.FromSeconds(due - now));
    }

    /// <summary>The note at the top of the screen: <paramref name="text"/>, or hidden for null. Built at its first use, kept across loads.</summary>
    private void ShowNote(EngineCore engine, string? text)
    {
        if (note is null)
        {
            if (text is null || engine.Options.Headless) return;
            note = BuildNote(engine);
        }
        var (wrapped, lines) = Wrap(text ?? "", NoteLineLength);
        note.Value = wrapped;
        note.Color = text == "Reloaded" ? new Vector4(0.7f, 1f, 0.7f, 1f) : new Vector4(1f, 0.55f, 0.45f, 1f);
        var panel = note.Node.Parent!;
        panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1040f, 46f + 44f * lines);
        panel.Active = text is not null;
    }

    /// <summary>Characters of the note's font that fit across the panel.</summary>
    private const int NoteLineLength = 50;

    /// <summary><paramref name="text"/> broken at spaces into lines of at most <paramref name="width"/> characters (a longer word stands alone), and their count.</summary>
    internal static (string Text, int Lines) Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        lines.Add(line);
        return (string.Join('\n', lines), lines.Count);
    }

    private static Text BuildNote(EngineCore engine)
    {
        var root = new Node("WatchNote");
        root.AddComponent(new Canvas { SortOrder = 110 });
        var panel = new Node("Panel", root);
        var rect = panel.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 1f));
        rect.SizeDelta = new Vector2(1040f, 90f);
        rect.AnchoredPosition = new Vector2(0f, -260f);
        panel.AddComponent(new Image { Shape = SpriteShape.RoundedRectangle, Color = new Vector4(0.05f, 0.06f, 0.1f, 0.85f), RaycastTarget = false });
        var label = new Node("Label", panel);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent(new Text { FontSize = 34f });
        engine.Spawn(root);
        engine.KeepAcrossLoads(root);
        return text;
    }

    private (DateTime, long)? Stamp()
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private string Hash()
    {
        try { return LevelReader.ContentHash(File.ReadAllBytes(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    public void Dispose() => watcher?.Dispose();
}
