namespace TractorSiege.Lab;

/// <summary>
/// The Wilson score interval of a win rate: where the true rate lies with 95 % confidence after
/// <c>wins</c> of <c>runs</c>. Unlike the plain p ± z·√(p(1−p)/n) it stays inside 0 to 1 and
/// does not shrink to nothing at 0 or all wins, which is where a level's first seeds often land.
/// </summary>
internal static class WilsonInterval
{
    /// <summary>The normal quantile of a two-sided 95 % interval.</summary>
    public const double Z95 = 1.959963984540054;

    public static (double Low, double High) Of(int wins, int runs, double z = Z95)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(runs, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(wins);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(wins, runs);
        var n = (double)runs;
        var p = wins / n;
        var z2 = z * z;
        var centre = p + z2 / (2 * n);
        var spread = z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n));
        var scale = 1 + z2 / n;
        return (Math.Max(0, (centre - spread) / scale), Math.Min(1, (centre + spread) / scale));
    }
}
