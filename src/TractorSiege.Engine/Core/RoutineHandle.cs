namespace TractorSiege.Engine.Core;

/// <summary>
/// A running routine. Yielding a handle from another routine waits until this one ends.
/// </summary>
/// <remarks>
/// A small value: the routine's state is pooled by the engine, and a handle names one run of it, so
/// a handle kept after its routine ended stays done (and stopping it does nothing) even once the
/// state serves another routine. The default handle is done.
/// </remarks>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? Routine;
    internal readonly int Run;

    internal RoutineHandle(Routine routine)
    {
        Routine = routine;
        Run = routine.Run;
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone => Routine is null || Routine.Run != Run || Routine.IsDone;

    public bool IsRunning => !IsDone;

    public bool Equals(RoutineHandle other) => ReferenceEquals(Routine, other.Routine) && Run == other.Run;

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Routine, Run);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
