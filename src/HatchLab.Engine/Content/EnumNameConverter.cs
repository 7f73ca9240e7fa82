using System.Text.Json;
using System.Text.Json.Serialization;

namespace HatchLab.Engine.Content;

/// <summary>
/// Reads enums from their names (in any case; a flags value as names joined by commas) and writes them as names, as
/// the JSON library's string converter does. That converter checks names with a regular expression, and loading the
/// regular expression library for it cost the game its start-up time and about a megabyte of memory.
/// </summary>
public sealed class EnumNameConverter : JsonConverterFactory
{
    private readonly bool _allowNumbers;

    /// <param name="allowNumbers">Whether a number (or a name that is one) may stand for a value.</param>
    public EnumNameConverter(bool allowNumbers = true) => _allowNumbers = allowNumbers;

    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Named<>).MakeGenericType(typeToConvert), [_allowNumbers])!;

    private sealed class Named<T>(bool allowNumbers) : JsonConverter<T> where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                string text = reader.GetString()!;
                if ((allowNumbers || !IsNumber(text)) && Enum.TryParse(text, ignoreCase: true, out T value)) return value;
                throw new JsonException($"\"{text}\" is not a {typeof(T).Name}; one of: {string.Join(", ", Enum.GetNames<T>())}");
            }
            if (allowNumbers && reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long number))
                return (T)Enum.ToObject(typeof(T), number);
            throw new JsonException($"expected the name of a {typeof(T).Name} (a string)");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());

        private static bool IsNumber(string text)
        {
            var t = text.AsSpan().Trim();
            return t.Length > 0 && (char.IsAsciiDigit(t[0]) || t[0] is '-' or '+');
        }
    }
}
