using System.Text.Json.Nodes;

namespace HatchLab.Engine.Content;

/// <summary>Content files may carry notes for their authors: keys starting with "//", ignored when read.</summary>
public static class ContentNotes
{
    public static bool IsNote(string key) => key.StartsWith("//", StringComparison.Ordinal);

    /// <summary>Removes every note key from <paramref name="node"/> and everything below it.</summary>
    public static void Strip(JsonNode node)
    {
        if (node is JsonObject obj)
        {
            var notes = obj.Where(p => IsNote(p.Key)).Select(p => p.Key).ToList();
            foreach (var key in notes) obj.Remove(key);
            foreach (var p in obj) if (p.Value is not null) Strip(p.Value);
        }
        else if (node is JsonArray array)
        {
            foreach (var item in array) if (item is not null) Strip(item);
        }
    }
}
