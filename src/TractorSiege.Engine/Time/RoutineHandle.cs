using System.Collections;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Time;

/// <summary>
/// A running routine. Yielding a handle from another routine waits until this one ends.
/// </summary>
public sealed class RoutineHandle
{
    // Shared by every engine: a handle that is already done and belongs to no routine; nothing changes it.
    internal static readonly RoutineHandle Finished = new(null, null) { IsDone = true };

    internal RoutineHandle(Component? owner, IEnumerator? enumerator)
    {
        Owner = owner;
        Enumerator = enumerator;
    }

    internal Component? Owner;
    internal IEnumerator? Enumerator;
    internal long ResumeFrame;
    internal double ResumeAt;
    internal double ResumeAtUnscaled;
    internal RoutineHandle? WaitingOn;
    internal Func<bool>? WaitCondition;
    internal RoutineHandle? Child;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    public bool IsRunning => !IsDone;
}
