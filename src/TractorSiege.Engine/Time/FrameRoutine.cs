using System.Collections;

namespace TractorSiege.Engine.Time;

/// <summary>
/// A routine written as an object rather than an iterator: it resumes every frame, or after what
/// <see cref="WaitFor"/> names, until <see cref="Advance"/> returns false. A component keeps one and starts it again for each run (after
/// stopping the run before, if any), so a routine started many times a level builds nothing new.
/// </summary>
public abstract class FrameRoutine : IEnumerator
{
    private bool started;

    /// <summary>What the last step waits for: null for the next frame, or what <see cref="WaitFor"/> named.</summary>
    public object? Current { get; private set; }

    /// <summary>The clock of the runner that steps this routine; it hands it over when the routine starts.</summary>
    internal Clock? Clock { get; set; }

    /// <summary>Scaled game time now, on the clock of the engine that runs this routine.</summary>
    protected float Now => (Clock ?? throw new InvalidOperationException("A frame routine runs only once a component has started it.")).Now;

    /// <summary>Scaled game time at the run's first step.</summary>
    protected float StartTime { get; private set; }

    /// <summary>Game seconds since the run's first step.</summary>
    protected float Elapsed => Now - StartTime;

    /// <summary>The next step starts a new run: its clock starts then.</summary>
    protected void Rewind() => started = false;

    /// <summary>One step of the routine; false when it has ended.</summary>
    protected abstract bool Advance();

    /// <summary>Ends this step with a wait for <paramref name="instruction"/> (what an iterator would yield) rather than for the next frame; returns true.</summary>
    protected bool WaitFor(object instruction)
    {
        Current = instruction;
        return true;
    }

    public bool MoveNext()
    {
        if (!started)
        {
            StartTime = Now;
            started = true;
        }
        Current = null;
        return Advance();
    }

    /// <summary>Not used by the routine runner: a component prepares the next run itself.</summary>
    public void Reset() => throw new NotSupportedException("Prepare the next run through the routine's own setter.");
}
