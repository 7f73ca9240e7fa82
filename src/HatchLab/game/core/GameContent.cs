using HatchLab.Engine.Animation;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Content;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Core;

/// <summary>
/// The game's content library as every host needs it: the game's components known by name, and the asset kinds the
/// game loads besides templates (sound clips, the publisher configuration). Opening it also declares the order the
/// game's behaviours are called in, before any of them wakes.
/// </summary>
public static class GameContent
{
    public static ContentLibrary Open(string root)
    {
        GameUpdateOrder.Declare();
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Game).Assembly);
        return WithAssetKinds(new ContentLibrary(root, registry));
    }

    /// <summary>
    /// A second library of the same folder sharing <paramref name="other"/>'s component names (the registry is only
    /// read once built), with a template cache of its own: one per thread when files are read side by side.
    /// </summary>
    public static ContentLibrary OpenBeside(ContentLibrary other) => WithAssetKinds(new ContentLibrary(other.Root, other.Components));

    private static ContentLibrary WithAssetKinds(ContentLibrary library)
    {
        AudioClipLoader.Register(library);
        AnimationContent.Register(library);
        QvConfigReader.Register(library);
        return library;
    }

    /// <summary>The first scene named by the content root's "content.json".</summary>
    public static string FirstScene(ContentLibrary library) => FirstScene(library.Root);

    /// <summary>The "firstScene" of <paramref name="root"/>'s "content.json"; a file that does not name one is a content error.</summary>
    public static string FirstScene(string root) =>
        NamedFirstScene(root) ?? throw new ContentException(ContentJsonLabel, "$.firstScene", "expected a scene path");

    /// <summary>
    /// The "firstScene" named by <paramref name="root"/>'s "content.json", or null when it names none. A missing or
    /// unreadable file, or one that is not a JSON object, is a content error naming the file.
    /// </summary>
    public static string? NamedFirstScene(string root)
    {
        string path = Path.Combine(root, "content.json");
        if (!File.Exists(path)) throw new ContentException(ContentJsonLabel, "$", $"missing: {root} holds no content.json");
        if (!ContentLinks.IsInside(ContentLinks.RealPath(root), path))
            throw new ContentException(ContentJsonLabel, "$", "the file is reached through a link that leads outside the content folder");
        using var doc = ContentJson.Parse(File.ReadAllText(path), ContentJsonLabel);
        if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) throw new ContentException(ContentJsonLabel, "$", "expected an object");
        string? first = null;
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (ContentNotes.IsNote(p.Name)) continue;
            if (p.Name is not ("name" or "firstScene"))
                throw new ContentException(ContentJsonLabel, "$." + p.Name, $"unknown field '{p.Name}' (known: name, firstScene)");
            if (p.Value.ValueKind != System.Text.Json.JsonValueKind.String)
                throw new ContentException(ContentJsonLabel, "$." + p.Name, "expected a string");
            if (p.Name == "firstScene" && !string.IsNullOrWhiteSpace(p.Value.GetString())) first = p.Value.GetString();
        }
        return first;
    }

    private const string ContentJsonLabel = "content/content.json";
}
