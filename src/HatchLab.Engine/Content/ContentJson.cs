using System.Text.Json;

namespace HatchLab.Engine.Content;

/// <summary>
/// Parses a content file's JSON. Invalid JSON and an object holding the same key twice are content errors naming the
/// file and where: a reader would otherwise keep one of the two values without a word.
/// </summary>
public static class ContentJson
{
    public static JsonDocument Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ContentLibrary.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, e.LineNumber is { } line ? $"line {line + 1}" : e.Path ?? "$", "invalid JSON: " + e.Message);
        }
        try
        {
            RejectDuplicateKeys(doc.RootElement, file, "$");
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    /// <summary>Checks <paramref name="json"/> for doubled keys only, for readers that build their own tree from it.</summary>
    public static void RejectDuplicateKeys(string json, string file)
    {
        using var doc = Parse(json, file);
    }

    private static void RejectDuplicateKeys(JsonElement e, string file, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            HashSet<string>? seen = null;
            foreach (var p in e.EnumerateObject())
            {
                seen ??= new HashSet<string>(StringComparer.Ordinal);
                string at = path + "." + p.Name;
                if (!seen.Add(p.Name)) throw new ContentException(file, at, $"the key \"{p.Name}\" appears twice in one object");
                RejectDuplicateKeys(p.Value, file, at);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray()) RejectDuplicateKeys(item, file, $"{path}[{i++}]");
        }
    }
}
