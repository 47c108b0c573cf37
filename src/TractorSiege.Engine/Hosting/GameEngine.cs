using TractorSiege.Engine.Analytics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.Rendering;
using TractorSiege.Engine.Storage;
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
/// first frame, and their frame moments run in that order. Nodes, components and the subsystems hold
/// the engine by its base, <see cref="EngineCore"/>; <see cref="EngineCoreExtensions"/> gives them
/// this type's members all the same.
/// </remarks>
public sealed partial class GameEngine : EngineCore, IDisposable
{
    private readonly List<object> registered = new();
    private readonly List<IFrameSystem> systems = new();
    private readonly Dictionary<object, object> slots = new(ReferenceEqualityComparer.Instance);
    private bool disposed;

    public GameEngine(EngineOptions? options = null)
        : base((options ??= new EngineOptions()).Seed, options.ScreenWidth, options.ScreenHeight)
    {
        Options = options;
        Input = new InputState();
        Prefs = options.Prefs ?? new MemoryPrefStore();
        Templates = new TemplateRegistry();
        Scenes = new SceneDirector(this);
        Physics = new PhysicsWorld(LayerNames, Stages, options.PhysicsSpareContacts, options.PhysicsSpareIslands,
            options.PhysicsIslandRoom, options.PhysicsContactRoom);
        // Parts of the engine that the folders below the wiring reach by type.
        AddService(Input);
        AddService(Physics);
        // The engine's own services, in the order their frame moments run.
        Register(new UiSystem(Input));
        Register(new RenderWorld());
        Register(new VirtualCameras());
        Register(new ImpulseField());
        Register(new Mixer());
        Register(new AnalyticsClients());
        Register(new Haptics());
        Register(new SpriteDrawings());
    }

    /// <summary>The calling thread's engine, if any.</summary>
    public static new GameEngine? Current => (GameEngine?)EngineCore.Current;

    /// <summary>The calling thread's engine; throws when there is none.</summary>
    public static new GameEngine Require => (GameEngine)EngineCore.Require;

    public EngineOptions Options { get; }
    public InputState Input { get; }
    public PrefStore Prefs { get; }
    public TemplateRegistry Templates { get; }
    public SceneDirector Scenes { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Input sources polled at the start of every frame (the window, the autoplay driver).</summary>
    public List<IInputSource> InputSources { get; } = new();

    /// <summary>Set by <see cref="App.Quit"/>; hosts stop their loop when they see it.</summary>
    public bool QuitRequested { get; internal set; }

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
        if (!AddService(service))
            throw new InvalidOperationException($"The engine already has a {typeof(T).Name} service.");
        registered.Add(service);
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

    public override void NotifyPaused(bool paused)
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

    /// <summary>
    /// Destroys every node (unless the process ends with the engine: <see cref="EngineOptions.EndsWithProcess"/>),
    /// saves preferences, disposes the services and releases the physics world.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            if (!Options.EndsWithProcess)
            {
                foreach (var root in keptRoots.ToArray()) MarkDestroyed(root);
                if (Scenes.Active is { } scene)
                    foreach (var root in scene.RootList.ToArray()) MarkDestroyed(root);
                ProcessDestroyed();
            }
            Prefs.Save();
        }
        finally
        {
            foreach (var service in registered)
                if (service is IDisposable d) d.Dispose();
            Physics.Dispose();
            Scenes.Dispose();
            LeaveThread();
        }
    }
}
