using System.Text.Json.Serialization;

namespace HatchLab.Services.Bootstrap;

/// <summary>
/// The configuration's fields as the JSON reader sees them, written out when the game is built: reading the asset at
/// start then builds no reader from reflection and emits no code (about 40 ms of the first scene's reading).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(QvConfig))]
internal sealed partial class QvConfigJson : JsonSerializerContext;
