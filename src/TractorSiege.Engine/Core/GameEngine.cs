using TractorSiege.Engine.Input;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Storage;
using TractorSiege.Engine.Time;

namespace TractorSiege.Engine.Core;

/// <summary>
/// One running world: its nodes, clock, routines, scenes, physics, input and preferences.
/// </summary>
/// <remarks>
/// There is one engine at a time in a process, reachable as <see cref="Current"/>; the static
/// facades (<see cref="GameClock"/>, <see cref="Scenes"/>, <see cref="Templates"/>, <see cref="Prefs"/>,
/// <see cref="Rng"/>, <see cref="Nodes"/>, <see cref="App"/>) forward to it. Everything runs on the
/// thread that calls <see cref="RunFrame"/>, except scene preparation, which runs on a worker.
/// </remarks>
public sealed partial class GameEngine : IDisposable
{
    private static GameEngine? current;
    private readonly Dictionary<Type, object> services = new();
    private readonly List<IFrameSystem> systems = new();
    private bool disposed;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (current is not null)
            throw new InvalidOperationException("Another engine is still running in this process; dispose it before building a new one.");
        current = this;
        Options = options;
        Clock = new Clock();
        Random = new RandomStream(options.Seed);
        Input = new InputState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Prefs = options.Prefs ?? new MemoryPrefStore();
        Tags = new TagIndex();
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Templates = new TemplateRegistry();
        Scenes = new SceneDirector(this);
        Physics = new PhysicsWorld(this);
        Log.ErrorLogged += OnErrorLogged;
        Created?.Invoke(this);
    }

    /// <summary>Raised on the creating thread each time an engine is built; the game resets its singletons here.</summary>
    public static event Action<GameEngine>? Created;

    /// <summary>The running engine, if any.</summary>
    public static GameEngine? Current => current;

    /// <summary>The running engine; throws when there is none.</summary>
    public static GameEngine Require => current ?? throw new InvalidOperationException("No engine is running.");

    public EngineOptions Options { get; }
    public Clock Clock { get; }
    public RandomStream Random { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public PrefStore Prefs { get; }
    public TemplateRegistry Templates { get; }
    public SceneDirector Scenes { get; }
    public PhysicsWorld Physics { get; }
    internal TagIndex Tags { get; }
    internal RoutineRunner Routines { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>Input sources polled at the start of every frame (the window, the autoplay driver).</summary>
    public List<IInputSource> InputSources { get; } = new();

    /// <summary>Error lines logged while this engine ran, for the run report.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Set by <see cref="App.Quit"/>; hosts stop their loop when they see it.</summary>
    public bool QuitRequested { get; internal set; }

    public bool IsPaused { get; private set; }

    /// <summary>A per-engine singleton of type <typeparamref name="T"/>, created on first use.</summary>
    /// <remarks>Services that implement <see cref="IFrameSystem"/> are ticked; disposable ones are disposed with the engine.</remarks>
    public T Service<T>() where T : class, new()
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = new T();
        services[typeof(T)] = created;
        if (created is IFrameSystem system) systems.Add(system);
        return created;
    }

    /// <summary>The service of type <typeparamref name="T"/> if one was created.</summary>
    public T? FindService<T>() where T : class =>
        services.TryGetValue(typeof(T), out var existing) ? (T)existing : null;

    /// <summary>Registers an existing object as the service of type <typeparamref name="T"/>.</summary>
    public void SetService<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        if (service is IFrameSystem system && !systems.Contains(system)) systems.Add(system);
    }

    /// <summary>Tells every component that the application was paused or resumed; saves preferences on pause.</summary>
    public void NotifyPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        if (paused)
        {
            Prefs.Save();
            Input.ReleaseEverything(); // keys held as the focus leaves would otherwise stay down
        }
        var count = pausedHooks.BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = pausedHooks[i];
                if (c is null) continue;
                try { c.OnApplicationPaused(paused); }
                catch (Exception e) { Log.Exception(e, c); }
            }
        }
        finally { pausedHooks.EndWalk(); }
    }

    private void OnErrorLogged(string line)
    {
        if (Errors.Count < 1000) Errors.Add(line);
    }

    /// <summary>Destroys every node, saves preferences and releases the physics world.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            foreach (var root in keptRoots.ToArray()) MarkDestroyed(root);
            if (Scenes.Active is { } scene)
                foreach (var root in scene.RootList.ToArray()) MarkDestroyed(root);
            ProcessDestroyed();
            Prefs.Save();
        }
        finally
        {
            Log.ErrorLogged -= OnErrorLogged;
            foreach (var service in services.Values)
                if (service is IDisposable d) d.Dispose();
            Physics.Dispose();
            Scenes.Dispose();
            if (current == this) current = null;
        }
    }
}
