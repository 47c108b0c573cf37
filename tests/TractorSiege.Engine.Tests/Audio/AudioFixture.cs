/*
 * Makes test clips with predictable samples and measures what the mixer renders from them. Sine
 * suits checks of loudness and pitch, Ramp checks of position; Source puts a clip on a spawned
 * node, and Render returns interleaved stereo for Peak, Frequency and Left to read.
 */
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Tests.Support;

namespace TractorSiege.Engine.Tests.Audio;

internal static class AudioFixture
{
    public const int Rate = 48000;

    public static AudioClip Sine(double frequency, float seconds, float amplitude = 0.5f)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        for (var i = 0; i < n; i++) data[i] = amplitude * (float)System.Math.Sin(2 * System.Math.PI * frequency * i / Rate);
        return new AudioClip("sine", data, 1, Rate);
    }

    /// <summary>A clip whose sample i is i / count, to see exactly where the play head is.</summary>
    public static AudioClip Ramp(int count)
    {
        // Halved so that values stay below 0.5, where the mixer's limiter leaves them unchanged:
        // sample 5000 of 10000 is 0.25.
        var data = new float[count];
        for (var i = 0; i < count; i++) data[i] = (float)i / count * 0.5f;
        return new AudioClip("ramp", data, 1, Rate);
    }

    public static AudioSource Source(this TestWorld world, AudioClip clip)
    {
        var source = world.Spawn("Source").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    public static float[] Render(this Mixer mixer, int frames)
    {
        // Two floats per frame, left then right, so frame n starts at index 2n.
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }

    public static float Peak(float[] stereo)
    {
        var peak = 0f;
        foreach (var s in stereo) peak = float.Max(peak, float.Abs(s));
        return peak;
    }

    /// <summary>Upward zero crossings of the left channel per second.</summary>
    public static double Frequency(float[] stereo)
    {
        var crossings = 0;
        // A step of two stays on the left channel. Counting a zero as below lets a sine that
        // starts at zero count its first rise: 440 Hz over 24000 frames gives 220 crossings in 0.5
        // s.
        for (var i = 2; i < stereo.Length; i += 2)
            if (stereo[i - 2] <= 0f && stereo[i] > 0f) crossings++;
        return crossings / (stereo.Length / 2.0 / Rate);
    }

    public static float[] Left(float[] stereo)
    {
        var left = new float[stereo.Length / 2];
        for (var i = 0; i < left.Length; i++) left[i] = stereo[i * 2];
        return left;
    }

}
