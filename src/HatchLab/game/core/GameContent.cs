using HatchLab.Engine.Audio;
using HatchLab.Engine.Content;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Core;

/// <summary>
/// The game's content library as every host needs it: the game's components known by name, and the asset kinds the
/// game loads besides templates (sound clips, the publisher configuration).
/// </summary>
public static class GameContent
{
    public static ContentLibrary Open(string root)
    {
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
        return doc.RootElement.GetProperty("firstScene").GetString() ?? throw new ContentException("content/content.json", "$.firstScene", "expected a scene path");
    }
}
