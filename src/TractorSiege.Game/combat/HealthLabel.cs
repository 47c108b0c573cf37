using System.Globalization;

namespace TractorSiege.Game.Combat;

/// <summary>How a health number reads on its label.</summary>
internal static class HealthLabel
{
    /// <summary>
    /// Up to seven significant digits, whole values without decimals, a minus sign below zero. The
    /// game runs with the invariant culture, so the invariant number format is the current one.
    /// </summary>
    /// <remarks>
    /// Health counts down in whole hits, so a label is nearly always a small whole number: those are
    /// made once and kept, and a hit in play (inside a trigger message) makes no new string.
    /// </remarks>
    public static string Format(float value)
    {
        var whole = (int)value;
        if (whole == value && !float.IsNegative(value) && whole < Wholes.Length) return Wholes[whole] ??= Text(value);
        return Text(value);
    }

    private static string Text(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Labels of the whole numbers from 0, made the first time each is shown.</summary>
    private static readonly string?[] Wholes = new string?[4096];
}
