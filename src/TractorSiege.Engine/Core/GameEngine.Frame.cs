namespace TractorSiege.Engine.Core;

// The frame, in the order every component relies on.
public sealed partial class GameEngine
{
    private bool begun;

    /// <summary>Hooks that run once, before the first scene loads (the game's persistent root).</summary>
    public List<Action<GameEngine>> BeforeFirstScene { get; } = new();

    /// <summary>
    /// Runs the before-first-scene hooks, then puts scene <paramref name="buildIndex"/> in place at once
    /// (the first scene is not loaded behind a loading screen).
    /// </summary>
    public void Begin(int buildIndex = 0)
    {
        if (begun) throw new InvalidOperationException("The engine has already begun.");
        begun = true;
        Scenes.EnsureBootScene();
        foreach (var hook in BeforeFirstScene)
        {
            try { hook(this); }
            catch (Exception e) { Log.Exception(e, null); }
        }
        Scenes.LoadImmediately(buildIndex);
    }

    /// <summary>True once <see cref="Begin"/> has run.</summary>
    public bool HasBegun => begun;

    /// <summary>Runs one frame that follows <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        if (disposed) throw new ObjectDisposedException(nameof(GameEngine));
        if (!begun) Begin(0);

        // 1. Input.
        Input.BeginFrame();
        for (var i = 0; i < InputSources.Count; i++) InputSources[i].Poll(this, Input);
        Input.ApplyQueued();
        for (var i = 0; i < systems.Count; i++) systems[i].AfterInput(this);

        // 2. Clock.
        Clock.BeginFrame(realDelta);

        // 3. Starts.
        RunPendingStarts();

        // 4. Physics steps.
        var steps = Clock.TakePhysicsSteps();
        for (var s = 0; s < steps; s++)
        {
            Clock.InPhysicsStep = true;
            try
            {
                RunPendingStarts();
                Walk(physicsHooks, HookMask.PhysicsStep);
                Physics.Step(Clock.FixedDelta);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
            Clock.AdvancePhysicsTime();
        }

        // 5. Frame hooks.
        RunPendingStarts();
        Walk(frameHooks, HookMask.Frame);

        // 6. Routines and scheduled calls.
        Routines.Resume();
        Scheduler.Run();

        // 7. After-frame hooks.
        Walk(afterFrameHooks, HookMask.AfterFrame);

        // 8. Scene loads.
        Scenes.Advance();

        // 9. Destruction.
        ProcessDestroyed();

        for (var i = 0; i < systems.Count; i++) systems[i].BeforeDraw(this);
        Prefs.SaveIfDue(Clock.RealTime);
        Clock.EndFrame();
    }

    private static void Walk(HookList list, HookMask hook)
    {
        var count = list.BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = list[i];
                if (c is null || !c.InHookLists) continue;
                try
                {
                    switch (hook)
                    {
                        case HookMask.Frame: c.OnFrame(); break;
                        case HookMask.PhysicsStep: c.OnPhysicsStep(); break;
                        case HookMask.AfterFrame: c.OnAfterFrame(); break;
                    }
                }
                catch (Exception e) { Log.Exception(e, c); }
            }
        }
        finally { list.EndWalk(); }
    }

    /// <summary>
    /// Sends a trigger message to every enabled component of <paramref name="node"/> that listens for one.
    /// Called by the physics world after a step; nothing reaches a node marked for destruction.
    /// </summary>
    public void SendTrigger(Node node, Physics.Collider other, TriggerPhase phase)
    {
        if (node.Destroyed || !node.ActiveInHierarchyFlag) return;
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & HookMask.Trigger) == 0 || !c.NotifiedEnabled || !c.IsCreated) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Entered: c.OnTriggerEntered(other); break;
                    case TriggerPhase.Stayed: c.OnTriggerStayed(other); break;
                    case TriggerPhase.Exited: c.OnTriggerExited(other); break;
                }
            }
            catch (Exception e) { Log.Exception(e, c); }
            if (node.Destroyed) return;
        }
    }
}

/// <summary>Which trigger message is being sent.</summary>
public enum TriggerPhase : byte
{
    Entered,
    Stayed,
    Exited,
}
