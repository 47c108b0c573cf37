namespace TractorSiege.Engine.Time;

/// <summary>Yielded from a routine to wait real (unscaled) seconds, ignoring slow motion.</summary>
public sealed class WaitUnscaledSeconds
{
    public WaitUnscaledSeconds(float seconds) => Seconds = float.IsFinite(seconds) ? seconds : 0f;

    public float Seconds { get; }
}
