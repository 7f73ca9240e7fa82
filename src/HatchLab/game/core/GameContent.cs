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
        var library = new ContentLibrary(root, registry);
        AudioClipLoader.Register(library);
        QvConfigReader.Register(library);
        return library;
    }

    /// <summary>The first scene named by the content root's "content.json".</summary>
    public static string FirstScene(ContentLibrary library)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(library.Root, "content.json")), ContentLibrary.DocumentOptions);
        return doc.RootElement.TryGetProperty("firstScene", out var scene) && scene.ValueKind == System.Text.Json.JsonValueKind.String
            && !string.IsNullOrWhiteSpace(scene.GetString())
            ? scene.GetString()!
            : throw new ContentException("content/content.json", "$.firstScene", "expected the path of the first scene");
    }
}
