using System.Text.Json;
using System.Text.Json.Serialization;

namespace HatchLab.Services.Bootstrap;

/// <summary>
/// Reads a number of seconds without failing the whole configuration: anything that is not a JSON number reads as
/// NaN, so the one service that needs the value can report it and switch its feature off while the rest starts.
/// </summary>
public sealed class LenientSecondsConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out double value) && double.IsFinite(value))
            return (float)value;
        reader.Skip();
        return float.NaN;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteNullValue();
    }
}
