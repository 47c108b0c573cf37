using System.Text.Json.Serialization;

namespace TractorSiege.Desktop;

/// <summary>The saved window placement's serialiser, generated at build time: camelCase keys, indented.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
