using System.Text.Json;
using System.Text.Json.Serialization;

namespace TractorSiege.Lab;

/// <summary>
/// balance.json: what was played (version, levels, seeds, skills, spending), one entry per level,
/// skill and spending policy, and for a shard every run's outcome, written by <see cref="BalanceJson"/>.
/// </summary>
internal sealed class BalanceFile
{
    /// <summary>The game version that played the runs.</summary>
    public string Version { get; init; } = "";

    /// <summary>The first seed; the runs use seeds SeedBase … SeedBase + Seeds − 1.</summary>
    public int SeedBase { get; init; } = 1;

    /// <summary>Seeds per level, skill and spending policy.</summary>
    public int Seeds { get; init; }

    public List<float> Skills { get; init; } = new();

    public List<bool> Spending { get; init; } = new();

    public List<BalanceLevelEntry> Levels { get; init; } = new();

    /// <summary>"K/N" when this file holds one shard of the runs; absent for a whole table.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Shard { get; init; }

    public List<BalanceEntry> Runs { get; init; } = new();

    /// <summary>A shard's runs one by one, for --merge; absent for a whole table.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<BalanceOutcome>? Outcomes { get; init; }

    public void WriteTo(Stream stream)
    {
        JsonSerializer.Serialize(stream, this, BalanceJson.Default.BalanceFile);
        stream.Write("\n"u8);
    }

    public static BalanceFile Read(Stream stream) =>
        JsonSerializer.Deserialize(stream, BalanceJson.Default.BalanceFile) ?? throw new JsonException("balance.json holds null");
}
