using HatchLab.Engine.Content;

namespace HatchLab.Tests.Services;

/// <summary>
/// A content folder holding the shipped services template and configuration, and only the translation tables a test
/// writes: game tables in "I18n", base tables in "I18nBase".
/// </summary>
internal sealed class I18nFixtureContent : IDisposable
{
    public I18nFixtureContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "hatchlab-i18n-" + Guid.NewGuid().ToString("N"));
        var shipped = ContentLibrary.FindDefaultRoot();
        foreach (var file in new[] { "content.json", "Prefabs/Services.json", "Prefabs/SettingsPanel.json", "Prefabs/ConsentPanel.json", "Prefabs/HouseAds.json", "Config/QvConfigData.json" })
        {
            var target = Path.Combine(Root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(shipped, file), target);
        }
        Directory.CreateDirectory(Path.Combine(Root, "I18n"));
        Directory.CreateDirectory(Path.Combine(Root, "I18nBase"));
    }

    public string Root { get; }

    public I18nFixtureContent Game(string code, string json) => Write("I18n", code, json);

    public I18nFixtureContent Base(string code, string json) => Write("I18nBase", code, json);

    private I18nFixtureContent Write(string folder, string code, string json)
    {
        File.WriteAllText(Path.Combine(Root, folder, code + ".json"), json);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { /* the system cleans its temp folder eventually */ }
    }
}
