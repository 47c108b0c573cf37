using System.Runtime.CompilerServices;
using TractorSiege.Engine.Time;

namespace TractorSiege.Engine.Core;

/// <summary>
/// What nodes, components and the subsystems need of the engine they run in: which engine the
/// calling thread belongs to, the clock with its routines and scheduled calls, the random streams,
/// the screen, tags and layer names, the error lines, the services by type, and the world's moves
/// (spawning, activation, destruction, pausing), which the engine itself carries out.
/// </summary>
/// <remarks>
/// <c>GameEngine</c>, the engine's wiring, is the one type built on this; every folder below the
/// wiring holds an engine by this type, so none of them depends on the wiring. A component still
/// reaches everything else its engine holds through its <c>Engine</c>: the wiring adds those members
/// onto this type. A service is found by an index fixed for its type, so reading one in a frame costs
/// an array read, not a lookup.
/// </remarks>
public abstract class EngineCore
{
    // The one piece of ambient state: which engine the calling thread belongs to.
    [ThreadStatic] private static EngineCore? current;
    private static int serviceTypes;
    private object?[] services = [];

    private const int EffectsSeedSalt = 0x5EED_F0C5;

    private protected EngineCore(int seed, int screenWidth, int screenHeight)
    {
        if (current is not null)
            throw new InvalidOperationException("Another engine is still running on this thread; dispose it before building a new one.");
        current = this;
        Clock = new Clock();
        Random = new RandomStream(seed);
        EffectsRandom = new RandomStream(seed ^ EffectsSeedSalt);
        Screen = new ScreenInfo(screenWidth, screenHeight);
        Tags = new TagIndex();
        LayerNames = new LayerTable();
        Routines = new RoutineRunner(Clock);
        Scheduler = new Scheduler(Clock);
    }

    /// <summary>The calling thread's engine, if any.</summary>
    public static EngineCore? Current => current;

    /// <summary>The calling thread's engine; throws when there is none.</summary>
    public static EngineCore Require => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>
    /// Makes this engine the calling thread's ambient engine until the returned scope is disposed
    /// (a worker that prepares a scene for it); the thread's previous engine comes back afterwards.
    /// </summary>
    public AmbientScope EnterThread() => new(this);

    /// <summary>Restores a thread's previous ambient engine when disposed.</summary>
    public readonly struct AmbientScope : IDisposable
    {
        private readonly EngineCore? previous;

        internal AmbientScope(EngineCore engine)
        {
            previous = current;
            current = engine;
        }

        public void Dispose() => current = previous;
    }

    /// <summary>The calling thread is no longer this engine's (the engine is gone).</summary>
    private protected void LeaveThread()
    {
        if (current == this) current = null;
    }

    public Clock Clock { get; }
    public RandomStream Random { get; }

    /// <summary>
    /// A second stream, seeded from the same seed, for what only shows (particles, sparks, spin):
    /// an effect made richer or thinner never shifts the numbers the game's rules draw, so a run
    /// plays the same whatever it looks like.
    /// </summary>
    public RandomStream EffectsRandom { get; }

    public ScreenInfo Screen { get; }

    /// <summary>The names of this engine's layers, which the game gives at install.</summary>
    public LayerTable LayerNames { get; }
    internal TagIndex Tags { get; }
    internal RoutineRunner Routines { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>Error lines logged while this engine ran, for the run report.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Keeps an error line logged on this engine's thread (or its scene worker) for the report.</summary>
    internal void RecordError(string line)
    {
        lock (Errors)
            if (Errors.Count < 1000) Errors.Add(line);
    }

    /// <summary>The engine's service of type <typeparamref name="T"/>; throws when none was registered.</summary>
    public T Service<T>() where T : class =>
        FindService<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name} service; register it before the first frame.");

    /// <summary>The service of type <typeparamref name="T"/> if one was registered.</summary>
    public T? FindService<T>() where T : class
    {
        var index = ServiceIndex<T>.Value;
        var all = services;
        // Only a T is ever stored at T's index.
        return (uint)index < (uint)all.Length ? Unsafe.As<T>(all[index]) : null;
    }

    /// <summary>Keeps <paramref name="service"/> as the service of type <typeparamref name="T"/>; false when there is one already.</summary>
    private protected bool AddService<T>(T service) where T : class
    {
        var index = ServiceIndex<T>.Value;
        if (index >= services.Length) Array.Resize(ref services, int.Max(index + 1, services.Length * 2));
        if (services[index] is not null) return false;
        services[index] = service;
        return true;
    }

    // Each service type's place in every engine's service array, handed out on the type's first use.
    private static class ServiceIndex<T>
    {
        public static readonly int Value = Interlocked.Increment(ref serviceTypes) - 1;
    }

    /// <summary>True while the application is paused (the window lost the focus or was minimised).</summary>
    public bool IsPaused { get; private protected set; }

    /// <summary>Tells every component that the application was paused or resumed; saves preferences on pause.</summary>
    public abstract void NotifyPaused(bool paused);

    /// <summary>
    /// Puts a node built outside the world into it: under <paramref name="parent"/>, or as a root of
    /// the active scene. Its components' <see cref="Component.OnCreated"/> and <see cref="Component.OnEnabled"/>
    /// run now if it is active.
    /// </summary>
    public abstract Node Spawn(Node node, Node? parent = null, bool keepWorld = false);

    /// <summary>Recomputes whether <paramref name="node"/> is active in the hierarchy and runs the hooks that follow.</summary>
    internal abstract void RefreshActivation(Node node);

    /// <summary>Marks a node's tree destroyed; the work happens at the end of the frame.</summary>
    internal abstract void MarkDestroyed(Node node);

    /// <summary>Marks one component destroyed; it is removed at the end of the frame.</summary>
    internal abstract void MarkComponentDestroyed(Component c);

    /// <summary>A component was added to a node in this world.</summary>
    internal abstract void OnComponentAdded(Component c);

    /// <summary>A component's own enabled flag changed.</summary>
    internal abstract void OnComponentEnabledChanged(Component c);

    /// <summary>A node in this world is about to move under <paramref name="newParent"/>.</summary>
    internal abstract void BeforeReparent(Node node, Node? newParent);

    /// <summary>A node has moved under its new parent (it may have joined the world by it).</summary>
    internal abstract void AfterReparent(Node node);
}
