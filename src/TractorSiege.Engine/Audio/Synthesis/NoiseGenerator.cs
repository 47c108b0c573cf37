namespace TractorSiege.Engine.Audio.Synthesis;

/// <summary>White noise from a small seeded generator, so the same seed makes the same sound.</summary>
public struct NoiseGenerator
{
    private uint state;

    public NoiseGenerator(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, uniform in −1 to 1.</summary>
    public float Next()
    {
        if (state == 0) state = 0x9E3779B9u;
        // xorshift32
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777215f) - 1f;
    }
}
