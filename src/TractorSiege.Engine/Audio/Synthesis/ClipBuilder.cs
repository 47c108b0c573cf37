namespace TractorSiege.Engine.Audio.Synthesis;

/// <summary>
/// Builds a mono clip by mixing tones and noise bursts into a buffer: the game's own sound effects
/// and music are made this way when they are first needed, not shipped as files.
/// </summary>
public sealed class ClipBuilder
{
    private readonly float[] buffer;

    public ClipBuilder(float seconds, int sampleRate = 48000)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip lasts a positive time.");
        SampleRate = sampleRate;
        buffer = new float[FrameCount(seconds, sampleRate)];
    }

    /// <summary>The frames a builder of <paramref name="seconds"/> holds: its clip's length, known before it is built.</summary>
    public static int FrameCount(float seconds, int sampleRate = 48000) => System.Math.Max(1, (int)float.Ceiling(seconds * sampleRate));

    public int SampleRate { get; }

    public float Length => (float)buffer.Length / SampleRate;

    public Span<float> Samples => buffer;

    /// <summary>The frequency in Hz of a note number (69 is A 440, 60 middle C).</summary>
    public static double NoteFrequency(int note) => 440.0 * System.Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="gate"/> seconds (plus the
    /// envelope's release), gliding from <paramref name="frequency"/> to <paramref name="endFrequency"/>
    /// (exponentially, as the ear hears pitch).
    /// </summary>
    public ClipBuilder Tone(float start, float gate, double frequency, Waveform waveform, float gain, Envelope envelope, double? endFrequency = null)
    {
        var oscillator = new Oscillator(waveform);
        var end = endFrequency ?? frequency;
        var length = envelope.Duration(gate);
        var first = System.Math.Max(0, (int)(start * SampleRate));
        var count = (int)(length * SampleRate);
        var ratio = frequency > 0 && end > 0 ? end / frequency : 1.0;
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (float)n / SampleRate;
            // A steady tone skips the glide's power, whose answer would be exactly 1: most notes, and
            // most of the music's cost to synthesise at start-up.
            var f = ratio == 1.0 ? frequency : frequency * System.Math.Pow(ratio, System.Math.Min(1.0, t / System.Math.Max(length, 1e-6)));
            buffer[first + n] += oscillator.Next(f, SampleRate) * gain * envelope.Level(t, gate);
        }
        return this;
    }

    /// <summary>Adds a burst of white noise, optionally shaped by a filter (made fresh for this burst).</summary>
    public ClipBuilder Noise(float start, float gate, float gain, Envelope envelope, uint seed = 1, BiquadFilter? filter = null)
    {
        var noise = new NoiseGenerator(seed);
        var shaping = filter ?? default;
        var filtered = filter.HasValue;
        var first = System.Math.Max(0, (int)(start * SampleRate));
        var count = (int)(envelope.Duration(gate) * SampleRate);
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var x = noise.Next();
            if (filtered) x = shaping.Process(x);
            buffer[first + n] += x * gain * envelope.Level((float)n / SampleRate, gate);
        }
        return this;
    }

    /// <summary>Runs the whole buffer through <paramref name="filter"/>.</summary>
    public ClipBuilder Filter(BiquadFilter filter)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = filter.Process(buffer[i]);
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public ClipBuilder Normalize(float peak = 0.8f)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++) max = float.Max(max, float.Abs(buffer[i]));
        if (max <= 0f) return this;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return this;
    }

    /// <summary>A clip holding a copy of the buffer.</summary>
    public AudioClip ToClip(string name) => new(name, (float[])buffer.Clone(), 1, SampleRate);
}
