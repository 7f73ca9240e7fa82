using System.Text.Json.Serialization;

namespace HatchLab.Desktop.Replays;

/// <summary>The header's JSON, generated at build time: no reflection when a session starts.</summary>
[JsonSerializable(typeof(ReplayHeader))]
[JsonSourceGenerationOptions(WriteIndented = false)]
internal sealed partial class ReplayJson : JsonSerializerContext;
