using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using HatchLab.Engine.Content;

namespace HatchLab.Engine.Animation;

/// <summary>
/// Reads animator controllers from JSON files: unknown fields and dangling names (clips, states, parameters) are
/// rejected with the file and JSON path; "//" keys are notes. <see cref="Register"/> lets component fields of type
/// <see cref="AnimatorController"/> name a file ("Animators/Worker").
/// </summary>
public static class AnimationContent
{
    internal static readonly JsonSerializerOptions StrictJson = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new EnumNameConverter(allowNumbers: false) },
        // Other kinds read this way (camera noise profiles) are rare: they keep the reflection-built reader.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(AnimationJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static void Register(ContentLibrary library) =>
        library.RegisterLoader(new[] { ".json" }, (file, _) => ReadController(File.ReadAllText(file), library.RelativeFile(file)));

    /// <summary>Parses and checks a controller; problems throw a <see cref="ContentException"/> naming <paramref name="file"/>.</summary>
    public static AnimatorController ReadController(string json, string file)
    {
        var controller = ReadStrict<AnimatorController>(json, file);
        CompiledController.For(controller, file);
        return controller;
    }

    /// <summary>Deserialises <typeparamref name="T"/> from JSON, refusing unknown fields and skipping "//" notes.</summary>
    internal static T ReadStrict<T>(string json, string file) where T : class
    {
        ContentJson.RejectDuplicateKeys(json, file);
        try
        {
            var node = JsonNode.Parse(json, documentOptions: ContentLibrary.DocumentOptions) ?? throw new ContentException(file, "$", "the file is empty");
            ContentNotes.Strip(node);
            return node.Deserialize<T>(StrictJson) ?? throw new ContentException(file, "$", "expected an object");
        }
        catch (JsonException e)
        {
            throw new ContentException(file, e.Path ?? "$", e.Message);
        }
    }
}
