namespace TractorSiege.Engine.Time;

/// <summary>
/// Yielded from a routine to wait a number of scaled game seconds. It holds only its duration,
/// so one object can serve any number of routines at once.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = float.IsFinite(seconds) ? seconds : 0f;

    public float Seconds { get; }

    public override string ToString() => $"WaitSeconds({Seconds})";
}
