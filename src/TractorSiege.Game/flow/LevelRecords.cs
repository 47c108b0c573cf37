using System.Globalization;
using System.Text.Json;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The engine's keeper of best times and ghosts, and of the run being played for its ghost: every
/// frame's input as a recording and the tractor's path by physics step, from the level's start to
/// its win.
/// </summary>
/// <remarks>
/// Registered by the game at install with nothing kept on disk; the executable points it at the
/// data folder (<see cref="UseFolder"/>) before the first frame, except for a replay, which leaves
/// the player's files alone. The buffers of the run being captured are kept from level to level,
/// so a level costs no allocation per frame. A win hands its buffers, whole, to a writer thread,
/// which makes the path file, closes the recording and replaces both files, so the winning frame
/// neither waits on the disk nor copies the run; the next level captures into other buffers, taken
/// back once written. Disposing (the game quitting) waits for the writes, before the data folder's
/// lock is let go. Main thread only, but for the writes.
/// </remarks>
public sealed class LevelRecords : IFrameSystem, IDisposable
{
    /// <summary>Room for a three-minute level at 50 steps a second before the path grows.</summary>
    private const int PathRoom = 50 * 180;

    /// <summary>The buffers one run is captured in: its input as a recording, and its path.</summary>
    private sealed class Capture : IDisposable
    {
        public readonly MemoryStream Input = new(64 * 1024);
        public readonly GhostPath Path = new(PathRoom);
        public InputRecorder? Recorder;

        public void Dispose() => Input.Dispose();
    }

    // Buffers written and free again; locked, as the writer gives them back from its thread.
    private readonly Stack<Capture> free = new();
    private Capture? run;
    private InputRecorder? capture;
    private BackgroundWriter? writer;

    public BestTimes Best { get; private set; } = new(null);

    public GhostStore Ghosts { get; private set; } = new(null, "");

    /// <summary>The path of the run being played, one sample per physics step since its level began.</summary>
    public GhostPath Path => (run ??= Take()).Path;

    /// <summary>True while a level's run is being captured for its ghost.</summary>
    public bool Capturing => capture is not null;

    /// <summary>Waits until the best times and ghosts handed to the writer are on disk.</summary>
    public void Flush() => writer?.Flush();

    /// <summary>Whether ghosts are shown: the saved choice of the settings menu, on unless the player turned it off.</summary>
    public static bool GhostsShown(PrefStore prefs) => prefs.GetInt(PlayerPrefKeys.GhostsShown, 1) != 0;

    /// <summary>Keeps best times and ghosts in <paramref name="dataFolder"/> (null: in memory, and no ghosts), made by game <paramref name="version"/>.</summary>
    public void UseFolder(string? dataFolder, string version)
    {
        writer?.Dispose();
        writer = dataFolder is null ? null : new BackgroundWriter("best-run writer");
        Best = new BestTimes(dataFolder, writer);
        Ghosts = new GhostStore(dataFolder, version, writer);
    }

    /// <summary>Starts capturing the run of the level kept under <paramref name="key"/>; nothing is captured when no ghosts are kept.</summary>
    public void BeginCapture(EngineCore engine, string key)
    {
        capture = null;
        Path.Clear();
        if (Ghosts.Folder is null) return;
        run!.Input.SetLength(0);
        capture = run.Recorder = new InputRecorder(run.Input, Header(engine, key));
    }

    /// <summary>Drops the run being captured (a loss, a level left).</summary>
    public void StopCapture() => capture = null;

    /// <summary>
    /// Ends the capture with the frame under way and keeps the run as the ghost of
    /// <paramref name="key"/>, written on the writer's thread (a failure there is one warning); false when
    /// nothing was being captured.
    /// </summary>
    public bool KeepCapture(EngineCore engine, string key)
    {
        if (capture is not { } recorder || run is not { } kept || writer is null) return false;
        capture = null;
        var delta = engine.Clock.UnscaledDelta;
        recorder.AfterInput(engine, engine.Input, ref delta);
        // From here the buffers are the writer's; the next level captures into others.
        run = null;
        var ghosts = Ghosts;
        writer.Enqueue(() => Write(ghosts, key, kept));
        return true;
    }

    private void Write(GhostStore ghosts, string key, Capture kept)
    {
        var pathBytes = ghosts.PathBytes(key, kept.Path);
        kept.Recorder!.Finish(GhostStore.Fingerprint(pathBytes));
        ghosts.Save(key, pathBytes, kept.Input.GetBuffer().AsSpan(0, (int)kept.Input.Length));
        kept.Recorder = null;
        lock (free) free.Push(kept);
    }

    private Capture Take()
    {
        lock (free) return free.TryPop(out var spare) ? spare : new Capture();
    }

    public void AfterInput(EngineCore engine) { }

    public void Dispose()
    {
        capture = null;
        // A win just before the quit is still kept.
        writer?.Dispose();
        writer = null;
        run?.Dispose();
        run = null;
        lock (free)
            while (free.TryPop(out var spare)) spare.Dispose();
    }

    // Written once the frame has run, when its real seconds are known; the input is still the frame's.
    public void BeforeDraw(EngineCore engine)
    {
        if (capture is null) return;
        var delta = engine.Clock.UnscaledDelta;
        capture.AfterInput(engine, engine.Input, ref delta);
    }

    /// <summary>A recording's header (docs/replays.md) for a run that starts in the active level, with the level's record key under "level".</summary>
    private List<KeyValuePair<string, string>> Header(EngineCore engine, string key)
    {
        var c = CultureInfo.InvariantCulture;
        return
        [
            new("game", "Tractor Siege"),
            new("version", Ghosts.Version),
            new("seed", engine.Options.Seed.ToString(c)),
            new("start", engine.Scenes.ActiveBuildIndex.ToString(c)),
            new("levelFile", ""),
            new("safeArea", ""),
            new("window", $"{engine.Screen.Width.ToString(c)}x{engine.Screen.Height.ToString(c)}"),
            new("prefs", PrefsJson(engine.Prefs)),
            new("level", key),
        ];
    }

    private static string PrefsJson(PrefStore prefs)
    {
        var sorted = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, value) in prefs.Values) sorted[name] = value;
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in sorted) writer.WriteNumber(name, value);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
