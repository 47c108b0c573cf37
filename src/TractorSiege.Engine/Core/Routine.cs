using System.Collections;

namespace TractorSiege.Engine.Core;

/// <summary>
/// The state of one routine while it runs. Kept in the runner's pool between runs; <see cref="Run"/>
/// rises each time it is handed out again, which retires the handles of its earlier runs.
/// </summary>
internal sealed class Routine
{
    public int Run;
    public bool IsDone;
    public Component? Owner;
    public IEnumerator? Enumerator;
    public long ResumeFrame;
    public double ResumeAt;
    public double ResumeAtUnscaled;
    public RoutineHandle? WaitingOn;
    public Func<bool>? WaitCondition;
    public RoutineHandle Child;
}
