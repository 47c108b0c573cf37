using System.Globalization;

namespace TractorSiege.Game.Combat;

/// <summary>How a health number reads on its label.</summary>
internal static class HealthLabel
{
    /// <summary>
    /// Up to seven significant digits, whole values without decimals, a minus sign below zero. The
    /// game runs with the invariant culture, so the invariant number format is the current one.
    /// </summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
