using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace HatchLab.Engine.Storage;

/// <summary>
/// The text form of the preferences: one JSON object from key to value. Ints are plain JSON
/// integers; floats always carry a decimal point or an exponent ("2.0", "1E+20"), which is what
/// tells them apart from ints when the file is read back; strings are JSON strings.
/// </summary>
internal static class PreferenceFileFormat
{
    // Relaxed escaping keeps keys such as "关卡1" readable in the file; it is never embedded in HTML.
    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            // Sorted keys keep the file stable from one save to the next.
            var keys = new string[values.Count];
            int n = 0;
            foreach (string key in values.Keys)
            {
                keys[n++] = key;
            }
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                PreferenceValue value = values[key];
                writer.WritePropertyName(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumberValue(value.Int);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteRawValue(FormatFloat(value.Float), skipInputValidation: true);
                        break;
                    default:
                        writer.WriteStringValue(value.String);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Shortest text that reads back as the same float, always marked as a float.</summary>
    internal static string FormatFloat(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Preferences hold finite floats only.");
        }
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return IsFloatText(text.AsSpan()) ? text : text + ".0";
    }

    /// <summary>
    /// Reads a preference file into <paramref name="into"/>. Malformed JSON or a top level that
    /// is not an object throws <see cref="FormatException"/>. Entries of other types (booleans,
    /// nulls, arrays, out-of-range numbers) are left out and their keys added to <paramref name="skipped"/>.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> json, Dictionary<string, PreferenceValue> into, List<string> skipped)
    {
        try
        {
            ReadObject(json, into, skipped);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            into.Clear();
            skipped.Clear();
            throw new FormatException(e.Message, e);
        }
    }

    private static void ReadObject(ReadOnlySpan<byte> json, Dictionary<string, PreferenceValue> into, List<string> skipped)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new FormatException("The file does not hold a JSON object.");
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    into[key] = PreferenceValue.Of(reader.GetString()!);
                    break;
                case JsonTokenType.Number when IsFloatText(reader.ValueSpan):
                    if (reader.TryGetSingle(out float f) && float.IsFinite(f))
                    {
                        into[key] = PreferenceValue.Of(f);
                    }
                    else
                    {
                        Skip(key, into, skipped);
                    }
                    break;
                case JsonTokenType.Number:
                    if (reader.TryGetInt32(out int i))
                    {
                        into[key] = PreferenceValue.Of(i);
                    }
                    else
                    {
                        Skip(key, into, skipped);
                    }
                    break;
                default:
                    reader.Skip();
                    Skip(key, into, skipped);
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new FormatException("The file holds more than one JSON object.");
        }
    }

    private static void Skip(string key, Dictionary<string, PreferenceValue> into, List<string> skipped)
    {
        // A later duplicate of a key replaces an earlier one, also when it is unusable.
        into.Remove(key);
        skipped.Add(key);
    }

    private static bool IsFloatText(ReadOnlySpan<char> text) => text.IndexOfAny('.', 'e', 'E') >= 0;

    private static bool IsFloatText(ReadOnlySpan<byte> text) => text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0;
}
