using System.Text.Json.Serialization;

namespace TractorSiege.Lab;

/// <summary>The balance file's serialiser, generated at build time: camelCase keys, indented, nulls written.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(BalanceFile))]
internal sealed partial class BalanceJson : JsonSerializerContext;
