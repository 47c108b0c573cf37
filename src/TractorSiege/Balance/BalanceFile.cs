using System.Text.Json;

namespace TractorSiege.Balance;

/// <summary>balance.json: one entry per level and skill, written by <see cref="BalanceJson"/>.</summary>
internal sealed class BalanceFile
{
    public List<BalanceEntry> Runs { get; init; } = new();

    public void WriteTo(Stream stream)
    {
        JsonSerializer.Serialize(stream, this, BalanceJson.Default.BalanceFile);
        stream.Write("\n"u8);
    }

    public static BalanceFile Read(Stream stream) =>
        JsonSerializer.Deserialize(stream, BalanceJson.Default.BalanceFile) ?? throw new JsonException("balance.json holds null");
}
