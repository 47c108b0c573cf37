using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Tests.Support;

/// <summary>
/// A fresh headless engine with the game installed: the persistent root, the build list (the
/// game's, or one given by the test), unthreaded loads and a captured log. Preferences live in
/// memory, or in a real <see cref="FilePrefStore"/> when a data directory is given, so a test can
/// dispose one world and start the next on the same directory, as a player restarting the game.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public GameWorld(
        string? dataDirectory = null,
        Action<SceneList>? scenes = null,
        Action<GameEngine>? beforeBegin = null,
        int startIndex = 0,
        bool threadedLoads = false,
        int systemMemoryMB = 4096,
        bool installContent = true)
    {
        Log.AddSink(LogLines);
        Prefs = dataDirectory is null ? new MemoryPrefStore() : new FilePrefStore(dataDirectory);
        Host = new HeadlessHost(new EngineOptions { Prefs = Prefs, DataDirectory = dataDirectory, ThreadedLoads = threadedLoads, SystemMemoryMB = systemMemoryMB });
        scenes?.Invoke(Engine.Scenes.List);
        if (installContent) GameContent.Install(Engine);
        else
        {
            GameLayers.Install(Engine);
            if (Engine.Scenes.List.Count == 0) Engine.Scenes.List.Add("Test", _ => { });
        }
        beforeBegin?.Invoke(Engine);
        Engine.Begin(startIndex);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public PrefStore Prefs { get; }

    public MemoryLogSink LogLines { get; } = new();

    public LevelManager Levels => LevelManager.Instance ?? throw new InvalidOperationException("There is no live level manager.");

    public int ActiveBuildIndex => Engine.Scenes.ActiveBuildIndex;

    public void Frame() => Host.Step();

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>Steps until no load is running (or fails the test after <paramref name="maxFrames"/>).</summary>
    public void FinishLoading(int maxFrames = 600)
    {
        Frame(); // pending starts may begin a load
        Assert.True(Host.StepUntil(() => !Levels.IsLoading, maxFrames), "The load did not finish.");
    }

    /// <summary>Builds a node and spawns it as a root of the active scene.</summary>
    public Node Spawn(string name = "Node") => Engine.Spawn(new Node(name));

    public int Warnings => LogLines.Of(LogLevel.Warning).Count();

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally
        {
            Log.RemoveSink(LogLines);
        }
    }
}
