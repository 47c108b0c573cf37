using System.Text.Json.Serialization;

namespace TractorSiege;

/// <summary>
/// The report's serialiser, generated at build time: camelCase keys, indented, nulls written, so a
/// script sees every documented key, and no reflection runs when the report is written.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(RunReport))]
[JsonSerializable(typeof(StageFigures))]
internal sealed partial class ReportJson : JsonSerializerContext;

/// <summary>The report's <c>steady</c> and <c>stages</c> keys on their own, as the frame-cost harness prints them.</summary>
internal sealed record StageFigures(SteadyFrames Steady, Dictionary<string, double> Stages);
