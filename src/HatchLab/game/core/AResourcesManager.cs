using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Core;

/// <summary>Loads packaged assets by path, in numbered series, by folder and as JSON, and logs what it loaded.</summary>
public abstract class AResourcesManager : QvBehaviour
{
    public const string LOG_TAG = "[Fernwork - Resource Loader] ";

    /// <summary>The asset at <paramref name="path"/>; a component type is looked up on the root of the template there.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(GameObject)) return Assets.LoadTemplate(path) as T;
        if (typeof(Component).IsAssignableFrom(typeof(T))) return Assets.LoadTemplate(path)?.GetComponent<T>();
        return Assets.Load<T>(path);
    }

    /// <summary>path + 0, path + 1, … from <paramref name="startIndex"/> up to the first missing one.</summary>
    public T[] LoadIterator<T>(string path, int startIndex) where T : class
    {
        var result = new List<T>();
        for (int i = startIndex; Load<T>(path + i) is { } asset; i++) result.Add(asset);
        LogCount<T>(path, result.Count);
        return result.ToArray();
    }

    /// <summary>Every asset of type T in the folder, keyed by file name; a later one of the same name wins.</summary>
    public Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        var folder = Path.Combine(Assets.Library.Root, path.Trim('/').Replace('/', Path.DirectorySeparatorChar));
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (Load<T>(path.TrimEnd('/') + "/" + name) is { } asset) result[name] = asset;
            }
        }
        LogCount<T>(path, result.Count);
        return result;
    }

    public T? LoadJson<T>(string file) where T : class
    {
        T? value;
        try
        {
            value = Assets.LoadJson<T>(file);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
        if (value is null) Log.Error("[JSON]: " + file + " not found !");
        return value;
    }

    public void DebugLog(object message)
    {
        var config = qvManager?.qvConfig;
        if (config is null || (config.activeLogs & QvLogCategories.FwResourceLoad) == 0) return;
        Log.Info(LOG_TAG + message);
    }

    private void LogCount<T>(string path, int count) => DebugLog("[" + path + "] : " + count + " " + typeof(T).Name + " load !");
}
