using System.Text.Json.Serialization;

namespace TractorSiege;

/// <summary>
/// The recording header's preferences as JSON, generated at build time with the serialiser's
/// defaults (compact, keys as they stand), so a published build without a JIT reads and writes them too.
/// </summary>
[JsonSerializable(typeof(SortedDictionary<string, int>))]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class ReplayJson : JsonSerializerContext;
