using TractorSiege.Engine.Core;
using TractorSiege.Engine.Time;

namespace TractorSiege.Engine.Hosting;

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

    /// <summary>Sees or replaces each frame's input right after it is read (a recorder, a replayer).</summary>
    public Input.IInputTap? InputTap { get; set; }

    /// <summary>What the frames cost, stage by stage; the host marks its sound and drawing and ends each frame.</summary>
    public FrameStages Stages { get; } = new();

    /// <summary>True once <see cref="Begin"/> has run.</summary>
    public bool HasBegun => begun;

    /// <summary>Runs one frame that follows <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!begun) Begin(0);

        // 1. Input.
        Stages.BeginFrame();
        Input.BeginFrame();
        for (var i = 0; i < InputSources.Count; i++) InputSources[i].Poll(this, Input);
        Input.ApplyQueued();
        InputTap?.AfterInput(this, Input, ref realDelta);
        for (var i = 0; i < systems.Count; i++) systems[i].AfterInput(this);
        Stages.Mark(FrameStage.Input);

        // 2. Clock (standing still while the world is held or the application paused).
        ApplyFreeze();
        Clock.BeginFrame(realDelta);

        // 3. Starts, then the frame hooks declared to run before physics (what this frame's steps act on).
        RunPendingStarts();
        Stages.Mark(FrameStage.Starts);
        Walk<FrameCall>(beforePhysicsHooks);
        Stages.Mark(FrameStage.FrameHooks);

        // 4. Physics steps (the world marks its own stages).
        var steps = Clock.TakePhysicsSteps();
        for (var s = 0; s < steps; s++)
        {
            Clock.InPhysicsStep = true;
            try
            {
                RunPendingStarts();
                Stages.Mark(FrameStage.Starts);
                Walk<PhysicsStepCall>(physicsHooks);
                Stages.Mark(FrameStage.PhysicsHooks);
                Physics.Step(Clock.FixedDelta);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
            Clock.AdvancePhysicsTime();
        }

        // 5. The other frame hooks.
        RunPendingStarts();
        Stages.Mark(FrameStage.Starts);
        Walk<FrameCall>(frameHooks);
        Stages.Mark(FrameStage.FrameHooks);

        // 6. Routines and scheduled calls.
        Routines.Resume();
        Scheduler.Run();
        Stages.Mark(FrameStage.Routines);

        // 7. After-frame hooks.
        Walk<AfterFrameCall>(afterFrameHooks);
        Stages.Mark(FrameStage.AfterFrame);

        // 8. Scene loads.
        if (Scenes.Advance()) Stages.LeaveOutFrame();
        Stages.InScene(Scenes.Active);
        Stages.Mark(FrameStage.Scenes);

        // 9. Destruction.
        ProcessDestroyed();
        Stages.Mark(FrameStage.Destroy);

        for (var i = 0; i < systems.Count; i++) systems[i].BeforeDraw(this);
        Prefs.SaveIfDue(Clock.RealTime);
        Clock.EndFrame();
        Stages.Mark(FrameStage.AfterFrame);
    }

    // One walk per hook, each compiled for its own call: no test of which hook inside the loop.
    private static void Walk<THook>(HookList list) where THook : struct, IHookCall
    {
        var slots = list.BeginWalk();
        try
        {
            for (var i = 0; i < slots.Length; i++)
            {
                var c = slots[i];
                if (c is null || !c.InHookLists) continue;
                try { THook.Call(c); }
                catch (Exception e) { Log.Exception(e, c); }
            }
        }
        finally { list.EndWalk(); }
    }

    private interface IHookCall
    {
        static abstract void Call(Component c);
    }

    private struct FrameCall : IHookCall
    {
        public static void Call(Component c) => c.OnFrame();
    }

    private struct PhysicsStepCall : IHookCall
    {
        public static void Call(Component c) => c.OnPhysicsStep();
    }

    private struct AfterFrameCall : IHookCall
    {
        public static void Call(Component c) => c.OnAfterFrame();
    }
}
