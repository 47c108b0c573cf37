namespace TractorSiege.Autoplay;

/// <summary>
/// How well the autoplay driver plays, from 0 (a beginner) to 1 (the driver at its best): it reacts
/// late, wobbles on the stick, looks less far ahead for holes, judges their edges too narrow and
/// misjudges where enemy shots come down.
/// Everything it adds is drawn from its seed and the game time, so the same seed plays the same run.
/// </summary>
/// <remarks>
/// The driver asks <see cref="LookAhead"/> and <see cref="LaneHalfWidth"/> while it plans, then
/// hands each frame's planned steer to <see cref="React"/>, which answers the steer the driver
/// decided <see cref="ReactionSeconds"/> ago plus its noise. At level 1 every answer is the driver's
/// own: no delay, no noise, the full view. Main thread; one instance per driver.
/// </remarks>
public sealed class DriverSkill
{
    /// <summary>The reaction time of the weakest driver.</summary>
    public const float MaxReactionSeconds = 0.4f;

    /// <summary>The stick's wobble of the weakest driver, as a share of full deflection.</summary>
    public const float MaxNoise = 0.7f;

    /// <summary>Seconds between the wobble's turning points.</summary>
    public const float NoisePeriod = 0.35f;

    /// <summary>Share of its view ahead the weakest driver loses.</summary>
    public const float MaxLookAheadLoss = 0.6f;

    /// <summary>Share of a hole's edge margin the weakest driver misjudges.</summary>
    public const float MaxMarginLoss = 0.7f;

    /// <summary>Metres by which the weakest driver may misjudge the line an enemy shot comes down on.</summary>
    public const float MaxShotMisjudge = 5f;

    // A fifth of a second more than the longest reaction at 60 frames a second.
    private const int HistoryLength = 48;

    private readonly float[] steerHistory = new float[HistoryLength];
    private readonly double[] timeHistory = new double[HistoryLength];
    private readonly uint seed;
    private int newest = -1;
    private int count;

    /// <param name="level">0 to 1; 1 is the driver at its best.</param>
    /// <param name="seed">Seed of the wobble (the run's seed).</param>
    public DriverSkill(float level, int seed)
    {
        if (!(level is >= 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(level), level, "a skill is between 0 and 1");
        Level = level;
        this.seed = (uint)seed;
    }

    /// <summary>0 to 1; 1 is the driver at its best.</summary>
    public float Level { get; }

    /// <summary>How late the driver acts on what it sees.</summary>
    public float ReactionSeconds => (1f - Level) * MaxReactionSeconds;

    /// <summary>How far ahead the driver notices a hole that a perfect driver sees at <paramref name="distance"/>.</summary>
    public float LookAhead(float distance) => distance - (1f - Level) * MaxLookAheadLoss * distance;

    /// <summary>Half the width of ground the driver wants under it, where a perfect driver wants <paramref name="halfWidth"/>.</summary>
    public float LaneHalfWidth(float halfWidth) => halfWidth - (1f - Level) * MaxMarginLoss * halfWidth;

    /// <summary>
    /// How far off (in metres across the road) the driver judges the line of the shot launched at
    /// game time <paramref name="launched"/>: the same for the whole flight, drawn from the seed.
    /// </summary>
    public float Misjudge(float launched) =>
        Level >= 1f ? 0f : (1f - Level) * MaxShotMisjudge * Point((long)float.Round(launched * 1000f) + ShotSteps);

    // Keeps the shots' draws apart from the wobble's turning points.
    private const long ShotSteps = 1L << 40;

    /// <summary>
    /// Notes the steer (−1 to 1) planned at <paramref name="now"/> and answers the one to apply: the
    /// plan of <see cref="ReactionSeconds"/> ago (the oldest kept while the history is shorter), plus the wobble.
    /// </summary>
    public float React(float planned, double now)
    {
        if (Level >= 1f) return planned;
        newest = (newest + 1) % HistoryLength;
        steerHistory[newest] = planned;
        timeHistory[newest] = now;
        if (count < HistoryLength) count++;

        var due = now - ReactionSeconds;
        var steer = planned;
        for (var back = 0; back < count; back++)
        {
            var slot = (newest - back + HistoryLength) % HistoryLength;
            steer = steerHistory[slot];
            if (timeHistory[slot] <= due + 1e-9) break;
        }
        return Math.Clamp(steer + (1f - Level) * MaxNoise * Wobble(now), -1f, 1f);
    }

    /// <summary>A smooth wave between −1 and 1 through random turning points every <see cref="NoisePeriod"/>.</summary>
    private float Wobble(double now)
    {
        var t = now / NoisePeriod;
        var step = (long)Math.Floor(t);
        var f = (float)(t - step);
        var eased = f * f * (3f - 2f * f);
        return Point(step) + (Point(step + 1) - Point(step)) * eased;
    }

    /// <summary>The turning point of <paramref name="step"/>: a hash of it and the seed, −1 to 1.</summary>
    private float Point(long step)
    {
        var h = (uint)step * 0x9E3779B1u ^ (uint)(step >> 32) * 0x85EBCA77u ^ seed * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) / 8388607.5f - 1f;
    }
}
