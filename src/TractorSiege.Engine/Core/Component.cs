using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace TractorSiege.Engine.Core;

/// <summary>
/// A piece of behaviour attached to a <see cref="Node"/>.
/// </summary>
/// <remarks>
/// Lifecycle, in order (all on the main thread):
/// <list type="number">
/// <item><see cref="OnCreated"/> once, the first time the node is active in the hierarchy.</item>
/// <item><see cref="OnEnabled"/> each time the component becomes enabled on an active node.</item>
/// <item><see cref="OnStart"/> once, before the first physics step and frame, only while enabled.</item>
/// <item><see cref="OnPhysicsStep"/>, <see cref="OnFrame"/>, <see cref="OnAfterFrame"/> while enabled
/// and active; only hooks a type overrides are ticked at all.</item>
/// <item><see cref="OnDisabled"/> when disabled, deactivated, or before destruction.</item>
/// <item><see cref="OnDestroyed"/> once, when the node is destroyed, if <see cref="OnCreated"/> ran.</item>
/// </list>
/// <see cref="State"/> names where a component is in that life; it only moves forward (see
/// <see cref="ComponentState"/>), and a move the engine does not allow throws.
/// Routines started here belong to this component and stop when its node becomes inactive or is
/// destroyed; disabling the component alone does not stop them.
/// </remarks>
[DynamicallyAccessedMembers(HookScanner.Methods)]
public abstract class Component
{
    // The user's switch; whether the engine has acted on it is NotifiedEnabled.
    internal bool EnabledFlag = true;
    // Gates OnDisabled: true between an OnEnabled and the matching OnDisabled.
    internal bool NotifiedEnabled;
    // In the per-hook tick lists.
    internal bool InHookLists;
    // Waiting in the engine's queue of pending OnStarts.
    internal bool StartQueued;
    // The order components were attached in, which breaks ties between equal tick places.
    internal long Sequence;
    // The declared stage and order, read once when the component is attached.
    internal TickStage StageValue;
    internal int OrderValue;
    internal List<Routine>? Routines;
    internal HookMask Hooks;

    /// <summary>The hooks this component's type overrides (asked here, where the trimmer knows the type keeps its methods).</summary>
    internal HookMask ScanHooks() => HookScanner.For(GetType());

    /// <summary>The node this component is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>The transform of <see cref="Node"/>.</summary>
    public Transform Transform => Node.Transform;

    /// <summary>Where the component is in its life.</summary>
    public ComponentState State { get; private set; }

    /// <summary>False once the component or its node has been destroyed.</summary>
    public bool IsAlive => State < ComponentState.Destroying && Node is { IsAlive: true };

    /// <summary>True once <see cref="OnStart"/> has run, until the component is destroyed.</summary>
    public bool HasStarted => State == ComponentState.Started;

    /// <summary>True once <see cref="OnCreated"/> ran and until the destruction pass has finished with it.</summary>
    internal bool IsCreated => State is ComponentState.Created or ComponentState.Started;

    /// <summary>Moves the component on in its life; throws on a move the lifecycle does not allow.</summary>
    internal void MoveTo(ComponentState next)
    {
        var allowed = (State, next) switch
        {
            (ComponentState.Attached, ComponentState.Created) => true,
            (ComponentState.Created, ComponentState.Started) => true,
            (ComponentState.Created or ComponentState.Started, ComponentState.Destroying) => true,
            (ComponentState.Attached or ComponentState.Created or ComponentState.Started or ComponentState.Destroying, ComponentState.Destroyed) => true,
            _ => false,
        };
        if (!allowed) throw new InvalidOperationException($"{this} cannot go from {State} to {next}.");
        State = next;
        // What was read from the node's live components no longer holds.
        if (next == ComponentState.Destroyed && Node is { } node) node.ComponentsVersion++;
    }

    /// <summary>
    /// The component's own enabled flag. Toggling it on an active node runs
    /// <see cref="OnEnabled"/> or <see cref="OnDisabled"/> at once.
    /// </summary>
    public bool Enabled
    {
        get => EnabledFlag;
        set
        {
            if (EnabledFlag == value) return;
            EnabledFlag = value;
            Node?.Engine?.OnComponentEnabledChanged(this);
        }
    }

    internal bool IsHookable => State == ComponentState.Started && NotifiedEnabled;

    /// <summary>Enabled, on a node that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnabledFlag && IsAlive && Node.ActiveInHierarchy;

    /// <summary>The engine this component lives in (none while its node is being built).</summary>
    protected EngineCore Engine => Node.Engine ?? EngineCore.Require;

    /// <summary>
    /// The frame stage whose walk runs this component's <see cref="OnFrame"/>; a type declares it by
    /// overriding. Read once, when the component is attached.
    /// </summary>
    protected virtual TickStage Stage => TickStage.Frame;

    /// <summary>
    /// This component's place in every walk it is ticked in (frame, physics step, after frame):
    /// lower runs first; components of equal place run nodes kept across loads first, then in the
    /// order they were attached. A type declares what it runs after by overriding with a larger
    /// value than those it follows (within ±32767). Read once, when the component is attached.
    /// </summary>
    protected virtual int TickOrder => 0;

    // Reads the declared place once, at attach, so the lists never ask a virtual again.
    internal void ReadTickPlace()
    {
        StageValue = Stage;
        OrderValue = System.Math.Clamp(TickOrder, short.MinValue + 1, short.MaxValue);
    }

    public virtual void OnCreated() { }
    public virtual void OnEnabled() { }
    public virtual void OnStart() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnFrame() { }
    public virtual void OnAfterFrame() { }
    public virtual void OnDisabled() { }
    public virtual void OnDestroyed() { }
    public virtual void OnApplicationPaused(bool paused) { }

    /// <summary>
    /// Runs <paramref name="routine"/>; its first step runs at once, inside this call.
    /// Refused (with a warning) while the node is inactive.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Stops a routine this component started; a finished or null handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => Engine.Routines.Stop(handle);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(Action action, float delay) => Engine.Scheduler.Add(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void ScheduleRepeating(Action action, float delay, float period) =>
        Engine.Scheduler.Add(this, action, delay, float.Max(period, 0f));

    /// <summary>Cancels every pending call of <paramref name="action"/> scheduled by this component.</summary>
    public void CancelSchedule(Action action) => Engine.Scheduler.Cancel(this, action);

    /// <summary>Cancels every call scheduled by this component.</summary>
    public void CancelAllSchedules() => Engine.Scheduler.CancelAll(this);

    /// <summary>True while a call of <paramref name="action"/> is pending.</summary>
    public bool IsScheduled(Action action) => Engine.Scheduler.IsPending(this, action);

    /// <summary>Shorthand for the node's typed component lookup.</summary>
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>True for a non-null reference that has not been destroyed.</summary>
    public static bool Live(Component? component) => component is not null && component.IsAlive;

    /// <summary>True for a non-null node that has not been destroyed.</summary>
    public static bool Live(Node? node) => node is not null && node.IsAlive;

    public override string ToString() => $"{GetType().Name} on {Node?.Name ?? "(none)"}";
}

/// <summary>Where a component is in its life. It moves only forward, in this order, skipping at most the middle steps.</summary>
public enum ComponentState : byte
{
    /// <summary>On a node that has not yet been active in the hierarchy: no hook has run.</summary>
    Attached,
    /// <summary><see cref="Component.OnCreated"/> has run; <see cref="Component.OnStart"/> has not.</summary>
    Created,
    /// <summary><see cref="Component.OnStart"/> has run: the component is ticked while enabled.</summary>
    Started,
    /// <summary>Marked for destruction (it, or its node): no more hooks but the destruction pass's; it reads as dead.</summary>
    Destroying,
    /// <summary>Gone: <see cref="Component.OnDestroyed"/> has run if <see cref="Component.OnCreated"/> had.</summary>
    Destroyed,
}
