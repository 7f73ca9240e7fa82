/*
 * Asks SpriteLibrary for pictures it must turn down and reads the reason from the log, which is a
 * plain list here. Each test works in its own temporary folder, with the content root one level
 * below it, so that a file can lie beside the root and outside it.
 */
using HatchLab.Desktop.Rendering;

namespace HatchLab.Desktop.Tests.Rendering;

/// <summary>What the UI's picture library says about pictures it cannot draw; none of these reach the graphics card.</summary>
public sealed class SpriteLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-sprites-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public SpriteLibraryTests() => Directory.CreateDirectory(Path.Combine(_folder, "content", "Sprites", "I18n"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Root => Path.Combine(_folder, "content");

    /// <summary>
    /// A name with a folder is taken from the content root, while a bare name is looked up in
    /// Sprites.
    /// </summary>
    [Theory]
    [InlineData("Sprites/I18n/XX", "content/Sprites/I18n/XX.png")]
    [InlineData("Coin", "content/Sprites/Coin.png")]
    public void A_missing_sprite_is_reported_once_under_the_file_it_names(string name, string file)
    {
        using var sprites = new SpriteLibrary(Root, _log.Add);

        Assert.Null(sprites.Get(name));
        // The second request must give null again without a second log line, or a missing picture
        // would fill the log frame after frame.
        Assert.Null(sprites.Get(name));

        var line = Assert.Single(_log);
        Assert.Contains($"not found as {file};", line);
    }

    [Fact]
    public void A_sprite_reached_through_a_link_out_of_the_content_folder_is_refused()
    {
        // The target exists, so the refusal comes from where the link leads and not from a missing
        // file.
        File.WriteAllBytes(Path.Combine(_folder, "elsewhere.png"), [0x89, 0x50, 0x4E, 0x47]);
        File.CreateSymbolicLink(Path.Combine(Root, "Sprites", "I18n", "EN.png"), Path.Combine(_folder, "elsewhere.png"));
        using var sprites = new SpriteLibrary(Root, _log.Add);

        Assert.Null(sprites.Get("Sprites/I18n/EN"));

        Assert.Contains("leads outside the content folder", Assert.Single(_log));
    }
}
