using System.Text.Json;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Services.I18n;

/// <summary>One language's key-to-text table, read from a JSON object of strings.</summary>
public static class I18nTable
{
    /// <summary>The table in <paramref name="json"/>; null (after an error line naming <paramref name="source"/>) when it is not an object of strings.</summary>
    public static Dictionary<string, string>? Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"[I18n] {source}: a translation table must be a JSON object of texts.");
                return null;
            }
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                // "//" keys are notes for translators.
                if (ContentNotes.IsNote(entry.Name)) continue;
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Error($"[I18n] {source}: the text of \"{entry.Name}\" is not a string; the key is skipped.");
                    continue;
                }
                table[entry.Name] = entry.Value.GetString()!;
            }
            return table;
        }
        catch (JsonException e)
        {
            Log.Error($"[I18n] {source}: {e.Message}");
            return null;
        }
    }

    /// <summary>Copies the base entries that <paramref name="table"/> lacks: the game's own text wins over the base text.</summary>
    public static void MergeBase(Dictionary<string, string> table, IReadOnlyDictionary<string, string> baseTable)
    {
        foreach (var (key, text) in baseTable) table.TryAdd(key, text);
    }
}
