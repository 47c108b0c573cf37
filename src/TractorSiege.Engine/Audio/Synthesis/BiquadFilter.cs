/*
 * Filters a signal one sample at a time, computing each output from the current input and the last
 * two inputs and outputs. A factory method gets its angle terms from Prepare and passes raw
 * coefficients to the constructor, which scales them and clears the history. As a mutable struct,
 * each copy has its own history, so run one signal in order through one variable.
 */
namespace TractorSiege.Engine.Audio.Synthesis;

/// <summary>A second-order filter (low-pass, high-pass, band-pass) with its own state.</summary>
public struct BiquadFilter
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    private BiquadFilter(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 makes the current output's coefficient 1, so Process needs no division
        // per sample.
        this.b0 = (float)(b0 / a0);
        this.b1 = (float)(b1 / a0);
        this.b2 = (float)(b2 / a0);
        this.a1 = (float)(a1 / a0);
        this.a2 = (float)(a2 / a0);
        x1 = x2 = y1 = y2 = 0f;
    }

    public static BiquadFilter LowPass(float cutoff, int sampleRate, float q = 0.7071f)
    {
        Prepare(cutoff, sampleRate, q, out var cos, out var alpha);
        return new BiquadFilter((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static BiquadFilter HighPass(float cutoff, int sampleRate, float q = 0.7071f)
    {
        Prepare(cutoff, sampleRate, q, out var cos, out var alpha);
        return new BiquadFilter((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Unit gain at the centre frequency.</summary>
    public static BiquadFilter BandPass(float centre, int sampleRate, float q = 1f)
    {
        Prepare(centre, sampleRate, q, out var cos, out var alpha);
        return new BiquadFilter(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older slot is filled first; the other order would lose the previous sample.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    private static void Prepare(float frequency, int sampleRate, float q, out double cos, out double alpha)
    {
        // Stays below half the sample rate, so the sine in alpha stays positive: 30000 Hz at 48000
        // becomes 23520.
        var f = System.Math.Clamp(frequency, 1f, sampleRate * 0.49f);
        var w = 2 * System.Math.PI * f / sampleRate;
        cos = System.Math.Cos(w);
        // The floor on q prevents division by zero and keeps alpha positive; a larger q gives a
        // smaller alpha and a sharper resonance.
        alpha = System.Math.Sin(w) / (2 * System.Math.Max(q, 0.05f));
    }
}
