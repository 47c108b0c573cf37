/*
 * Drives coroutine-style enumerators through their handles, which hold all the wait state.
 * Starting a routine registers its handle and steps it at once; each step turns the yielded value
 * into wait fields, and the resume pass reads those fields to decide who steps next. Finishing
 * only marks a handle done, and the next resume pass sweeps it from the shared list.
 */
using System.Collections;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Time;

/// <summary>
/// Steps routines. A routine's first step runs inside <see cref="Start"/>; later steps run once a
/// frame, after the frame hooks, when their wait is over. A wait always lasts into a later frame.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly GameEngine engine;
    private readonly List<RoutineHandle> active = new();

    // Sums of 1/60 drift by a few ulps; a wait of 0.5 s should end on the 30th frame, not the 31st.
    private const double Epsilon = 1e-6;

    public RoutineRunner(GameEngine engine) => this.engine = engine;

    /// <summary>
    /// Includes finished handles until the next Resume sweeps them out.
    /// </summary>
    public int Count => active.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.Node.ActiveInHierarchy || !owner.IsAlive)
        {
            Log.Warning($"Routine not started: {owner.Node.Name} is inactive.");
            return RoutineHandle.Finished;
        }
        var handle = new RoutineHandle(owner, routine);
        (owner.Routines ??= new List<RoutineHandle>()).Add(handle);
        // Listed with the owner and the runner before the first step, so a step that ends or stops
        // its own routine finds it registered.
        active.Add(handle);
        Step(handle);
        return handle;
    }

    public void Stop(RoutineHandle? handle)
    {
        if (handle is null || handle.IsDone) return;
        Finish(handle);
    }

    public void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null || list.Count == 0) return;
        // Runs backwards because Finish removes the handle from this same list; a nested child
        // sits after its parent, so it goes first.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var h = list[i];
            if (!h.IsDone) Finish(h);
        }
        list.Clear();
    }

    private void Finish(RoutineHandle handle)
    {
        handle.IsDone = true;
        handle.WaitingOn = null;
        handle.WaitCondition = null;
        handle.Owner?.Routines?.Remove(handle);
        if (handle.Child is { IsDone: false } child) Finish(child);
        handle.Child = null;
        handle.Enumerator = null;
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    public void Resume()
    {
        var clock = engine.Clock;
        var frame = clock.FrameCount;
        // Routines started during this pass land beyond count; they have already had their first
        // step this frame.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var h = active[i];
            if (h.IsDone || frame < h.ResumeFrame) continue;
            if (h.WaitingOn is { } waited)
            {
                // A parent precedes its nested child in the list, so if the child ends in this
                // pass at frame 10, the parent resumes in frame 11.
                if (!waited.IsDone) continue;
                h.WaitingOn = null;
            }
            else if (h.WaitCondition is { } condition)
            {
                bool met;
                // A condition that throws ends only its own routine; the loop goes on.
                try { met = condition(); }
                catch (Exception e) { Log.Exception(e, h.Owner); Finish(h); continue; }
                if (!met) continue;
                h.WaitCondition = null;
            }
            else if (clock.NowPrecise < h.ResumeAt - Epsilon || clock.UnscaledNow < h.ResumeAtUnscaled - Epsilon) continue;
            Step(h);
        }
        active.RemoveAll(static h => h.IsDone);
    }

    private void Step(RoutineHandle h)
    {
        var enumerator = h.Enumerator!;
        bool more;
        try { more = enumerator.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, h.Owner);
            more = false;
        }
        if (h.IsDone) return; // stopped from inside its own step
        if (!more)
        {
            Finish(h);
            return;
        }
        var clock = engine.Clock;
        var now = clock.NowPrecise;
        h.ResumeFrame = clock.NextFrame;
        // Resume tests both times, so the one not waited on must be 0, which has already passed.
        h.ResumeAt = 0;
        h.ResumeAtUnscaled = 0;
        switch (enumerator.Current)
        {
            case null:
                break;
            case WaitSeconds wait:
                // With now at 10.0 and a wait of 0.5, this is 10.5 in scaled time, so it stands
                // still while the clock is frozen.
                h.ResumeAt = now + wait.Seconds;
                break;
            case WaitUnscaledSeconds wait:
                h.ResumeAtUnscaled = clock.UnscaledNow + wait.Seconds;
                break;
            case RoutineHandle other:
                h.WaitingOn = other;
                break;
            case WaitUntil until:
                h.WaitCondition = until.Condition;
                break;
            case IEnumerator nested when h.Owner is { } owner:
                // The child's first step runs here. If it ends at once, or the owner is inactive,
                // the handle is already done and the parent resumes at ResumeFrame.
                var child = Start(owner, nested);
                h.Child = child;
                h.WaitingOn = child;
                break;
        }
    }
}
