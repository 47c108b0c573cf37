using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TractorSiege;

/// <summary>
/// A short fingerprint of how a run ended, from the report's values that do not depend on the
/// machine (wall time, allocation and frame timings left out). A recording keeps the fingerprint of
/// its run; the replay must come out with the same one.
/// </summary>
internal static class RunDigest
{
    public static string Of(RunReport report)
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"frames {report.Frames}; simulated {report.SimulatedSeconds:R}; scene {report.ActiveBuildIndex}; cash {report.Cash}\n");
        foreach (var level in report.Levels)
        {
            text.Append(c, $"level {level.BuildIndex} {level.LevelNumber} {level.Outcome} {level.GameSeconds:R} {level.Health:R}\n");
            if (level.DamageBy is { } damage)
                foreach (var (source, amount) in damage) text.Append(c, $"damage {source} {amount:R}\n");
        }
        foreach (var (key, value) in report.Prefs) text.Append(c, $"pref {key}={value}\n");
        // Error lines may name files by their place on this machine; their number is what must agree.
        text.Append(c, $"errors {report.Errors.Count}\n");
        if (report.Player is { } player)
            text.Append(c, $"player {player.Position.X:R} {player.Position.Y:R} {player.Position.Z:R} {player.Health:R}\n");
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..32].ToLowerInvariant();
    }
}
