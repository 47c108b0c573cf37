using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Hosting;

/// <summary>
/// The build list, the active scene and scene loads. A load prepares its scene (on a worker thread,
/// or inline when loads are not threaded), then at the load point of a later frame destroys the old
/// scene's nodes and builds the new one. Loads run one after another in the order requested.
/// </summary>
public sealed class SceneDirector : IDisposable
{
    private readonly GameEngine engine;
    private readonly Queue<SceneLoad> queue = new();

    internal SceneDirector(GameEngine engine) => this.engine = engine;

    public SceneList List { get; } = new();

    public Scene? Active { get; private set; }

    /// <summary>The active scene's build index, -1 before the first scene.</summary>
    public int ActiveBuildIndex => Active?.BuildIndex ?? -1;

    /// <summary>True while a load is queued or running.</summary>
    public bool IsLoading => queue.Count > 0;

    /// <summary>Raised after a new scene is in place.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a load fails, with the load (its <see cref="SceneLoad.Error"/> says why).</summary>
    public event Action<SceneLoad>? LoadFailed;

    internal void EnsureBootScene()
    {
        if (Active is null) Active = new Scene(-1, "Boot");
    }

    /// <summary>Starts loading scene <paramref name="buildIndex"/>, replacing the current scene when done.</summary>
    public SceneLoad LoadAsync(int buildIndex)
    {
        var load = new SceneLoad(buildIndex) { RequestedFrame = engine.Clock.FrameCount };
        if (!List.Contains(buildIndex))
        {
            Fail(load, $"There is no scene with build index {buildIndex} (the build list has {List.Count}).");
            return load;
        }
        queue.Enqueue(load);
        if (queue.Count == 1) BeginPreparation(load);
        return load;
    }

    /// <summary>Prepares and builds a scene at once (the first scene, tests).</summary>
    public void LoadImmediately(int buildIndex)
    {
        if (!List.Contains(buildIndex))
        {
            Log.Error($"There is no scene with build index {buildIndex} (the build list has {List.Count}).");
            return;
        }
        var builder = List[buildIndex];
        object? prepared;
        try { prepared = builder.Prepare(_ => { }); }
        catch (Exception e)
        {
            Log.Error($"Loading scene {buildIndex} ({builder.Name}) failed: {e.Message}");
            return;
        }
        Activate(buildIndex, builder, prepared);
    }

    private void BeginPreparation(SceneLoad load)
    {
        var builder = List[load.BuildIndex];
        void Report(float p) => load.Progress = 0.9f * System.Math.Clamp(p, 0f, 1f);
        if (engine.Options.ThreadedLoads)
            load.Work = Task.Run(() =>
            {
                // The worker belongs to this engine while it prepares: its log lines and lookups are the engine's.
                using var scope = engine.EnterThread();
                return builder.Prepare(Report);
            });
        else
            load.PreparedInline = false;
    }

    /// <summary>
    /// Called once a frame at the load point. True when this frame did a load's own work on the
    /// main thread (an inline preparation, a scene put in place): such a frame is no steady frame.
    /// </summary>
    internal bool Advance()
    {
        // The load's progress callback captures a local; keeping it in its own method stops the
        // closure from being allocated on every frame that has no load at all.
        if (queue.Count == 0) return false;
        return AdvanceLoad();
    }

    private bool AdvanceLoad()
    {
        var load = queue.Peek();
        var builder = List[load.BuildIndex];
        if (load.Work is null && !load.PreparedInline)
        {
            // Unthreaded: prepare during the request's frame and put the scene in place on the next.
            PrepareInline(load, builder);
            return true;
        }
        if (load.Work is { } work)
        {
            if (!work.IsCompleted) return false;
            if (work.IsFaulted)
            {
                Dequeue(load, work.Exception!.GetBaseException());
                return false;
            }
            load.Prepared = work.Result;
            load.Progress = 0.9f;
            if (engine.Clock.FrameCount <= load.RequestedFrame) return false;
        }
        else if (engine.Clock.FrameCount <= load.RequestedFrame) return false;

        queue.Dequeue();
        Activate(load.BuildIndex, builder, load.Prepared);
        load.Progress = 1f;
        load.IsDone = true;
        StartNext();
        return true;
    }

    // Kept apart from Advance: a lambda there would allocate its closure on every frame.
    private void PrepareInline(SceneLoad load, SceneBuilder builder)
    {
        try { load.Prepared = builder.Prepare(p => load.Progress = 0.9f * System.Math.Clamp(p, 0f, 1f)); }
        catch (Exception e)
        {
            Dequeue(load, e);
            return;
        }
        load.PreparedInline = true;
        load.Progress = 0.9f;
    }

    private void Dequeue(SceneLoad load, Exception e)
    {
        queue.Dequeue();
        Fail(load, $"Loading scene {load.BuildIndex} ({List[load.BuildIndex].Name}) failed: {e.Message}");
        StartNext();
    }

    private void StartNext()
    {
        if (queue.Count > 0) BeginPreparation(queue.Peek());
    }

    private void Fail(SceneLoad load, string message)
    {
        load.Failed = true;
        load.Error = message;
        load.IsDone = true;
        Log.Error(message);
        LoadFailed?.Invoke(load);
    }

    private void Activate(int buildIndex, SceneBuilder builder, object? prepared)
    {
        if (Active is { } old)
        {
            foreach (var root in old.RootList.ToArray()) engine.MarkDestroyed(root);
            engine.ProcessDestroyed();
        }
        var scene = new Scene(buildIndex, builder.Name);
        Active = scene;
        try { builder.Build(scene, prepared); }
        catch (Exception e)
        {
            Log.Error($"Building scene {buildIndex} ({builder.Name}) failed: {e.Message}\n{e.StackTrace}");
        }
        // Colliders waiting in switched-off parts of the level get their shapes now, not in play.
        for (var i = 0; i < scene.RootList.Count; i++) engine.Physics.Prepare(scene.RootList[i]);
        SceneLoaded?.Invoke(scene);
    }

    public void Dispose()
    {
        foreach (var load in queue)
            try { load.Work?.Wait(TimeSpan.FromSeconds(5)); }
            catch (AggregateException) { }
        queue.Clear();
    }
}
