using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using HatchLab.Engine.Content;

namespace HatchLab.Services.Bootstrap;

/// <summary>
/// Reads the configuration asset. Field names are matched exactly and an unknown one is an error naming the file,
/// so a misspelt flag cannot silently keep its default. "//" keys are notes, as in every content file.
/// </summary>
public static class QvConfigReader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new EnumNameConverter() },
        TypeInfoResolver = QvConfigJson.Default,
    };

    /// <summary>Lets content files and <see cref="QvConfig.Create"/> load <see cref="QvConfig"/> assets.</summary>
    public static void Register(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.RegisterLoader(new[] { ".json" }, (file, _) => Read(File.ReadAllText(file), library.RelativeFile(file)));
    }

    public static QvConfig Read(string json, string fileLabel)
    {
        ContentJson.RejectDuplicateKeys(json, fileLabel);
        try
        {
            var node = JsonNode.Parse(json, documentOptions: ContentLibrary.DocumentOptions)
                ?? throw new ContentException(fileLabel, "$", "expected an object, found null");
            if (node is not JsonObject) throw new ContentException(fileLabel, "$", "expected an object");
            ContentNotes.Strip(node);
            return node.Deserialize<QvConfig>(Options) ?? throw new ContentException(fileLabel, "$", "expected an object, found null");
        }
        catch (JsonException e)
        {
            throw new ContentException(fileLabel, e.Path ?? "$", e.Message);
        }
    }
}
