using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The UI's pictures: PNG files named by their asset path under the content folder ("Sprites/I18n/EN"), or by a name
/// inside its Sprites folder ("Coin"), loaded on first use and kept. A missing picture is reported once and drawn
/// as its image's plain shape.
/// </summary>
internal sealed class SpriteLibrary : IDisposable
{
    private readonly string _root;
    private readonly string _realRoot;
    private readonly string _folder;
    private readonly Action<string> _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public SpriteLibrary(string contentRoot, Action<string> log)
    {
        _root = contentRoot;
        _realRoot = HatchLab.Engine.Content.ContentLinks.RealPath(contentRoot);
        _folder = Path.Combine(contentRoot, "Sprites");
        _log = log;
    }

    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out var known)) return known;
        Texture2D? texture = null;
        if (!HatchLab.Engine.Content.ContentLibrary.IsContentPath(name))
        {
            // Sprite names set by code are held to the same rule as those in content files.
            _log($"UI: sprite '{name}' leads outside the content folder; drawing its plain shape.");
            _textures[name] = null;
            return null;
        }
        // A name with a folder ("Sprites/I18n/EN") is a path from the content folder; a bare one lives in Sprites.
        var file = Path.Combine(name.Contains('/') ? _root : _folder, name + ".png");
        if (File.Exists(file) && !HatchLab.Engine.Content.ContentLinks.IsInside(_realRoot, file))
        {
            _log($"UI: sprite '{name}' is reached through a link that leads outside the content folder; drawing its plain shape.");
            _textures[name] = null;
            return null;
        }
        if (File.Exists(file))
        {
            var loaded = Platform.PictureMipmaps.Load(file);
            if (loaded.Id != 0) texture = loaded;
        }
        if (texture is null) _log($"UI: sprite '{name}' not found as content/{Path.GetRelativePath(_root, file).Replace('\\', '/')}; drawing its plain shape.");
        _textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
