using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Storage;
using TractorSiege.Engine.Time;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Hosting;

/// <summary>
/// One running world: its nodes, clock, routines, scenes, physics, input and preferences.
/// </summary>
/// <remarks>
/// Each thread has at most one engine, its ambient <see cref="Current"/>: the engine built on that
/// thread. The static facades (<see cref="GameClock"/>, <see cref="Scenes"/>, <see cref="Templates"/>,
/// <see cref="Prefs"/>, <see cref="Rng"/>, <see cref="Nodes"/>, <see cref="App"/>) and the game's
/// singletons read the calling thread's engine, so several engines run side by side on several
/// threads. Everything runs on the thread that built the engine and calls <see cref="RunFrame"/>,
/// except scene preparation, which runs on a worker that sees the same engine as its ambient one.
/// Shared services are built with the engine, or registered by the game's install step before the
/// first frame, and their frame moments run in that order.
/// </remarks>
public sealed partial class GameEngine : IDisposable
{
    // The one piece of ambient state: which engine the calling thread belongs to.
    [ThreadStatic] private static GameEngine? current;
    private readonly Dictionary<Type, object> services = new();
    private readonly List<IFrameSystem> systems = new();
    private readonly Dictionary<object, object> slots = new(ReferenceEqualityComparer.Instance);
    private bool disposed;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (current is not null)
            throw new InvalidOperationException("Another engine is still running on this thread; dispose it before building a new one.");
        current = this;
        Options = options;
        Clock = new Clock();
        Random = new RandomStream(options.Seed);
        EffectsRandom = new RandomStream(options.Seed ^ EffectsSeedSalt);
        Input = new InputState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Prefs = options.Prefs ?? new MemoryPrefStore();
        Tags = new TagIndex();
        LayerNames = new LayerTable();
        Routines = new RoutineRunner(Clock);
        Scheduler = new Scheduler(Clock);
        Templates = new TemplateRegistry();
        Scenes = new SceneDirector(this);
        Physics = new PhysicsWorld(this);
        // The engine's own services, in the order their frame moments run.
        Register(new UiSystem());
        Register(new RenderWorld());
        Register(new VirtualCameras());
        Register(new ImpulseField());
        Register(new Mixer());
        Register(new AnalyticsClients());
        Register(new Haptics());
        Register(new SpriteDrawings());
    }

    /// <summary>The calling thread's engine, if any.</summary>
    public static GameEngine? Current => current;

    /// <summary>The calling thread's engine; throws when there is none.</summary>
    public static GameEngine Require => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>
    /// Makes this engine the calling thread's ambient engine until the returned scope is disposed
    /// (a worker that prepares a scene for it); the thread's previous engine comes back afterwards.
    /// </summary>
    public AmbientScope EnterThread() => new(this);

    /// <summary>Restores a thread's previous ambient engine when disposed.</summary>
    public readonly struct AmbientScope : IDisposable
    {
        private readonly GameEngine? previous;

        internal AmbientScope(GameEngine engine)
        {
            previous = current;
            current = engine;
        }

        public void Dispose() => current = previous;
    }

    public EngineOptions Options { get; }
    public Clock Clock { get; }
    public RandomStream Random { get; }

    /// <summary>
    /// A second stream, seeded from the same seed, for what only shows (particles, sparks, spin):
    /// an effect made richer or thinner never shifts the numbers the game's rules draw, so a run
    /// plays the same whatever it looks like.
    /// </summary>
    public RandomStream EffectsRandom { get; }

    private const int EffectsSeedSalt = 0x5EED_F0C5;
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public PrefStore Prefs { get; }
    public TemplateRegistry Templates { get; }
    public SceneDirector Scenes { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The names of this engine's layers, which the game gives at install.</summary>
    public LayerTable LayerNames { get; }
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

    /// <summary>The engine's service of type <typeparamref name="T"/>; throws when none was registered.</summary>
    public T Service<T>() where T : class =>
        services.TryGetValue(typeof(T), out var existing)
            ? (T)existing
            : throw new InvalidOperationException($"The engine has no {typeof(T).Name} service; register it before the first frame.");

    /// <summary>The service of type <typeparamref name="T"/> if one was registered.</summary>
    public T? FindService<T>() where T : class =>
        services.TryGetValue(typeof(T), out var existing) ? (T)existing : null;

    /// <summary>
    /// Adds <paramref name="service"/> as the engine's service of type <typeparamref name="T"/>. Services
    /// that implement <see cref="IFrameSystem"/> get their frame moments in registration order;
    /// disposable ones are disposed with the engine. The game registers its own at install, before
    /// the first frame; a type registered twice is a mistake and throws.
    /// </summary>
    public T Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (begun) throw new InvalidOperationException($"Register the {typeof(T).Name} service before the engine begins.");
        if (!services.TryAdd(typeof(T), service))
            throw new InvalidOperationException($"The engine already has a {typeof(T).Name} service.");
        if (service is IFrameSystem system) systems.Add(system);
        return service;
    }

    /// <summary>This engine's value in <paramref name="slot"/>; null until one is set.</summary>
    internal object? GetSlot(object slot) => slots.GetValueOrDefault(slot);

    internal void SetSlot(object slot, object? value)
    {
        if (value is null) slots.Remove(slot);
        else slots[slot] = value;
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
        var slots = pausedHooks.BeginWalk();
        try
        {
            for (var i = 0; i < slots.Length; i++)
            {
                var c = slots[i];
                if (c is null) continue;
                try { c.OnApplicationPaused(paused); }
                catch (Exception e) { Log.Exception(e, c); }
            }
        }
        finally { pausedHooks.EndWalk(); }
    }

    /// <summary>Keeps an error line logged on this engine's thread (or its scene worker) for the report.</summary>
    internal void RecordError(string line)
    {
        lock (Errors)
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
            foreach (var service in services.Values)
                if (service is IDisposable d) d.Dispose();
            Physics.Dispose();
            Scenes.Dispose();
            if (current == this) current = null;
        }
    }
}
