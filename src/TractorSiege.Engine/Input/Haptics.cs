namespace TractorSiege.Engine.Input;

/// <summary>
/// Vibration (an engine service). The game decides whether it may vibrate through
/// <see cref="IsAllowed"/>; while that answers false every call does nothing. The desktop has no
/// motor, so allowed calls are only counted.
/// </summary>
public sealed class Haptics
{
    public Func<bool> IsAllowed { get; set; } = static () => true;

    /// <summary>How many vibrations were asked for and allowed.</summary>
    public int VibrationCount { get; private set; }

    public void Vibrate() => Pulse(0.4f);

    public void VibratePop() => Pulse(0.05f);

    public void VibratePeek() => Pulse(0.1f);

    public void VibrateNope() => Pulse(0.25f);

    private void Pulse(float seconds)
    {
        _ = seconds;
        if (!IsAllowed()) return;
        VibrationCount++;
    }
}
