namespace TractorSiege.Engine.Audio.Synthesis;

/// <summary>
/// An attack, decay, sustain, release envelope in seconds (sustain is a level, 0 to 1). The note is
/// held for a gate length; the release starts when the gate ends.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short click-free envelope for plucks and hits.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.12f, 0f, 0.02f);

    /// <summary>Full level with a few milliseconds of fade at each end.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);

    /// <summary>The level (0 to 1) at <paramref name="time"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(float time, float gate)
    {
        if (time < 0f) return 0f;
        if (time < gate) return Held(time);
        var from = Held(gate);
        var t = time - gate;
        if (Release <= 0f || t >= Release) return 0f;
        return from * (1f - t / Release);
    }

    /// <summary>Seconds the sound lasts for a gate of <paramref name="gate"/> seconds.</summary>
    public float Duration(float gate) => gate + System.Math.Max(Release, 0f);

    private float Held(float time)
    {
        if (time < Attack) return Attack <= 0f ? 1f : time / Attack;
        var t = time - Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}
