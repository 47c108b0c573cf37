namespace TractorSiege.Engine.Time;

/// <summary>
/// Yielded from a routine to wait a number of scaled game seconds. It holds only its duration,
/// so one object can serve any number of routines at once.
/// </summary>
/// <remarks>
/// The duration is read when the routine yields the object, so a routine whose pause differs each
/// time (a random one) can keep one object of its own and set <see cref="Seconds"/> before each
/// yield instead of making a new one. Leave shared objects alone.
/// </remarks>
public sealed class WaitSeconds
{
    private float seconds;

    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>The wait in seconds; a value that is not finite counts as 0.</summary>
    public float Seconds
    {
        get => seconds;
        set => seconds = float.IsFinite(value) ? value : 0f;
    }

    public override string ToString() => $"WaitSeconds({Seconds})";
}
