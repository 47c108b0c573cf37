namespace TractorSiege.Engine.Audio.Synthesis;

/// <summary>A periodic wave with a running phase, one sample per <see cref="Next"/>.</summary>
public struct Oscillator
{
    private double phase;

    public Oscillator(Waveform waveform, float phase = 0f)
    {
        Waveform = waveform;
        this.phase = phase - System.Math.Floor(phase);
    }

    public Waveform Waveform { get; set; }

    /// <summary>Where in its cycle the oscillator is, 0 to 1.</summary>
    public readonly double Phase => phase;

    /// <summary>The next sample (−1 to 1) at <paramref name="frequency"/> Hz, then advances.</summary>
    public float Next(double frequency, int sampleRate)
    {
        var value = Evaluate(Waveform, phase);
        phase += frequency / sampleRate;
        phase -= System.Math.Floor(phase);
        return value;
    }

    /// <summary>The wave's value at <paramref name="phase"/> (0 to 1) of its cycle.</summary>
    public static float Evaluate(Waveform waveform, double phase)
    {
        var p = (float)(phase - System.Math.Floor(phase));
        return waveform switch
        {
            Waveform.Sine => float.Sin(p * 2f * float.Pi),
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Saw => 2f * p - 1f,
            _ => p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f,
        };
    }
}
