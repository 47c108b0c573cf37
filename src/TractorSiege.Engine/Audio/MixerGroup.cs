namespace TractorSiege.Engine.Audio;

/// <summary>A named output bus: every source routed to it is scaled by its volume (music, effects).</summary>
public sealed class MixerGroup
{
    private float volume = 1f;

    public MixerGroup(string name) => Name = name;

    public string Name { get; }

    /// <summary>Linear gain, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume in decibels (−80 and below is silence).</summary>
    public float VolumeDecibels
    {
        get => volume <= 1e-4f ? -80f : 20f * float.Log10(volume);
        set => Volume = value <= -80f ? 0f : float.Pow(10f, value / 20f);
    }

    public bool Muted { get; set; }

    public override string ToString() => Name;
}
