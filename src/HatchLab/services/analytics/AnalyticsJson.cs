using System.Text.Json.Serialization;

namespace HatchLab.Services.Analytics;

/// <summary>
/// The analytics document's writer, generated at build time: compact, members in declaration order, nulls written,
/// no reflection at run time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(AnalyticsManager.AppData))]
[JsonSerializable(typeof(AnalyticsManager.SessionData))]
internal sealed partial class AnalyticsJson : JsonSerializerContext
{
}
