/*
 * Gives static access to one shared ContentLibrary: start-up code assigns Library, and the load
 * methods forward to it, so caching and missing-asset results are the library's own.
 */
namespace HatchLab.Engine.Content;

/// <summary>The game's content library, set once at start-up.</summary>
public static class Assets
{
    private static ContentLibrary? _library;

    public static ContentLibrary Library
    {
        // Loading before the library is set throws here instead of looking like a missing asset.
        get => _library ?? throw new InvalidOperationException("No content library is loaded.");
        set => _library = value;
    }

    public static GameObject? LoadTemplate(string path) => Library.LoadTemplate(path);
    public static T? Load<T>(string path) where T : class => Library.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : class => Library.LoadAll<T>(folder);
    public static string? LoadText(string path) => Library.LoadText(path);
    public static T? LoadJson<T>(string path) where T : class => Library.LoadJson<T>(path);
}
