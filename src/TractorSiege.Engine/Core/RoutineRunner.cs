using System.Collections;
using TractorSiege.Engine.Time;

namespace TractorSiege.Engine.Core;

/// <summary>
/// Steps routines. A routine's first step runs inside <see cref="Start"/>; later steps run once a
/// frame, after the frame hooks, when their wait is over. A wait always lasts into a later frame.
/// A routine's state goes back to a pool once it ended and left the active list, so starting
/// routines in steady play allocates nothing here.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly Clock clock;
    private readonly List<Routine> active = new(SpareRoutines);
    private readonly Stack<Routine> pool = new(SpareRoutines);

    /// <summary>Routine states made up front: a level's first busy moments then take them from the pool too.</summary>
    private const int SpareRoutines = 64;

    // Sums of 1/60 drift by a few ulps; a wait of 0.5 s should end on the 30th frame, not the 31st.
    private const double Epsilon = 1e-6;

    public RoutineRunner(Clock clock)
    {
        this.clock = clock;
        for (var i = 0; i < SpareRoutines; i++) pool.Push(new Routine());
    }

    public int Count => active.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.Node.ActiveInHierarchy || !owner.IsAlive)
        {
            Log.Warning($"Routine not started: {owner.Node.Name} is inactive.");
            return default;
        }
        if (!pool.TryPop(out var state)) state = new Routine();
        state.Run++;
        state.IsDone = false;
        state.Owner = owner;
        state.Enumerator = routine;
        if (routine is FrameRoutine frameRoutine) frameRoutine.Clock = clock;
        var handle = new RoutineHandle(state);
        (owner.Routines ??= new List<Routine>()).Add(state);
        active.Add(state);
        Step(state);
        return handle;
    }

    public void Stop(RoutineHandle? handle)
    {
        if (handle is not { IsDone: false } h) return;
        Finish(h.Routine!);
    }

    public void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null || list.Count == 0) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var h = list[i];
            if (!h.IsDone) Finish(h);
        }
        list.Clear();
    }

    private static void Finish(Routine routine)
    {
        routine.IsDone = true;
        routine.WaitingOn = null;
        routine.WaitCondition = null;
        routine.Owner?.Routines?.Remove(routine);
        if (routine.Child is { IsDone: false } child) Finish(child.Routine!);
        routine.Child = default;
        routine.Enumerator = null;
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    public void Resume()
    {
        var frame = clock.FrameCount;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var h = active[i];
            if (h.IsDone || frame < h.ResumeFrame) continue;
            if (h.WaitingOn is { } waited)
            {
                if (!waited.IsDone) continue;
                h.WaitingOn = null;
            }
            else if (h.WaitCondition is { } condition)
            {
                bool met;
                try { met = condition(); }
                catch (Exception e) { Log.Exception(e, h.Owner); Finish(h); continue; }
                if (!met) continue;
                h.WaitCondition = null;
            }
            else if (clock.NowPrecise < h.ResumeAt - Epsilon || clock.UnscaledNow < h.ResumeAtUnscaled - Epsilon) continue;
            Step(h);
        }
        // Close the gaps the ended routines left, and pool their states.
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var h = active[i];
            if (!h.IsDone)
            {
                active[kept++] = h;
                continue;
            }
            h.Owner = null;
            pool.Push(h);
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    private void Step(Routine h)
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
        var now = clock.NowPrecise;
        h.ResumeFrame = clock.NextFrame;
        h.ResumeAt = 0;
        h.ResumeAtUnscaled = 0;
        switch (enumerator.Current)
        {
            case null:
                break;
            case WaitSeconds wait:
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
                var child = Start(owner, nested);
                h.Child = child;
                h.WaitingOn = child;
                break;
        }
    }
}
