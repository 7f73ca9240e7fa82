using System.Text.Json.Serialization;

namespace HatchLab.Engine.Animation;

/// <summary>
/// The animator controllers' fields as the JSON reader sees them, written out when the engine is built: the
/// controllers read at start then build no reader from reflection and emit no code.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(AnimatorController))]
internal sealed partial class AnimationJson : JsonSerializerContext;
