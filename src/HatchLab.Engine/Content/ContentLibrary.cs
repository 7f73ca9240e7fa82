using System.Text.Json;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Engine.Content;

/// <summary>
/// The game's packaged assets, read from one folder: templates and scenes (JSON), text, and any asset kind a module
/// registers a loader for. Paths are slash-separated and written without extension ("Maps/Map0"). A missing asset
/// yields null; a malformed one is an error naming the file and the JSON path.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object?> _assets = new();
    private readonly Dictionary<Type, AssetLoader> _loaders = new();

    private sealed record AssetLoader(string[] Extensions, Func<string, string, object?> Load);

    public string Root { get; }
    private readonly string _realRoot;
    public ComponentRegistry Components { get; }

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
        IncludeFields = true,
        AllowDuplicateProperties = false,
    };

    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public ContentLibrary(string root, ComponentRegistry? components = null)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Content folder not found: {root}");
        Root = Path.GetFullPath(root);
        _realRoot = ContentLinks.RealPath(Root);
        Components = components ?? new ComponentRegistry();
        RegisterLoader(new[] { ".txt", ".json" }, static (file, path) => new TextAsset(System.IO.Path.GetFileName(path), File.ReadAllText(file)));
    }

    /// <summary>The content folder beside the executable, or the nearest "content" folder above it (when run from a build tree).</summary>
    public static string FindDefaultRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(System.IO.Path.Combine(candidate, "content.json"))) return candidate;
        }
        throw new DirectoryNotFoundException(
            $"No content folder with content.json was found: looked in {System.IO.Path.Combine(AppContext.BaseDirectory, "content")} "
            + "(beside the game) and in the content folder of every folder above it; reinstall the game or give --content DIR.");
    }

    public void RegisterLoader<T>(string[] extensions, Func<string, string, T?> load) where T : class =>
        _loaders[typeof(T)] = new AssetLoader(extensions, (f, p) => load(f, p));

    /// <summary>
    /// Full file path of an asset, trying each extension in turn; null when absent. A file that a link takes outside
    /// the content folder is a content error naming it.
    /// </summary>
    public string? ResolveFile(string assetPath, IReadOnlyList<string> extensions)
    {
        if (!IsSafe(assetPath)) return null;
        var basePath = System.IO.Path.Combine(Root, assetPath.Replace('/', System.IO.Path.DirectorySeparatorChar));
        if (System.IO.Path.HasExtension(basePath) && File.Exists(basePath)) return Inside(basePath);
        foreach (var ext in extensions)
        {
            var f = basePath + ext;
            if (File.Exists(f)) return Inside(f);
        }
        return null;
    }

    private string Inside(string file) => Contains(file)
        ? file
        : throw new ContentException(RelativeFile(file), "$", "the file is reached through a link that leads outside the content folder");

    /// <summary>Whether a file or folder under the content folder stays in it once links are followed.</summary>
    public bool Contains(string fullPath) => ContentLinks.IsInside(_realRoot, fullPath);

    /// <summary>
    /// Whether an asset path written in data (a sprite, say, whose file kind the reader does not know) names a file
    /// or folder that a link takes outside the content folder.
    /// </summary>
    public bool LeadsOutsideThroughLink(string assetPath)
    {
        if (!IsSafe(assetPath)) return false;
        var basePath = System.IO.Path.Combine(Root, assetPath.Replace('/', System.IO.Path.DirectorySeparatorChar));
        var folder = System.IO.Path.GetDirectoryName(basePath)!;
        if (!Directory.Exists(folder)) return false;
        if (!Contains(folder)) return true;
        var leaf = System.IO.Path.GetFileName(basePath);
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, leaf + "*"))
        {
            var name = System.IO.Path.GetFileName(entry);
            if ((name == leaf || name.StartsWith(leaf + ".", StringComparison.Ordinal)) && !Contains(entry)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a path written in data stays inside the content folder: relative, without "..", drive or NUL. Asset
    /// paths come from data, which must not reach other files on the machine.
    /// </summary>
    public static bool IsContentPath(string assetPath) =>
        !string.IsNullOrWhiteSpace(assetPath) && !System.IO.Path.IsPathRooted(assetPath) && !assetPath.Contains('\0')
        && !assetPath.Contains(':') && !assetPath.Split('/', '\\').Contains("..");

    private static bool IsSafe(string assetPath) => IsContentPath(assetPath);

    public string RelativeFile(string fullPath) => "content/" + System.IO.Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    public string? LoadText(string assetPath) => Load<TextAsset>(assetPath)?.Text;

    /// <summary>Reads a JSON asset into <typeparamref name="T"/>; null when absent. Malformed JSON throws a <see cref="ContentException"/>.</summary>
    public T? LoadJson<T>(string assetPath) where T : class
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        var file = ResolveFile(assetPath, new[] { ".json" });
        if (file is null) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(RelativeFile(file), e.Path ?? "$", e.Message);
        }
    }

    public T? Load<T>(string assetPath) where T : class => (T?)Load(typeof(T), assetPath);

    public object? Load(Type type, string assetPath)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(assetPath);
        if (type == typeof(GameObject)) return LoadTemplate(assetPath);
        if (_assets.TryGetValue((type, assetPath), out var cached)) return cached;
        if (!TryGetLoader(type, out var loader))
            throw new InvalidOperationException($"No loader for assets of type {type.Name}.");
        var file = ResolveFile(assetPath, loader.Extensions);
        object? asset = null;
        if (file is not null)
        {
            try { asset = loader.Load(file, assetPath); }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
            {
                Log.Error($"Cannot read {RelativeFile(file)}: {e.Message}");
            }
        }
        _assets[(type, assetPath)] = asset;
        return asset;
    }

    internal bool CanLoad(Type type) => type == typeof(GameObject) || TryGetLoader(type, out _);

    /// <summary>A registered loader, or for a JSON data asset type of the registry one made on first use.</summary>
    private bool TryGetLoader(Type type, out AssetLoader loader)
    {
        if (_loaders.TryGetValue(type, out loader!)) return true;
        if (Components.FindJsonAsset(type) is not { } read) return false;
        loader = new AssetLoader(new[] { ".json" }, (file, _) => read(File.ReadAllText(file), RelativeFile(file)));
        _loaders[type] = loader;
        return true;
    }

    /// <summary>Asset paths (without extension) of the files of one folder with the given extensions, sorted by name.</summary>
    public IReadOnlyList<string> ListFolder(string folder, IReadOnlyList<string> extensions)
    {
        var result = new List<string>();
        if (!IsSafe(folder)) return result;
        var dir = System.IO.Path.Combine(Root, folder.Replace('/', System.IO.Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return result;
        foreach (var f in Directory.GetFiles(dir))
        {
            var ext = System.IO.Path.GetExtension(f);
            if (!extensions.Contains(ext, StringComparer.OrdinalIgnoreCase)) continue;
            result.Add(folder.TrimEnd('/') + "/" + System.IO.Path.GetFileNameWithoutExtension(f));
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>Every asset of a kind in a folder, in name order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        ArgumentNullException.ThrowIfNull(folder);
        var extensions = typeof(T) == typeof(GameObject) ? new[] { ".json" } : _loaders.TryGetValue(typeof(T), out var l) ? l.Extensions : Array.Empty<string>();
        var result = new List<T>();
        var seen = new HashSet<string>();
        foreach (var path in ListFolder(folder, extensions))
        {
            if (!seen.Add(path)) continue;
            if (Load<T>(path) is { } asset) result.Add(asset);
        }
        return result;
    }

    /// <summary>A template by path ("Maps/Map0"), built once and cached; null when there is no such file.</summary>
    public GameObject? LoadTemplate(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        if (_templates.TryGetValue(assetPath, out var cached)) return cached;
        var file = ResolveFile(assetPath, new[] { ".json" });
        if (file is null) return null;
        if (!_loading.Add(assetPath)) throw new ContentException(RelativeFile(file), "$", $"template '{assetPath}' contains itself");
        try
        {
            var template = new TemplateReader(this, file).ReadTemplate();
            _templates[assetPath] = template;
            return template;
        }
        finally
        {
            _loading.Remove(assetPath);
        }
    }

    /// <summary>A scene file: its objects become the children of the returned template, ready for <see cref="World.LoadScene"/>.</summary>
    public GameObject LoadScene(string assetPath)
    {
        var file = ResolveFile(assetPath, new[] { ".json" }) ?? throw new FileNotFoundException($"Scene not found: {assetPath}");
        return new TemplateReader(this, file).ReadScene();
    }
}
